/*
 * Draws advance one shared two-word state through NextULong and scale its 64-bit result, so adding
 * or dropping a single draw shifts the values of all that follow.
 */
namespace Frostpeak.Platform.Random;

/// <summary>
/// A reproducible random source (xorshift128+). Same seed, same sequence, on every machine.
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong _s0;
    private ulong _s1;

    public SeededRandom(int seed)
    {
        // splitmix64 spreads a small seed over the whole state
        ulong x = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        // An all-zero state would stay zero through the shifts and XORs, making each draw 0.
        if (_s0 == 0 && _s1 == 0)
        {
            _s1 = 1;
        }
    }

    public static SeededRandom FromTime() => new(Environment.TickCount ^ Environment.ProcessId);

    /// <summary>
    /// Keeps the top 53 bits; dividing by 2^53 − 1 lets all ones give exactly 1.
    /// </summary>
    public float Value => (float)((NextULong() >> 11) / (double)((1UL << 53) - 1));

    public float Range(float min, float max)
    {
        if (max <= min)
        {
            // Returns without drawing, so the sequence does not advance.
            return min;
        }

        double unit = (NextULong() >> 11) / (double)((1UL << 53) - 1);
        float result = (float)(min + (max - min) * unit);
        // Rounding to float can land just past a bound.
        return Math.Clamp(result, min, max);
    }

    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        // Subtracts as long because int would overflow: int.MinValue to int.MaxValue spans
        // 4294967295.
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextULong() % span));
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    private ulong NextULong()
    {
        ulong s1 = _s0;
        ulong s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return unchecked(_s1 + s0);
    }

    private static ulong SplitMix(ref ulong x)
    {
        // Advances the caller's x, so the constructor's second call mixes a different value.
        ulong z = unchecked(x += 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }
}
