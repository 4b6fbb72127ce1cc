/*
 * Low-passes by moving a stored state part of the way towards each input, and high-passes by
 * subtracting that result from the input. Both instance filters advance the same state, so an
 * instance serves one stream with one call per sample. The static versions run a fresh filter,
 * starting from zero, over a whole buffer.
 */
using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>A one-pole low-pass (6 dB per octave); its complement gives the matching high-pass.</summary>
public sealed class OnePole
{
    private readonly int _sampleRate;
    private double _a;
    private double _state;

    public OnePole(double cutoffHz, int sampleRate)
    {
        _sampleRate = sampleRate;
        SetCutoff(cutoffHz);
    }

    public void SetCutoff(double cutoffHz)
    {
        double hz = Math.Clamp(cutoffHz, 1, _sampleRate * 0.49);
        // At 1000 Hz and 44100 samples per second this is 1 - e^-0.1425, about 0.133. The state is
        // left alone, so the cutoff can move mid-stream.
        _a = 1 - Math.Exp(-2 * Math.PI * hz / _sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double LowPass(double x)
    {
        _state += _a * (x - _state);
        return _state;
    }

    public double HighPass(double x) => x - LowPass(x);

    /// <summary>Low-passes a whole buffer in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] signal, double cutoffHz, int sampleRate)
    {
        var filter = new OnePole(cutoffHz, sampleRate);
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] = (float)filter.LowPass(signal[i]);
        }
    }

    /// <summary>High-passes a whole buffer in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(float[] signal, double cutoffHz, int sampleRate)
    {
        var filter = new OnePole(cutoffHz, sampleRate);
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] = (float)filter.HighPass(signal[i]);
        }
    }
}
