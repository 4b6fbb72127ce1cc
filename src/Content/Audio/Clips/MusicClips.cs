using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>
/// The gameplay music: eight bars in A minor at 96 beats a minute (20 s), a plucked lead with a
/// chime doubling over a soft pad, bass and a faint sleigh jingle. Everything is rendered with a
/// tail and the tail is folded back onto the start, so the loop's end runs straight into its
/// beginning with no gap and no click.
/// </summary>
internal static class MusicClips
{
    private const double BeatSeconds = 0.625;
    private const double EighthSeconds = BeatSeconds / 2;
    private const int Bars = 8;
    private const double BarSeconds = BeatSeconds * 4;
    private const double LoopSeconds = BarSeconds * Bars;
    private const double TailSeconds = 4;

    /// <summary>Chord tones per bar: Am F C G Am F Dm E.</summary>
    private static readonly int[][] s_chords =
    {
        new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 },
        new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 50, 53, 57 }, new[] { 52, 56, 59 },
    };

    /// <summary>Lead notes: MIDI note, start and length in eighths.</summary>
    private static readonly (int Note, int Start, int Length)[] s_melody =
    {
        (69, 0, 2), (72, 2, 1), (76, 3, 1), (81, 4, 3), (79, 7, 1),
        (77, 8, 2), (76, 10, 1), (72, 11, 1), (69, 12, 3), (72, 15, 1),
        (76, 16, 2), (79, 18, 1), (84, 19, 1), (83, 20, 2), (79, 22, 2),
        (74, 24, 2), (79, 26, 1), (83, 27, 1), (81, 28, 2), (79, 30, 2),
        (76, 32, 2), (81, 34, 1), (84, 35, 1), (88, 36, 3), (86, 39, 1),
        (84, 40, 2), (81, 42, 1), (77, 43, 1), (81, 44, 3), (84, 47, 1),
        (86, 48, 2), (84, 50, 1), (81, 51, 1), (77, 52, 2), (74, 54, 2),
        (76, 56, 3), (80, 59, 1), (83, 60, 2), (76, 62, 2),
    };

    public static IEnumerable<ClipDefinition> Definitions()
    {
        yield return ClipDefinition.Music(SoundBank.MusicClip, Render);
    }

    private static float[] Render(SynthContext c)
    {
        int total = c.Samples(LoopSeconds + TailSeconds);

        // the three parts share nothing, so they render side by side; each gets its own
        // context, forked in a fixed order before any thread starts, to stay deterministic
        SynthContext padContext = c.Fork();
        SynthContext leadContext = c.Fork();
        SynthContext rhythmContext = c.Fork();
        float[] pad = Array.Empty<float>();
        float[] lead = Array.Empty<float>();
        float[] rhythm = Array.Empty<float>();
        Parallel.Invoke(
            () => pad = Pad(padContext, total),
            () => lead = Lead(leadContext, total),
            () => rhythm = BassBellsAndJingle(rhythmContext, total));

        var mix = new float[total];
        Signal.AddAtPeak(mix, pad, 0, 0.5);
        Signal.AddAtPeak(mix, lead, 0, 0.9);
        Signal.Add(mix, rhythm, 0, 1.0);
        return Fold(mix, c.Samples(LoopSeconds));
    }

    private static float[] Pad(SynthContext c, int total)
    {
        var pad = new float[total];
        for (int bar = 0; bar < Bars; bar++)
        {
            Signal.Add(pad, PadChord(c, s_chords[bar]), c.Samples(bar * BarSeconds));
        }

        return pad;
    }

    /// <summary>The plucked melody with its chime doubling, a dotted-eighth echo and a little room.</summary>
    private static float[] Lead(SynthContext c, int total)
    {
        var lead = new float[total];
        foreach ((int note, int start, int length) in s_melody)
        {
            double hz = Bells.Note(note);
            double seconds = length * EighthSeconds + 0.9;
            float[] pluck = c.Pluck(hz, seconds, 0.55, 1.1 + 0.3 * length);
            Signal.Fade(pluck, c.SampleRate, 0, 0.2);
            float[] chime = Bells.Chime(c, hz * 2, 0.5 + 0.15 * length);
            int at = c.Samples(start * EighthSeconds);
            Signal.AddAtPeak(lead, pluck, at, 1.0);
            Signal.AddAtPeak(lead, chime, at, 0.3);
        }

        FeedbackDelay.Apply(lead, c.SampleRate, EighthSeconds * 1.5, 0.35, 0.3, 3000);
        Reverb.Apply(lead, c.SampleRate, 2.2, 0.25, 1.4, 4500);
        return lead;
    }

    /// <summary>Bass and bar bells under a faint off-beat sleigh jingle, already balanced against each other.</summary>
    private static float[] BassBellsAndJingle(SynthContext c, int total)
    {
        var bass = new float[total];
        var bells = new float[total];
        var jingle = new float[total];
        for (int bar = 0; bar < Bars; bar++)
        {
            int at = c.Samples(bar * BarSeconds);
            int root = s_chords[bar][0];
            Signal.Add(bass, Bass(c, Bells.Note(root - 12)), at);
            Signal.Add(bells, Bells.Bell(c, Bells.Note(root + 36), 2.4), at, 0.5);
            for (int beat = 0; beat < 4; beat++)
            {
                double when = bar * BarSeconds + (beat + 0.5) * BeatSeconds;
                Signal.Add(jingle, Jingle(c), c.Samples(when), beat % 2 == 1 ? 1.0 : 0.6);
            }
        }

        var mix = new float[total];
        Signal.AddAtPeak(mix, bass, 0, 0.45);
        Signal.AddAtPeak(mix, bells, 0, 0.18);
        Signal.AddAtPeak(mix, jingle, 0, 0.06);
        return mix;
    }

    /// <summary>Wraps everything past the loop's end back onto its start.</summary>
    private static float[] Fold(float[] rendered, int loopLength)
    {
        var loop = new float[loopLength];
        for (int i = 0; i < rendered.Length; i++)
        {
            loop[i % loopLength] += rendered[i];
        }

        return loop;
    }

    /// <summary>A soft string-like pad: two slightly detuned saws a note, darkened and slowly swelling.</summary>
    private static float[] PadChord(SynthContext c, int[] chord)
    {
        var envelope = new Adsr(0.7, 0.6, 0.8, 1.4);
        double seconds = envelope.TotalSeconds(BarSeconds);
        var sum = new float[c.Samples(seconds)];
        foreach (int note in chord)
        {
            double hz = Bells.Note(note);
            new Oscillator(Waveform.Saw, c.SampleRate, c.Random.NextDouble()).AddSteady(sum, 0, sum.Length, hz * 0.997, 0.5);
            new Oscillator(Waveform.Saw, c.SampleRate, c.Random.NextDouble()).AddSteady(sum, 0, sum.Length, hz * 1.003, 0.5);
        }

        Biquad.Sweep(sum, FilterType.LowPass, Contour.Pitch((0, 500), (1.2, 1300), (seconds, 700)), 0.7, c.SampleRate);
        envelope.Apply(sum, BarSeconds, c.SampleRate);
        return sum;
    }

    private static float[] Bass(SynthContext c, double hz)
    {
        var envelope = new Adsr(0.05, 0.8, 0.6, 0.6);
        double seconds = envelope.TotalSeconds(BarSeconds - 0.1);
        var tone = new float[c.Samples(seconds)];
        new Oscillator(Waveform.Triangle, c.SampleRate).AddSteady(tone, 0, tone.Length, hz, 1);
        OnePole.LowPass(tone, 400, c.SampleRate);
        envelope.Apply(tone, BarSeconds - 0.1, c.SampleRate);
        return tone;
    }

    /// <summary>A faint shake of sleigh bells on the off-beat.</summary>
    private static float[] Jingle(SynthContext c)
    {
        var output = new float[c.Samples(0.25)];
        Scatter.Add(output, c, 0, 0.05, 5, g => c.Modes(0.15, new Mode(g.Range(4200, 6200), 1, 0.08), new Mode(g.Range(6500, 8500), 0.5, 0.05)), 0.4, 1, 1.5);
        return output;
    }
}
