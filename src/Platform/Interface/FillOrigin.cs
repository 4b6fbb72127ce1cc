namespace Frostpeak.Platform.Interface;

/// <summary>The side a fill starts from: a horizontal fill uses Left or Right, a vertical one Bottom or Top, a radial one any.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
