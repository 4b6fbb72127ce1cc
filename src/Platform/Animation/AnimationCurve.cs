/*
 * Turns a few timed keys into a value at any time. The constructor sorts the keys once, and
 * Evaluate relies on that order to clamp at both ends, find the two keys around the time and blend
 * them by the curve's one interpolation mode. A curve without keys evaluates to 0.
 */
namespace Frostpeak.Platform.Animation;

/// <summary>
/// A number over clip time given by keys. Before the first key it holds the first value, after the
/// last key the last value.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
        : this(KeyInterpolation.Linear, keys)
    {
    }

    public AnimationCurve(KeyInterpolation interpolation, params Keyframe[] keys)
    {
        Interpolation = interpolation;
        // The sort is stable, so keys sharing a time keep their given order; between the ends, the
        // later one applies from that time on, which makes a jump.
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public KeyInterpolation Interpolation { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue)
        => new(new Keyframe(startTime, startValue), new Keyframe(endTime, endValue));

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    public static AnimationCurve Smooth(params Keyframe[] keys) => new(KeyInterpolation.Smooth, keys);

    public static AnimationCurve Steps(params Keyframe[] keys) => new(KeyInterpolation.Constant, keys);

    public float Evaluate(float time)
    {
        Keyframe[] k = _keys;
        if (k.Length == 0)
        {
            return 0f;
        }

        if (time <= k[0].Time)
        {
            return k[0].Value;
        }

        int last = k.Length - 1;
        if (time >= k[last].Time)
        {
            return k[last].Value;
        }

        // keys are few; a linear scan beats a search
        int i = 0;
        while (i < last - 1 && time >= k[i + 1].Time)
        {
            i++;
        }

        Keyframe a = k[i];
        Keyframe b = k[i + 1];
        float span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }

        float u = (time - a.Time) / span;
        switch (Interpolation)
        {
            case KeyInterpolation.Constant:
                return a.Value;
            case KeyInterpolation.Smooth:
            {
                // Cubic Hermite blend. Slopes are per second, so span scales them to u, which runs
                // 0 to 1. Keys (0, 0), (1, 10), (2, 0) at time 0.5 give ma 10, mb 0 and 1.25 + 5 =
                // 6.25, where linear gives 5.
                float ma = Slope(i) * span;
                float mb = Slope(i + 1) * span;
                float u2 = u * u;
                float u3 = u2 * u;
                return (2f * u3 - 3f * u2 + 1f) * a.Value
                    + (u3 - 2f * u2 + u) * ma
                    + (-2f * u3 + 3f * u2) * b.Value
                    + (u3 - u2) * mb;
            }

            default:
                return a.Value + (b.Value - a.Value) * u;
        }
    }

    /// <summary>Value per second at key i: from its neighbours, one-sided at the ends.</summary>
    private float Slope(int i)
    {
        Keyframe[] k = _keys;
        int lo = Math.Max(0, i - 1);
        int hi = Math.Min(k.Length - 1, i + 1);
        float dt = k[hi].Time - k[lo].Time;
        // Neighbours at the same time, or a lone key, give a flat slope instead of a division by
        // zero.
        return dt > 0f ? (k[hi].Value - k[lo].Value) / dt : 0f;
    }
}
