namespace Frostpeak.Platform.Tweens;

/// <summary>The vector components a transform tween drives.</summary>
[Flags]
internal enum AxisMask
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
