/*
 * Evaluates animation curves at chosen times and compares the values with ones worked out by hand,
 * for each interpolation, for a smooth peak and for unsorted keys.
 */
using Frostpeak.Platform.Animation;

namespace Frostpeak.Platform.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// The second segment lasts twice as long as the first, so its midpoint is time 2: 10 + (0 -
    /// 10) × 0.5 = 5. Outside the keys the end values hold. Constant keeps the earlier key's value
    /// until the next key is reached, so 0.99 gives 0 and 1 gives 10.
    /// </summary>
    private static readonly Keyframe[] s_keys = { new(0f, 0f), new(1f, 10f), new(3f, 0f) };

    // Keys (0, 0), (1, 10), (3, 0): each interpolation at and between keys, and outside the range.
    [Theory]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Linear, 1f, 10f)]
    [InlineData(KeyInterpolation.Linear, 2f, 5f)]
    [InlineData(KeyInterpolation.Linear, 9f, 0f)]
    [InlineData(KeyInterpolation.Constant, 0.99f, 0f)]
    [InlineData(KeyInterpolation.Constant, 1f, 10f)]
    [InlineData(KeyInterpolation.Constant, 2.5f, 10f)]
    [InlineData(KeyInterpolation.Smooth, 0f, 0f)]
    [InlineData(KeyInterpolation.Smooth, 1f, 10f)]
    [InlineData(KeyInterpolation.Smooth, 3f, 0f)]
    public void Curve_passes_through_its_keys(KeyInterpolation interpolation, float time, float expected)
    {
        var curve = new AnimationCurve(interpolation, s_keys);

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Smooth_curve_rounds_the_corner_at_a_peak()
    {
        var curve = AnimationCurve.Smooth(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 0f));

        // flat at the peak, so just before it the value is nearly 10, where a straight line would be at 9
        Assert.InRange(curve.Evaluate(0.9f), 9.5f, 10f);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted()
    {
        // Sorted, the keys run from 0 at time 0 to 4 at time 2, so time 1 gives 2.
        var curve = new AnimationCurve(new Keyframe(2f, 4f), new Keyframe(0f, 0f));

        Assert.Equal(2f, curve.Evaluate(1f), 4);
    }
}
