namespace Frostpeak.Platform.Interface;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep about the centre from the origin side, a full turn at amount 1.</summary>
    Radial360,
}
