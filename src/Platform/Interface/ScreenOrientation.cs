namespace Frostpeak.Platform.Interface;

public enum ScreenOrientation
{
    /// <summary>Height at least the width.</summary>
    Portrait,

    /// <summary>Width greater than the height.</summary>
    Landscape,
}
