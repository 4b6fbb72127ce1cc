namespace Frostpeak.Platform.Rendering;

/// <summary>Where a line of text sits about its object's origin.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
