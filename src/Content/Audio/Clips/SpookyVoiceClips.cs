/*
 * Yields the clip recipes for three spooky characters, pairing a name with a lambda that turns a
 * synth context into samples. Enumerating the definitions synthesises nothing: SoundBank renders
 * them later, several at once on different threads, so a recipe must keep its working data in
 * local arrays and its own context. That context is seeded from the clip name, so renaming a clip
 * also changes its seed. Voices are built first, then sent through Hollow where a room is wanted,
 * and layered with dry sounds last.
 */
using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>The ghost, the skeleton and the monster.</summary>
internal static class SpookyVoiceClips
{
    public static IEnumerable<ClipDefinition> Definitions()
    {
        yield return ClipDefinition.Effect("ghostOugh", c => Hollow(c, Wail(c, 0.55, Contour.Pitch((0, 340), (0.55, 250))), 0.6));
        yield return ClipDefinition.Effect("ghostLongCry", c =>
        {
            // Both the wail and the tone above it read this contour, so editing a point moves them
            // together. Its last time must stay in step with the 2.4 s lengths below.
            Contour pitch = Contour.Pitch((0, 260), (0.6, 520), (1.3, 430), (1.9, 600), (2.4, 300));
            float[] wail = Wail(c, 2.4, pitch);

            // a thin pure tone an octave up, like a theremin, makes it eerie rather than human
            float[] ether = c.Tone(Waveform.Sine, pitch.Scaled(2), 2.4);
            // Swell reaches 1 at 0.5 s, eases to 0.8 at 2.4 * (1 - 0.4) = 1.44 s and is silent at
            // 2.4 s.
            Signal.Shape(ether, Voices.Swell(0.5, 2.4, 0.8, 0.4), c.SampleRate);
            return Hollow(c, Signal.Layer((wail, 1.0), (ether, 0.18)), 1.4);
        });
        yield return ClipDefinition.Effect("skeletonOugh", c =>
        {
            float[] rattle = Impacts.Rattle(c, 0.2, 12);
            float[] uh = c.Voice(new FormantVoice
            {
                Seconds = 0.3,
                Pitch = Contour.Glide(150, 115, 0.3),
                Vowels = new VowelPath((0, Vowel.Uh), (0.3, Vowel.U)),
                Loudness = Voices.Swell(0.02, 0.3, 0.7, 0.4),
                Breathiness = 0.55,
                FormantScale = 1.05,
            });
            // Only the voice goes through the room; the rattle stays dry, so its clicks keep their
            // edge.
            return Signal.Layer((Hollow(c, uh, 0.5), 1.0), (rattle, 0.7));
        });
        yield return ClipDefinition.Effect("skeletonCry", c =>
        {
            float[] cry = c.Voice(new FormantVoice
            {
                Seconds = 1.2,
                Pitch = Contour.Pitch((0, 220), (0.3, 330), (1.2, 180)),
                Vowels = new VowelPath((0, Vowel.O), (0.3, Vowel.A), (1.2, Vowel.O)),
                Loudness = Voices.Swell(0.05, 1.2, 0.8, 0.35),
                Breathiness = 0.5,
                VibratoDepth = 0.04,
                VibratoHz = 5,
            });

            // the jaw chatters through the cry
            float[] chatter = c.Tone(Waveform.Sine, Contour.Constant(11), 1.2);
            // Turns a sine of -1..1 into a gain of 0.2..1, dipping 11 times a second without
            // muting the cry or flipping its sign.
            for (int i = 0; i < chatter.Length; i++)
            {
                chatter[i] = 0.6f + 0.4f * chatter[i];
            }

            // Must come before Hollow: chopping the dry cry lets the reverb tail ring across the
            // dips.
            Signal.Multiply(cry, chatter);
            float[] rattle = Impacts.Rattle(c, 1.1, 40);
            return Signal.Layer((Hollow(c, cry, 0.8), 1.0), (rattle, 0.55));
        });
        yield return ClipDefinition.Effect("monsterCry", c =>
        {
            FormantVoice roar = new()
            {
                Seconds = 0.75,
                Pitch = Contour.Pitch((0, 85), (0.2, 110), (0.75, 68)),
                Vowels = new VowelPath((0, Vowel.O), (0.2, Vowel.A), (0.75, Vowel.O)),
                Loudness = Voices.Swell(0.04, 0.75, 0.9, 0.35),
                FormantScale = 0.75,
                Growl = 0.8,
                GrowlHz = 40,
                Roughness = 0.7,
                Breathiness = 0.2,
                Chest = 0.5,
            };
            float[] top = c.Voice(roar);
            // The same roar an octave down (42.5, 55, then 34 Hz). Length, vowels and loudness are
            // taken from the first voice so the two move as one.
            float[] sub = c.Voice(new FormantVoice
            {
                Seconds = roar.Seconds,
                Pitch = roar.Pitch.Scaled(0.5),
                Vowels = roar.Vowels,
                Loudness = roar.Loudness,
                FormantScale = 0.7,
                Growl = 0.6,
                Roughness = 0.5,
                Chest = 0.7,
            });
            return Signal.Layer((top, 1.0), (sub, 0.6));
        });
    }

    /// <summary>A breathy, wavering "ooo".</summary>
    private static float[] Wail(SynthContext c, double seconds, Contour pitch)
    {
        // Vowel and loudness times scale with the length, but the pitch contour is used as given,
        // so callers end it at the same second. The attack is capped: 0.165 s for a 0.55 s wail,
        // 0.25 s for a 2.4 s one.
        return c.Voice(new FormantVoice
        {
            Seconds = seconds,
            Pitch = pitch,
            Vowels = new VowelPath((0, Vowel.U), (seconds * 0.4, Vowel.O), (seconds, Vowel.U)),
            Loudness = Voices.Swell(Math.Min(0.25, seconds * 0.3), seconds, 0.85, 0.35),
            FormantScale = 1.1,
            Breathiness = 0.4,
            VibratoDepth = 0.05,
            VibratoHz = 5.5,
            SourceCutoffHz = 1500,
        });
    }

    /// <summary>The voice in an empty room: padded for the tail, then reverberated.</summary>
    private static float[] Hollow(SynthContext c, float[] voice, double decaySeconds)
    {
        // The reverb works in place and cannot lengthen the array, so without this padding the
        // tail would stop with the voice. A 0.55 s wail with a 0.6 s decay gives 1.15 s.
        float[] room = Signal.Resize(voice, voice.Length + c.Samples(decaySeconds));
        Reverb.Apply(room, c.SampleRate, decaySeconds, 0.6, 1.3, 3000);
        return room;
    }
}
