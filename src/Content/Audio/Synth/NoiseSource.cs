using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// Seeded noise and random draws (xorshift64*). The same seed gives the same sequence on every
/// machine, which keeps every synthesised clip byte-identical from build to build.
/// </summary>
public sealed class NoiseSource
{
    private ulong _state;

    public NoiseSource(ulong seed)
    {
        // splitmix64 so that neighbouring seeds start far apart
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>A double in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double NextDouble()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        ulong r = _state * 0x2545F4914F6CDD1DUL;
        return (r >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>A double in [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2.0 - 1.0;

    /// <summary>A double in [min, max).</summary>
    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>A fresh source whose sequence depends on this one's, for independent layers.</summary>
    public NoiseSource Fork() => new((ulong)(NextDouble() * ulong.MaxValue));

    /// <summary>Renders <paramref name="length"/> samples of noise, peak about 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render(NoiseColor color, int length)
    {
        var buffer = new float[Math.Max(0, length)];
        switch (color)
        {
            case NoiseColor.White:
                for (int i = 0; i < buffer.Length; i++)
                {
                    buffer[i] = (float)NextSigned();
                }

                break;
            case NoiseColor.Pink:
                RenderPink(buffer);
                break;
            default:
                RenderBrown(buffer);
                break;
        }

        return buffer;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderPink(float[] buffer)
    {
        // Paul Kellet's economy filter: white through three leaky integrators
        double b0 = 0, b1 = 0, b2 = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double white = NextSigned();
            b0 = 0.99765 * b0 + white * 0.0990460;
            b1 = 0.96300 * b1 + white * 0.2965164;
            b2 = 0.57000 * b2 + white * 1.0526913;
            buffer[i] = (float)((b0 + b1 + b2 + white * 0.1848) * 0.2);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderBrown(float[] buffer)
    {
        // a leaky random walk; the leak keeps it from drifting away from zero
        double y = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            y = 0.996 * y + NextSigned() * 0.06;
            buffer[i] = (float)(y * 1.6);
        }
    }
}
