namespace Frostpeak.Platform.Interface;

/// <summary>How a button shows it is pressed, hovered or disabled.</summary>
public enum SelectionTransition
{
    None,

    /// <summary>Multiplies its graphic's colour by the state's colour.</summary>
    ColorTint,

    /// <summary>Shows the state's sprite on its image (the normal sprite when the state has none).</summary>
    SpriteSwap,
}
