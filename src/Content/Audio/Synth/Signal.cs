using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>Buffer arithmetic for layering: mixing at an offset, gain, shaping, measuring.</summary>
public static class Signal
{
    public static int Samples(double seconds, int sampleRate) => Math.Max(0, (int)Math.Round(seconds * sampleRate));

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/>, starting at <paramref name="offset"/>; what falls outside is dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] target, float[] source, int offset = 0, double gain = 1)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(source.Length, target.Length - offset);
        float g = (float)gain;
        for (int i = start; i < end; i++)
        {
            target[i + offset] += source[i] * g;
        }
    }

    /// <summary>Adds <paramref name="source"/> scaled to a peak of <paramref name="peak"/>, so layers balance by level, not by chance.</summary>
    public static void AddAtPeak(float[] target, float[] source, int offset, double peak)
    {
        double p = Peak(source);
        if (p > 0)
        {
            Add(target, source, offset, peak / p);
        }
    }

    /// <summary>Mixes several layers, each scaled to its peak, into a buffer as long as the longest.</summary>
    public static float[] Layer(params (float[] Source, double Peak)[] layers)
    {
        int length = layers.Length == 0 ? 0 : layers.Max(l => l.Source.Length);
        var output = new float[length];
        foreach ((float[] source, double peak) in layers)
        {
            AddAtPeak(output, source, 0, peak);
        }

        return output;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(float[] signal, double gain)
    {
        float g = (float)gain;
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] *= g;
        }
    }

    /// <summary>Multiplies two buffers sample by sample into the first (ring modulation, amplitude shaping).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Multiply(float[] signal, float[] by)
    {
        int n = Math.Min(signal.Length, by.Length);
        for (int i = 0; i < n; i++)
        {
            signal[i] *= by[i];
        }

        for (int i = n; i < signal.Length; i++)
        {
            signal[i] = 0;
        }
    }

    /// <summary>Multiplies by a contour read in seconds.</summary>
    public static void Shape(float[] signal, Contour gain, int sampleRate) => gain.MultiplyInto(signal, sampleRate);

    /// <summary>Gentle saturation: tanh with the level kept for small signals.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Saturate(float[] signal, double drive)
    {
        double norm = Math.Tanh(drive);
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] = (float)(Math.Tanh(signal[i] * drive) / norm);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Peak(float[] signal)
    {
        double peak = 0;
        for (int i = 0; i < signal.Length; i++)
        {
            double a = Math.Abs(signal[i]);
            if (a > peak)
            {
                peak = a;
            }
        }

        return peak;
    }

    public static double Rms(float[] signal, int start = 0, int count = int.MaxValue)
    {
        int end = (int)Math.Min(signal.Length, (long)start + count);
        double sum = 0;
        int n = 0;
        for (int i = Math.Max(0, start); i < end; i++)
        {
            sum += signal[i] * (double)signal[i];
            n++;
        }

        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    /// <summary>Raised-cosine fades at both ends, in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fade(float[] signal, int sampleRate, double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(signal.Length / 2, Samples(inSeconds, sampleRate));
        int fadeOut = Math.Min(signal.Length - fadeIn, Samples(outSeconds, sampleRate));
        for (int i = 0; i < fadeIn; i++)
        {
            signal[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        }

        for (int i = 0; i < fadeOut; i++)
        {
            int j = signal.Length - 1 - i;
            signal[j] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
        }
    }

    /// <summary>A copy cut or zero-padded to <paramref name="length"/>.</summary>
    public static float[] Resize(float[] signal, int length)
    {
        var output = new float[Math.Max(0, length)];
        Array.Copy(signal, output, Math.Min(signal.Length, output.Length));
        return output;
    }

    /// <summary>The buffers one after another, each starting where the previous ends plus <paramref name="gapSeconds"/> (negative overlaps).</summary>
    public static float[] Sequence(int sampleRate, double gapSeconds, params float[][] parts)
    {
        // a negative gap overlaps the parts; the output is as long as the furthest part reaches
        int gap = (int)Math.Round(gapSeconds * sampleRate);
        var starts = new int[parts.Length];
        int at = 0;
        int length = 0;
        for (int k = 0; k < parts.Length; k++)
        {
            starts[k] = Math.Max(0, at);
            length = Math.Max(length, starts[k] + parts[k].Length);
            at = starts[k] + parts[k].Length + gap;
        }

        var output = new float[length];
        for (int k = 0; k < parts.Length; k++)
        {
            Add(output, parts[k], starts[k]);
        }

        return output;
    }
}
