/*
 * Pins Easing.Evaluate to known points on each listed curve, so that a changed formula or a
 * mixed-up ease shows as a failing row.
 */
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Platform.Tests.Tweens;

/// <summary>
/// The rows can be checked by hand. At 0.25, InQuad is 0.25² = 0.0625 and OutQuad is its mirror, 1
/// - 0.75² = 0.4375. InOutCubic is 4 × 0.25³ = 0.0625 in its first half.
/// </summary>
public sealed class EasingTests
{
    // One row per ease and progress: the textbook curve values.
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.InQuad, 0f, 0f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InQuad, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.InOutQuad, 0f, 0f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 1f, 1f)]
    [InlineData(Ease.InCubic, 0f, 0f)]
    [InlineData(Ease.InCubic, 0.25f, 0.015625f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InCubic, 1f, 1f)]
    [InlineData(Ease.OutCubic, 0f, 0f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutCubic, 1f, 1f)]
    [InlineData(Ease.InOutCubic, 0f, 0f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174097f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)] // past the target: the overshoot
    [InlineData(Ease.OutBack, 1f, 1f)]
    public void Ease_has_known_values(Ease ease, float t, float expected)
    {
        // Compares after rounding to five decimals, which absorbs float error in the curves. The
        // ends 0 and 1 are held to the same tolerance, not to exact equality.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }
}
