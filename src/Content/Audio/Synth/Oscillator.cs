/*
 * Generates periodic waves by stepping a phase, counted in cycles, by frequency over sample rate
 * and mapping it to a shape. A buffer of frequencies can be turned into samples in place, a steady
 * tone can be mixed into an existing buffer, or samples can be drawn one at a time. These instance
 * paths share the stored phase, so successive calls continue the wave without a jump. Each sample
 * is computed from the current phase before the phase advances.
 */
using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// A phase-accumulating oscillator. Saw and square edges are smoothed with PolyBLEP so bright
/// waves do not fold back into audible aliasing at low sample rates.
/// </summary>
public sealed class Oscillator
{
    private readonly Waveform _waveform;
    private readonly double _secondsPerSample;
    /// <summary>
    /// Position within the cycle as a fraction, not radians; the wrap in Advance brings it back
    /// below 1.
    /// </summary>
    private double _phase;

    public Oscillator(Waveform waveform, int sampleRate, double startPhase = 0)
    {
        _waveform = waveform;
        _secondsPerSample = 1.0 / sampleRate;
        // Keeps only the fraction, also for negative input: -0.25 - (-1) gives 0.75.
        _phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>Renders a wave whose frequency follows <paramref name="frequency"/>.</summary>
    public static float[] Render(Waveform waveform, Contour frequency, double seconds, int sampleRate, double startPhase = 0)
    {
        // The buffer first holds the contour's frequencies; RenderInPlace then overwrites them
        // with samples, so one allocation serves both.
        float[] buffer = frequency.Render((int)Math.Round(seconds * sampleRate), sampleRate);
        new Oscillator(waveform, sampleRate, startPhase).RenderInPlace(buffer);
        return buffer;
    }

    /// <summary>Replaces each frequency (Hz) in the buffer by the wave's sample; one loop per shape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RenderInPlace(float[] buffer)
    {
        // The loops work on a local copy, so the field must be written back at the end for the
        // next call to carry on from here.
        double phase = _phase;
        double k = _secondsPerSample;
        switch (_waveform)
        {
            case Waveform.Sine:
                for (int i = 0; i < buffer.Length; i++)
                {
                    // The slot's frequency has to be read before the same slot receives the
                    // sample.
                    double dt = Step(buffer[i], k);
                    buffer[i] = (float)Math.Sin(2 * Math.PI * phase);
                    phase = Advance(phase, dt);
                }

                break;
            case Waveform.Saw:
                for (int i = 0; i < buffer.Length; i++)
                {
                    double dt = Step(buffer[i], k);
                    buffer[i] = (float)(2 * phase - 1 - PolyBlep(phase, dt));
                    phase = Advance(phase, dt);
                }

                break;
            case Waveform.Square:
                for (int i = 0; i < buffer.Length; i++)
                {
                    double dt = Step(buffer[i], k);
                    buffer[i] = (float)SquareSample(phase, dt);
                    phase = Advance(phase, dt);
                }

                break;
            default:
                for (int i = 0; i < buffer.Length; i++)
                {
                    double dt = Step(buffer[i], k);
                    buffer[i] = (float)TriangleSample(phase);
                    phase = Advance(phase, dt);
                }

                break;
        }

        _phase = phase;
    }

    /// <summary>Adds the wave at a steady frequency into <paramref name="target"/> from <paramref name="offset"/> on, without a buffer of its own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddSteady(float[] target, int offset, int count, double hz, double gain)
    {
        int end = Math.Min(target.Length, offset + count);
        double dt = Step(hz, _secondsPerSample);
        double phase = _phase;
        // A negative offset skips the samples before the buffer without advancing the phase, so
        // the wave begins at its stored phase on index 0.
        for (int i = Math.Max(0, offset); i < end; i++)
        {
            double value = _waveform switch
            {
                Waveform.Sine => Math.Sin(2 * Math.PI * phase),
                Waveform.Saw => 2 * phase - 1 - PolyBlep(phase, dt),
                Waveform.Square => SquareSample(phase, dt),
                _ => TriangleSample(phase),
            };
            target[i] += (float)(value * gain);
            phase = Advance(phase, dt);
        }

        _phase = phase;
    }

    /// <summary>Advances one sample at <paramref name="hz"/> and returns the value in [-1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Next(double hz)
    {
        double dt = Step(hz, _secondsPerSample);
        double t = _phase;
        double value = _waveform switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * t),
            Waveform.Saw => 2 * t - 1 - PolyBlep(t, dt),
            Waveform.Square => SquareSample(t, dt),
            _ => TriangleSample(t),
        };
        _phase = Advance(t, dt);
        return value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Step(double hz, double secondsPerSample)
    {
        double dt = hz * secondsPerSample;
        // Negative frequencies hold the phase still. The cap of half a cycle lets Advance wrap
        // with a single subtraction and keeps PolyBlep's two edge windows from overlapping.
        return dt < 0 ? 0 : dt > 0.5 ? 0.5 : dt;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Advance(double phase, double dt)
    {
        phase += dt;
        return phase >= 1 ? phase - 1 : phase;
    }

    // harmonics fall as 1/n², so the plain shape aliases too little to matter
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double TriangleSample(double t) => 1 - 4 * Math.Abs(t - 0.5);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double SquareSample(double t, double dt)
    {
        double value = t < 0.5 ? 1 : -1;
        value += PolyBlep(t, dt);
        // The falling edge lies at 0.5, so half a cycle is added to bring it to the wrap point
        // PolyBlep works around; its correction is subtracted because the step goes down.
        double t2 = t + 0.5;
        if (t2 >= 1)
        {
            t2 -= 1;
        }

        return value - PolyBlep(t2, dt);
    }

    /// <summary>
    /// Returns the correction for an upward step of 2 at the wrap, nonzero only within one sample
    /// step of it. With dt 0.1, t = 0.05 gives -0.25 and t = 0.95 gives 0.25; at t = 0 it is -1,
    /// which puts a square's rising edge at 0. When dt is 0 neither branch is taken, so nothing is
    /// divided by zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            double x = t / dt;
            return x + x - x * x - 1;
        }

        if (t > 1 - dt)
        {
            double x = (t - 1) / dt;
            return x * x + x + x + 1;
        }

        return 0;
    }
}
