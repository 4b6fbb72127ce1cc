/*
 * Builds the reward and celebration sounds, mostly from Bells chimes, arpeggios and sparkles tuned
 * by note number. Definitions pairs each name with a render function; simple clips are a single
 * layered expression, while the reveal and the fanfare place their parts at set times in a buffer
 * they allocate first. Fanfare relies on Brass for its melody and chord, and both of its last
 * events share one start time that must move together.
 */
using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>Gems, gifts, letters, reveals, the run's start jingle and the winning fanfare.</summary>
internal static class RewardClips
{
    public static IEnumerable<ClipDefinition> Definitions()
    {
        // The second chime is seven semitones above the first, a fifth, and quiet enough to colour
        // the note rather than sound as another.
        yield return ClipDefinition.Effect("pickGem", c => Signal.Layer((Bells.Chime(c, Bells.Note(93), 0.5), 1.0), (Bells.Chime(c, Bells.Note(100), 0.3), 0.35), (Bells.Sparkle(c, 0.2, 6), 0.2)));
        yield return ClipDefinition.Effect("gemCollected", c => Signal.Layer((Bells.Arpeggio(c, new[] { 88, 92, 95 }, 0.045, 0.3, 0.45), 1.0), (Bells.Sparkle(c, 0.3, 10, 3000, 8000, 1.5), 0.3)));
        yield return ClipDefinition.Effect("gemCollected2", c => Signal.Layer((Bells.Arpeggio(c, new[] { 83, 88 }, 0.07, 0.35, 0.6), 1.0), (Bells.Sparkle(c, 0.25, 8), 0.25)));
        yield return ClipDefinition.Effect("letterTaken", c => Signal.Layer((Bells.Arpeggio(c, new[] { 84, 91 }, 0.09, 0.4, 0.7), 1.0), (Bells.Sparkle(c, 0.4, 10, 3000, 7000), 0.25)));
        yield return ClipDefinition.Effect("gameStart", c =>
        {
            float[] rise = Bells.Arpeggio(c, new[] { 72, 76, 79, 84 }, 0.09, 0.45, 0.8);
            float[] swell = Airs.Whoosh(c, 0.45, 400, 2500, 1.0);
            return Signal.Layer((rise, 1.0), (swell, 0.2));
        });
        yield return ClipDefinition.Effect("revealCharacter", c =>
        {
            // The pitch climbs two octaves and arrives at 0.7 s, the moment the chord enters; the
            // glide is already fading by then, so the chord takes over.
            float[] glide = c.Tone(Waveform.Triangle, Contour.Pitch((0, 440), (0.7, 1760)), 0.75);
            Signal.Shape(glide, Contour.Points((0, 0), (0.5, 0.6), (0.75, 0)), c.SampleRate);
            float[] dust = Bells.Sparkle(c, 0.8, 26, 2500, 8000, 0.7);
            // Starting the chimes at 0.7 s leaves 0.9 s of this buffer, matching the length asked
            // of each chime.
            var chord = new float[c.Samples(1.6)];
            foreach (int note in new[] { 84, 88, 91, 96 })
            {
                Signal.Add(chord, Bells.Chime(c, Bells.Note(note), 0.9), c.Samples(0.7), 0.5);
            }

            var output = new float[c.Samples(1.7)];
            Signal.AddAtPeak(output, glide, 0, 0.35);
            Signal.AddAtPeak(output, dust, 0, 0.3);
            Signal.AddAtPeak(output, chord, 0, 1.0);
            return output;
        });
        yield return ClipDefinition.Effect("hitGift", c =>
        {
            float[] box = Signal.Layer((Impacts.Knock(c, 170, 0.12, 0.2), 1.0), (Impacts.Burst(c, FilterType.BandPass, 650, 1.2, 0.06, NoiseColor.Pink), 0.5));
            // Hits are scattered up to about 0.3 s and each lasts 0.168 s, so 0.6 s holds the last
            // one whole.
            var bells = new float[c.Samples(0.6)];
            Scatter.Add(bells, c, 0.02, 0.3, 8, g => Impacts.Metal(c, g.Range(2800, 3600), 0.14, 0.3), 0.4, 1, 1.3);
            return Signal.Layer((box, 1.0), (bells, 0.5), (Bells.Sparkle(c, 0.3, 8), 0.2));
        });
        yield return ClipDefinition.Effect("won", Fanfare);
    }

    /// <summary>A short brass fanfare over a timpani hit, ending on a bright major chord.</summary>
    private static float[] Fanfare(SynthContext c)
    {
        (int Note, double At, double Seconds)[] line =
        {
            (67, 0.00, 0.12), (72, 0.13, 0.12), (76, 0.26, 0.12), (79, 0.39, 0.3),
            (76, 0.72, 0.12), (79, 0.85, 1.1),
        };
        var output = new float[c.Samples(2.4)];
        foreach ((int note, double at, double seconds) in line)
        {
            Signal.Add(output, Brass(c, Bells.Note(note), seconds), c.Samples(at), 0.5);
        }

        // The low C major chord, timpani and glitter all start at 0.85 s with the final held
        // melody note; shift that time in every one of them or the ending falls apart.
        foreach (int note in new[] { 60, 64, 67 })
        {
            Signal.Add(output, Brass(c, Bells.Note(note), 1.1), c.Samples(0.85), 0.3);
        }

        float[] timpani = Impacts.Thump(c, 110, 85, 0.8);
        Signal.AddAtPeak(output, timpani, c.Samples(0.85), 0.5);
        float[] glitter = Bells.Sparkle(c, 0.8, 18, 3000, 8000, 1.2);
        Signal.AddAtPeak(output, glitter, c.Samples(0.85), 0.15);
        return output;
    }

    /// <summary>A brassy note: two detuned saws through a low-pass that opens with the attack.</summary>
    private static float[] Brass(SynthContext c, double hz, double gateSeconds)
    {
        var envelope = new Adsr(0.03, 0.12, 0.75, 0.18);
        // The tone must cover the release as well as the gate, so its length comes from the
        // envelope, while Apply below takes the gate alone.
        double seconds = envelope.TotalSeconds(gateSeconds);
        // Both points hold the same pitch, so the note stays level; the contour lets the second
        // saw be derived from it, 0.4% sharp. At 392 Hz the two beat about 1.6 times a second.
        Contour vibrato = Contour.Pitch((0, hz), (seconds, hz));
        float[] a = c.Tone(Waveform.Saw, vibrato, seconds);
        float[] b = c.Tone(Waveform.Saw, vibrato.Scaled(1.004), seconds, 0.3);
        float[] tone = Signal.Layer((a, 1.0), (b, 1.0));
        // Cutoffs are multiples of the note, so high and low notes keep a similar tone: 392 Hz
        // opens from 588 to 2352 Hz in 0.05 s, then settles to 1176.
        Biquad.Sweep(tone, FilterType.LowPass, Contour.Pitch((0, hz * 1.5), (0.05, hz * 6), (seconds, hz * 3)), 1.0, c.SampleRate);
        envelope.Apply(tone, gateSeconds, c.SampleRate);
        return tone;
    }
}
