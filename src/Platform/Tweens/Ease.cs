namespace Frostpeak.Platform.Tweens;

/// <summary>How a tween's progress maps to its value; tweens without one are linear.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,

    /// <summary>Overshoots the target by about 10 % before settling (overshoot 1.70158).</summary>
    OutBack,
}
