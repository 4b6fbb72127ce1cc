/*
 * Turns a filter type, frequency and Q into five coefficients, then runs samples through them one
 * at a time. Set computes the coefficients and Process applies them while carrying two delay
 * values from sample to sample, so one instance serves one continuous signal, fed in order. The
 * static helpers build a fresh instance per call and therefore start from silence. A caller
 * holding an instance may call Set between samples to move the filter.
 */
using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// A second-order filter after the RBJ cookbook (transposed direct form II). Band-pass has
/// 0 dB peak gain. Sweeps recompute the coefficients every few samples, which is inaudible
/// and far cheaper than every sample.
/// </summary>
public sealed class Biquad
{
    private const int SweepStep = 16;

    private readonly FilterType _type;
    private readonly int _sampleRate;
    private double _b0;
    private double _b1;
    private double _b2;
    private double _a1;
    private double _a2;
    /// <summary>
    /// Filter memory, zero at construction. Set leaves it alone, so retuning mid-signal continues
    /// the sound instead of restarting it.
    /// </summary>
    private double _z1;
    private double _z2;

    public Biquad(FilterType type, double frequencyHz, double q, int sampleRate)
    {
        _type = type;
        _sampleRate = sampleRate;
        Set(frequencyHz, q);
    }

    public void Set(double frequencyHz, double q)
    {
        // Staying under half the sample rate keeps sin(w), and so alpha, positive. At 44100 Hz the
        // ceiling is 20727 Hz.
        double f = Math.Clamp(frequencyHz, 10, _sampleRate * 0.47);
        double w = 2 * Math.PI * f / _sampleRate;
        double cos = Math.Cos(w);
        // The floor on q avoids dividing by zero and limits alpha to 10 * sin(w).
        double alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
        double b0, b1, b2;
        switch (_type)
        {
            case FilterType.LowPass:
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = b0;
                break;
            case FilterType.HighPass:
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = b0;
                break;
            case FilterType.BandPass:
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
            // Notch lands here, as would any undefined enum value.
            default:
                b0 = 1;
                b1 = -2 * cos;
                b2 = 1;
                break;
        }

        // Dividing everything by a0 here spares Process a division per sample.
        double a0 = 1 + alpha;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Process(double x)
    {
        // Order matters: y needs the old _z1, and _z1 needs the old _z2, before each is
        // overwritten.
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    /// <summary>Filters a buffer in place at a fixed frequency.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(float[] signal, FilterType type, double frequencyHz, double q, int sampleRate)
    {
        var filter = new Biquad(type, frequencyHz, q, sampleRate);
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] = (float)filter.Process(signal[i]);
        }
    }

    /// <summary>Filters a buffer in place while the frequency follows <paramref name="frequency"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sweep(float[] signal, FilterType type, Contour frequency, double q, int sampleRate)
    {
        var filter = new Biquad(type, frequency.At(0), q, sampleRate);
        for (int i = 0; i < signal.Length; i++)
        {
            if (i % SweepStep == 0)
            {
                // Coefficients hold for 16 samples, about 0.36 ms at 44100 Hz.
                filter.Set(frequency.At(i / (double)sampleRate), q);
            }

            signal[i] = (float)filter.Process(signal[i]);
        }
    }

    /// <summary>A filtered copy, leaving the source as it was.</summary>
    public static float[] Filtered(float[] signal, FilterType type, double frequencyHz, double q, int sampleRate)
    {
        float[] copy = (float[])signal.Clone();
        Apply(copy, type, frequencyHz, q, sampleRate);
        return copy;
    }
}
