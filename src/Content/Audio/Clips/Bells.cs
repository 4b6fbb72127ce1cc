using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>Tuned building blocks: bells, chimes, arpeggios, sparkles; and note frequencies.</summary>
internal static class Bells
{
    /// <summary>Equal-tempered frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Note(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A soft chime: a glockenspiel-like bar with a clear fundamental.</summary>
    public static float[] Chime(SynthContext c, double hz, double decaySeconds = 0.8)
    {
        return c.Modes(decaySeconds * 1.15,
            new Mode(hz, 1, decaySeconds),
            new Mode(hz * 2.0, 0.25, decaySeconds * 0.6),
            new Mode(hz * 3.01, 0.12, decaySeconds * 0.35),
            new Mode(hz * 4.16, 0.18, decaySeconds * 0.25),
            new Mode(hz * 5.43, 0.06, decaySeconds * 0.15));
    }

    /// <summary>A rounder church-like bell: hum tone below, minor-third partial, long ring.</summary>
    public static float[] Bell(SynthContext c, double hz, double decaySeconds = 1.6)
    {
        return c.Modes(decaySeconds * 1.15,
            new Mode(hz * 0.5, 0.35, decaySeconds),
            new Mode(hz, 1, decaySeconds * 0.8),
            new Mode(hz * 1.19, 0.35, decaySeconds * 0.6),
            new Mode(hz * 1.5, 0.25, decaySeconds * 0.5),
            new Mode(hz * 2.0, 0.3, decaySeconds * 0.4),
            new Mode(hz * 2.52, 0.12, decaySeconds * 0.3),
            new Mode(hz * 3.01, 0.08, decaySeconds * 0.25));
    }

    /// <summary>Notes struck one after another, <paramref name="stepSeconds"/> apart.</summary>
    public static float[] Arpeggio(SynthContext c, int[] midiNotes, double stepSeconds, double decaySeconds = 0.6, double lastDecaySeconds = 0)
    {
        double last = lastDecaySeconds > 0 ? lastDecaySeconds : decaySeconds;
        var output = new float[c.Samples(stepSeconds * midiNotes.Length + last * 1.2)];
        for (int k = 0; k < midiNotes.Length; k++)
        {
            double decay = k == midiNotes.Length - 1 ? last : decaySeconds;
            Signal.Add(output, Chime(c, Note(midiNotes[k]), decay), c.Samples(k * stepSeconds), 1 - 0.08 * k);
        }

        return output;
    }

    /// <summary>A glittering dust of tiny high pings.</summary>
    public static float[] Sparkle(SynthContext c, double seconds, int count, double lowHz = 2500, double highHz = 7500, double bunching = 1)
    {
        var output = new float[c.Samples(seconds + 0.2)];
        Scatter.Add(output, c, 0, seconds, count, g => c.Modes(0.18, new Mode(g.Range(lowHz, highHz), 1, g.Range(0.06, 0.16))), 0.3, 1, bunching);
        return output;
    }
}
