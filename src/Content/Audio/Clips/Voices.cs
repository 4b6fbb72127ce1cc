using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>Shapes shared by the character voices.</summary>
internal static class Voices
{
    /// <summary>A loudness contour: rise, hold down to <paramref name="sustain"/>, fall to silence at <paramref name="seconds"/>.</summary>
    public static Contour Swell(double attackSeconds, double seconds, double sustain = 0.8, double releaseFraction = 0.3)
    {
        double releaseAt = seconds * (1 - releaseFraction);
        return Contour.Points((0, 0), (attackSeconds, 1), (Math.Max(attackSeconds, releaseAt), sustain), (seconds, 0));
    }

    /// <summary>Voices one after another with <paramref name="gapSeconds"/> between them (negative overlaps).</summary>
    public static float[] Syllables(SynthContext c, double gapSeconds, params FormantVoice[] voices)
    {
        float[][] parts = voices.Select(c.Voice).ToArray();
        return Signal.Sequence(c.SampleRate, gapSeconds, parts);
    }

    /// <summary>A laugh: <paramref name="count"/> breathy "ha" syllables stepping down in pitch.</summary>
    public static float[] Laugh(SynthContext c, int count, double startHz, double endHz, Vowel vowel, double scale, double syllableSeconds = 0.13, double gapSeconds = 0.05)
    {
        var voices = new FormantVoice[count];
        for (int k = 0; k < count; k++)
        {
            double u = count == 1 ? 0 : k / (double)(count - 1);
            double hz = startHz * Math.Pow(endHz / startHz, u);
            bool last = k == count - 1;
            double seconds = last ? syllableSeconds * 3 : syllableSeconds;
            voices[k] = new FormantVoice
            {
                Seconds = seconds,
                Pitch = Contour.Pitch((0, hz * 1.05), (seconds, hz * (last ? 0.8 : 0.92))),
                Vowels = new VowelPath((0, Vowel.Uh), (0.04, vowel)),
                Loudness = Contour.Points((0, 0), (0.02, 0.4), (0.035, 1), (seconds * 0.6, 0.8), (seconds, 0)),
                FormantScale = scale,
                Breathiness = 0.15,
                Roughness = 0.15,
                VibratoDepth = last ? 0.04 : 0,
                VibratoHz = 7,
            };
        }

        return Syllables(c, gapSeconds, voices);
    }

    /// <summary>A breathy exhale ("uff"), voiced only a little.</summary>
    public static float[] Huff(SynthContext c, double seconds, double scale, Vowel vowel, double pitchHz = 200)
    {
        return c.Voice(new FormantVoice
        {
            Seconds = seconds,
            Pitch = Contour.Glide(pitchHz, pitchHz * 0.85, seconds),
            Vowels = VowelPath.Steady(vowel),
            Loudness = Contour.Points((0, 0), (0.015, 1), (seconds * 0.4, 0.6), (seconds, 0)),
            FormantScale = scale,
            Breathiness = 0.85,
        });
    }

    /// <summary>A landing thud with a little voice a moment after it.</summary>
    public static float[] OverThud(SynthContext c, float[] voice, float[] thud)
    {
        var mix = new float[Math.Max(voice.Length + c.Samples(0.03), thud.Length)];
        Signal.AddAtPeak(mix, thud, 0, 0.55);
        Signal.AddAtPeak(mix, voice, c.Samples(0.03), 1.0);
        return mix;
    }
}
