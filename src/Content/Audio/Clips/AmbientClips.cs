/*
 * Supplies the idle shiver clip, made by multiplying a wobbling voice by a lip-flap gain and
 * layering irregular tooth ticks over it.
 */
using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>The climber's idle shiver.</summary>
internal static class AmbientClips
{
    public static IEnumerable<ClipDefinition> Definitions()
    {
        yield return ClipDefinition.Effect(SoundBank.ShakeClip, Shiver);
    }

    /// <summary>"Brrrr": a lip trill wobbling with cold, and chattering teeth.</summary>
    private static float[] Shiver(SynthContext c)
    {
        const double seconds = 1.2;
        float[] voice = c.Voice(new FormantVoice
        {
            Seconds = seconds,
            Pitch = Contour.Pitch((0, 150), (0.3, 170), (seconds, 130)),
            Vowels = new VowelPath((0, Vowel.M), (0.1, Vowel.U), (seconds, Vowel.U)),
            Loudness = Voices.Swell(0.05, seconds, 0.8, 0.3),
            VibratoDepth = 0.05,
            VibratoHz = 9,
            Breathiness = 0.2,
            Chest = 0.5,
        });

        // the lips flap about 26 times a second
        float[] trill = c.Tone(Waveform.Sine, Contour.Constant(26), seconds);
        for (int i = 0; i < trill.Length; i++)
        {
            // Maps the sine from -1..1 to 0..1, then squares it to narrow the open phase. The gain
            // runs from 0.15 through about 0.36 at the sine's zero crossing up to 1, so a closed
            // lip dims the voice without muting it.
            float open = 0.5f + 0.5f * trill[i];
            trill[i] = 0.15f + 0.85f * open * open;
        }

        Signal.Multiply(voice, trill);
        var teeth = new float[c.Samples(seconds)];
        NoiseSource r = c.NewNoise();
        // Steps vary between about 0.065 and 0.088 s, so the chatter stays uneven. Stopping before
        // 1.1 s leaves room for the last 0.01 s tick.
        for (double t = 0.05; t < seconds - 0.1; t += 1 / 13.0 * r.Range(0.85, 1.15))
        {
            Signal.Add(teeth, Impacts.Tick(c, r.Range(2800, 3600), 0.01), c.Samples(t), r.Range(0.5, 1));
        }

        return Signal.Layer((voice, 1.0), (teeth, 0.35));
    }
}
