namespace Frostpeak.Platform.Animation;

/// <summary>How an <see cref="AnimationCurve"/> runs between its keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,

    /// <summary>A smooth cubic through the keys (slopes taken from the neighbouring keys).</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Constant,
}
