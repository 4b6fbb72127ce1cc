/*
 * Turns a time into a colour by scanning a key array that the constructor sorts once and Evaluate
 * only reads.
 */
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>Colours at times 0..1, blended linearly in between and held past the ends.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        // Evaluate relies on at least one key in ascending time, so an empty list becomes a single
        // white key. The sort is stable: keys sharing a time keep their given order, which makes a
        // hard colour step there.
        _keys = keys.Length == 0 ? new[] { (0f, Color.White) } : keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>From one colour to another over the whole life.</summary>
    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }

        for (int i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                (float t0, Color c0) = _keys[i - 1];
                (float t1, Color c1) = _keys[i];
                float span = t1 - t0;
                // With keys at 0 and 0.5, t = 0.125 blends a quarter of the way.
                return span <= 0f ? c1 : Color.Lerp(c0, c1, (t - t0) / span);
            }
        }

        return _keys[^1].Color;
    }
}
