/*
 * Supplies the animal cries and landing sounds as named recipes. Definitions pairs each name with
 * a lambda, so no samples are made until a clip's Render is called with a SynthContext. Simple
 * cries fill in a FormantVoice directly, while Oink, Moo, Snort and Squawk hold the settings that
 * several clips of one animal share. Landings pass an impact and a short voice to Voiced, which
 * lays one over the other. The scale constants keep an animal recognisable from clip to clip.
 */
using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>The cat, pig, dog, bull, penguin and their landings.</summary>
internal static class AnimalVoiceClips
{
    /// <summary>A cat's vocal tract against a man's.</summary>
    private const double CatScale = 1.8;

    /// <summary>
    /// Used by Oink, so it reaches the grunt and both pig landings; pigScream sets its own scale of
    /// 1.4.
    /// </summary>
    private const double PigScale = 1.15;

    /// <summary>
    /// Shared by the bark, the howl, the landing huffs and the panting, so changing it shifts the
    /// whole dog.
    /// </summary>
    private const double DogScale = 1.55;

    /// <summary>
    /// Below 1, unlike the other animals, for a throat larger than a man's; Moo and Snort both use
    /// it.
    /// </summary>
    private const double BullScale = 0.72;

    private const double PenguinScale = 1.5;

    /// <summary>Seconds between two pants; the loop holds a whole number of them.</summary>
    private const double PantSeconds = 0.25;

    /// <summary>
    /// An iterator over definitions only: enumerating it builds the delegates, and the voices are
    /// synthesised later, on each Render call. The order of the yields is the order in which the
    /// catalogue lists the clips.
    /// </summary>
    public static IEnumerable<ClipDefinition> Definitions()
    {
        // The last time in Pitch, Vowels and Loudness matches Seconds here. When changing the
        // length, move all of these together, or the curves will end early or be cut off.
        yield return ClipDefinition.Effect("catOugh", c => c.Voice(new FormantVoice
        {
            Seconds = 0.3,
            Pitch = Contour.Pitch((0, 430), (0.08, 640), (0.3, 470)),
            Vowels = new VowelPath((0, Vowel.M), (0.06, Vowel.E), (0.3, Vowel.U)),
            Loudness = Voices.Swell(0.03, 0.3, 0.8, 0.35),
            FormantScale = CatScale,
            Growl = 0.35,
            GrowlHz = 25,
            Roughness = 0.1,
            Breathiness = 0.12,
        }));
        yield return ClipDefinition.Effect("catCry2", c => c.Voice(new FormantVoice
        {
            Seconds = 1.1,
            Pitch = Contour.Pitch((0, 480), (0.25, 820), (0.7, 720), (1.1, 440)),
            Vowels = new VowelPath((0, Vowel.M), (0.08, Vowel.I), (0.35, Vowel.Ae), (0.8, Vowel.O), (1.1, Vowel.U)),
            Loudness = Voices.Swell(0.06, 1.1, 0.8, 0.35),
            FormantScale = CatScale,
            VibratoDepth = 0.03,
            VibratoHz = 6,
            Roughness = 0.25,
            Breathiness = 0.1,
        }));
        yield return ClipDefinition.Effect("pigOugh", c => Oink(c, 0.28, 1.0));
        yield return ClipDefinition.Effect("pigScream", c => c.Voice(new FormantVoice
        {
            Seconds = 1.0,
            Pitch = Contour.Pitch((0, 700), (0.15, 1300), (0.7, 1150), (1.0, 800)),
            Vowels = new VowelPath((0, Vowel.E), (0.15, Vowel.I), (1.0, Vowel.E)),
            Loudness = Voices.Swell(0.03, 1.0, 0.85, 0.3),
            FormantScale = 1.4,
            Roughness = 0.5,
            Jitter = 0.03,
            VibratoDepth = 0.04,
            VibratoHz = 9,
            Breathiness = 0.15,
            SourceCutoffHz = 4000,
        }));
        // Landings come in pairs that differ mainly in the last two Thud arguments: ice uses 1.1
        // to 1.3 and 2300 to 2800, stone uses 0.4 and 1300 to 1500. The number before them follows
        // the animal: 0.7 for the dog, 1.2 for the pig and 2.2 for the bull.
        yield return ClipDefinition.Effect("pigIce", c => Voiced(c, Impacts.Thud(c, 1.2, 1.1, 2700), Oink(c, 0.16, 0.8)));
        yield return ClipDefinition.Effect("pigStone", c => Voiced(c, Impacts.Thud(c, 1.2, 0.4, 1400), Oink(c, 0.16, 0.75)));
        yield return ClipDefinition.Effect("dogOugh", c => c.Voice(new FormantVoice
        {
            Seconds = 0.22,
            Pitch = Contour.Pitch((0, 780), (0.03, 950), (0.22, 560)),
            Vowels = new VowelPath((0, Vowel.I), (0.05, Vowel.A), (0.22, Vowel.U)),
            Loudness = Voices.Swell(0.01, 0.22, 0.7, 0.5),
            FormantScale = DogScale,
            Roughness = 0.3,
            Breathiness = 0.12,
        }));
        yield return ClipDefinition.Effect("dogFalling", c =>
        {
            float[] howl = c.Voice(new FormantVoice
            {
                Seconds = 1.5,
                Pitch = Contour.Pitch((0, 820), (0.15, 1000), (1.5, 380)),
                Vowels = new VowelPath((0, Vowel.A), (0.5, Vowel.O), (1.5, Vowel.U)),
                Loudness = Contour.Points((0, 0), (0.05, 1), (0.6, 0.8), (1.5, 0)),
                FormantScale = DogScale,
                VibratoDepth = 0.03,
                VibratoHz = 6,
                Roughness = 0.15,
                Breathiness = 0.15,
            });
            // Closes the low-pass from 8000 to 1500 Hz over the same 1.5 s in which pitch and
            // loudness drop, so the howl loses its brightness as it fades.
            Biquad.Sweep(howl, FilterType.LowPass, Contour.Pitch((0, 8000), (1.5, 1500)), 0.7, c.SampleRate);
            return howl;
        });
        yield return ClipDefinition.Effect("bodyHitIceDog", c => Voiced(c, Impacts.Thud(c, 0.7, 1.1, 2800), Voices.Huff(c, 0.14, DogScale, Vowel.A, 380)));
        yield return ClipDefinition.Effect("bodyHitStoneDog", c => Voiced(c, Impacts.Thud(c, 0.7, 0.4, 1500), Voices.Huff(c, 0.14, DogScale, Vowel.Uh, 360)));
        yield return ClipDefinition.LoopedEffect("dogPanting", c =>
        {
            // Eight pants of 0.25 s give a 2 s loop. The count must stay even: the loop ends on an
            // inward breath and restarts on an outward one, so the alternation carries on across
            // the wrap.
            var loop = new float[c.Samples(PantSeconds * 8)];
            for (int k = 0; k < 8; k++)
            {
                bool outward = k % 2 == 0;
                float[] pant = Voices.Huff(c, outward ? 0.13 : 0.1, DogScale, outward ? Vowel.A : Vowel.E, outward ? 420 : 520);
                // Pants start at 0.01, 0.26 and so on up to 1.76 s. The quiet after the last one
                // is part of the rhythm, and the LoopedEffect role keeps mastering from trimming
                // it. Inward breaths are weaker, at 0.7.
                Signal.AddAtPeak(loop, pant, c.Samples(k * PantSeconds + 0.01), outward ? 1.0 : 0.7);
            }

            return loop;
        });
        // The pitch contour has to cover the same length as the seconds argument, because Moo
        // stretches its vowels and loudness to that length but takes the pitch as given.
        yield return ClipDefinition.Effect("bullMoo", c => Moo(c, 0.75, Contour.Pitch((0, 125), (0.2, 145), (0.75, 108))));
        yield return ClipDefinition.Effect("bullMoooo", c => Moo(c, 2.2, Contour.Pitch((0, 105), (0.4, 150), (1.5, 140), (2.2, 92))));
        yield return ClipDefinition.Effect("bullHitIce", c => Voiced(c, Impacts.Thud(c, 2.2, 1.3, 2300), Snort(c)));
        yield return ClipDefinition.Effect("bullHitStone", c => Voiced(c, Signal.Layer((Impacts.Thud(c, 2.2, 0.4, 1300), 1.0), (Impacts.Knock(c, 90, 0.2), 0.5)), Snort(c)));
        yield return ClipDefinition.Effect("penguinOugh", c => Squawk(c, 0.26, 520, 430));
        // Three short calls start at 480, 520 and 560 Hz, then a long one starts at 620 Hz and
        // slides down to 430, so the tension builds before it is let go.
        yield return ClipDefinition.Effect("penguinCry", c => Signal.Sequence(c.SampleRate, 0.05,
            Squawk(c, 0.16, 480, 440),
            Squawk(c, 0.16, 520, 470),
            Squawk(c, 0.16, 560, 500),
            Squawk(c, 0.7, 620, 430)));
    }

    /// <summary>
    /// A smaller size raises the pitch by division: size 1.0 peaks at 235 Hz, size 0.75 at about
    /// 313 Hz. FormantScale stays put, so the landings sound like the same pig squealing higher.
    /// </summary>
    private static float[] Oink(SynthContext c, double seconds, double size)
    {
        return c.Voice(new FormantVoice
        {
            Seconds = seconds,
            Pitch = Contour.Pitch((0, 170 / size), (seconds * 0.35, 235 / size), (seconds, 160 / size)),
            Vowels = new VowelPath((0, Vowel.O), (seconds * 0.4, Vowel.I), (seconds, Vowel.I)),
            Loudness = Voices.Swell(0.015, seconds, 0.8, 0.3),
            FormantScale = PigScale,
            Growl = 0.9,
            GrowlHz = 35,
            Roughness = 0.6,
            Breathiness = 0.2,
            SourceCutoffHz = 1500,
            Chest = 0.4,
        });
    }

    /// <summary>
    /// Vowel times are shares of the length, so a 0.75 s moo opens to O at 0.45 s and a 2.2 s one
    /// at 1.32 s. The 0.12 passed to Swell does not stretch with them.
    /// </summary>
    private static float[] Moo(SynthContext c, double seconds, Contour pitch)
    {
        return c.Voice(new FormantVoice
        {
            Seconds = seconds,
            Pitch = pitch,
            Vowels = new VowelPath((0, Vowel.M), (seconds * 0.2, Vowel.U), (seconds * 0.6, Vowel.O), (seconds, Vowel.U)),
            Loudness = Voices.Swell(0.12, seconds, 0.85, 0.3),
            FormantScale = BullScale,
            Growl = 0.3,
            Roughness = 0.35,
            Breathiness = 0.1,
            Chest = 0.5,
            VibratoDepth = 0.015,
            VibratoHz = 4,
        });
    }

    /// <summary>A snort through the nose: a short noisy blast with a nasal resonance.</summary>
    private static float[] Snort(SynthContext c)
    {
        float[] blast = Impacts.Burst(c, FilterType.BandPass, 900, 1.5, 0.16, NoiseColor.Pink);
        float[] rasp = Voices.Huff(c, 0.15, BullScale, Vowel.Uh, 90);
        return Signal.Layer((blast, 1.0), (rasp, 0.8));
    }

    /// <summary>
    /// Roughness and Growl are both high to give a harsh, buzzing call. The pitch glides once from
    /// fromHz to toHz over the full length, so callers shape a phrase by choosing the two ends.
    /// </summary>
    private static float[] Squawk(SynthContext c, double seconds, double fromHz, double toHz)
    {
        return c.Voice(new FormantVoice
        {
            Seconds = seconds,
            Pitch = Contour.Glide(fromHz, toHz, seconds),
            Vowels = new VowelPath((0, Vowel.A), (seconds, Vowel.O)),
            Loudness = Voices.Swell(0.012, seconds, 0.8, 0.3),
            FormantScale = PenguinScale,
            Roughness = 0.8,
            Growl = 0.4,
            GrowlHz = 70,
            Breathiness = 0.15,
            SourceCutoffHz = 3500,
            Resonance = 1.5,
        });
    }

    /// <summary>A landing thud with the creature's little sound on top.</summary>
    private static float[] Voiced(SynthContext c, float[] thud, float[] voice) => Voices.OverThud(c, voice, thud);
}
