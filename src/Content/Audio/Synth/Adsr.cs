using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// Attack, decay, sustain, release. The gate is held for <c>gateSeconds</c>; the release starts
/// from whatever level the envelope has reached then, so short gates never jump.
/// </summary>
public sealed class Adsr
{
    public Adsr(double attackSeconds, double decaySeconds, double sustainLevel, double releaseSeconds)
    {
        AttackSeconds = Math.Max(0, attackSeconds);
        DecaySeconds = Math.Max(0, decaySeconds);
        SustainLevel = Math.Clamp(sustainLevel, 0, 1);
        ReleaseSeconds = Math.Max(0, releaseSeconds);
    }

    public double AttackSeconds { get; }

    public double DecaySeconds { get; }

    public double SustainLevel { get; }

    public double ReleaseSeconds { get; }

    /// <summary>The length of a note held for <paramref name="gateSeconds"/>, release included.</summary>
    public double TotalSeconds(double gateSeconds) => gateSeconds + ReleaseSeconds;

    /// <summary>The level at <paramref name="seconds"/> after the note started.</summary>
    public double At(double seconds, double gateSeconds)
    {
        if (seconds < 0)
        {
            return 0;
        }

        if (seconds < gateSeconds)
        {
            return HeldLevel(seconds);
        }

        if (ReleaseSeconds <= 0)
        {
            return 0;
        }

        double from = HeldLevel(gateSeconds);
        double u = (seconds - gateSeconds) / ReleaseSeconds;
        return u >= 1 ? 0 : from * (1 - u) * (1 - u);
    }

    /// <summary>Multiplies <paramref name="signal"/> by the envelope in place; samples past the end become 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Apply(float[] signal, double gateSeconds, int sampleRate)
    {
        // one loop per stage, so no per-sample branching on the stage
        int length = signal.Length;
        int gate = Math.Min(length, (int)Math.Ceiling(gateSeconds * sampleRate));
        int attackEnd = Math.Min(gate, (int)Math.Ceiling(AttackSeconds * sampleRate));
        int decayEnd = Math.Min(gate, (int)Math.Ceiling((AttackSeconds + DecaySeconds) * sampleRate));
        int releaseEnd = Math.Min(length, (int)Math.Ceiling((gateSeconds + ReleaseSeconds) * sampleRate));
        double dt = 1.0 / sampleRate;
        int i = 0;
        for (; i < attackEnd; i++)
        {
            signal[i] *= (float)(i * dt / AttackSeconds);
        }

        for (; i < decayEnd; i++)
        {
            double u = (i * dt - AttackSeconds) / DecaySeconds;
            signal[i] *= (float)(SustainLevel + (1 - SustainLevel) * (1 - u) * (1 - u));
        }

        float sustain = (float)SustainLevel;
        for (; i < gate; i++)
        {
            signal[i] *= sustain;
        }

        double from = HeldLevel(gateSeconds);
        for (; i < releaseEnd; i++)
        {
            double u = (i * dt - gateSeconds) / ReleaseSeconds;
            signal[i] *= u >= 1 ? 0f : (float)(from * (1 - u) * (1 - u));
        }

        for (; i < length; i++)
        {
            signal[i] = 0;
        }
    }

    private double HeldLevel(double seconds)
    {
        if (seconds < AttackSeconds)
        {
            return seconds / AttackSeconds;
        }

        double intoDecay = seconds - AttackSeconds;
        if (DecaySeconds > 0 && intoDecay < DecaySeconds)
        {
            double u = intoDecay / DecaySeconds;
            return SustainLevel + (1 - SustainLevel) * (1 - u) * (1 - u);
        }

        return SustainLevel;
    }
}
