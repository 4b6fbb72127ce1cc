/*
 * Builds the landing sounds, one definition per combination of footwear or character and surface.
 * Definitions pairs each name with a function that starts from an Impacts thud or thump, or a heel
 * click, and layers surface and character detail over it. Steps and Paws take a render function
 * rather than finished samples, because they call it again for each foot or pad. Heel, Clank and
 * Ghostly supply details shared by several clips.
 */
using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>The climber's body landing on ice or stone: crunchy thuds, per footwear.</summary>
internal static class LandingClips
{
    public static IEnumerable<ClipDefinition> Definitions()
    {
        // Ice landings use a loud, bright crunch and stone landings a faint, darker one. Thud
        // scales its snow layer by 0.55, so 1.2 here gives 0.66 around 2800 Hz, while 0.45 on
        // stone gives about 0.25 around 1400 Hz.
        yield return ClipDefinition.Effect("bodyHitIce2", c => Signal.Layer((Impacts.Thud(c, 1, 1.2, 2800), 1.0), (Impacts.Crack(c, 0.9, 0.05, 4), 0.25)));
        yield return ClipDefinition.Effect("bodyHitStone", c => Signal.Layer((Impacts.Thud(c, 1, 0.45, 1400), 1.0), (Impacts.Knock(c, 110, 0.12, 0.6), 0.45)));
        yield return ClipDefinition.Effect("feetsHitIce2", c => Steps(c, 0.045, () => Impacts.Thud(c, 0.55, 1.2, 2800)));
        yield return ClipDefinition.Effect("feetsHitStone", c => Steps(c, 0.045, () => Signal.Layer((Impacts.Thud(c, 0.55, 0.4, 1400), 1.0), (Impacts.Knock(c, 170, 0.07, 0.5), 0.5))));
        yield return ClipDefinition.Effect("pawsHitIce2", c => Paws(c, () => Signal.Layer((Impacts.Thump(c, 160, 90, 0.06), 0.7), (Impacts.Crunch(c, 0.06, 12, 3000), 1.0))));
        yield return ClipDefinition.Effect("pawsHitStone", c => Paws(c, () => Signal.Layer((Impacts.Thump(c, 150, 80, 0.06), 1.0), (Impacts.Squish(c, 0.06), 0.5))));
        yield return ClipDefinition.Effect("shoesHitIce", c => Signal.Layer((Impacts.Thud(c, 0.8, 1.1, 2600), 1.0), (Heel(c, 1150), 0.55)));
        // The heel pitch is drawn inside the function, so each of the two steps gets its own value
        // between 880 and 1000 Hz.
        yield return ClipDefinition.Effect("shoesHitStone", c => Steps(c, 0.05, () => Signal.Layer((Heel(c, c.Random.Range(880, 1000)), 1.0), (Impacts.Knock(c, 180, 0.07, 0.4), 0.55))));
        yield return ClipDefinition.Effect("bootsHitStone2", c => Signal.Layer((Impacts.Thud(c, 1.5, 0.5, 1300), 1.0), (Impacts.Knock(c, 120, 0.15, 0.8), 0.6), (Textures.Clatter(c, 0.2, 3, 500, 1000), 0.2)));
        // The 0.22 s length is repeated in the pitch glide, vowel path and loudness swell, so
        // change them together.
        yield return ClipDefinition.Effect("oldWomanStone", c => Voices.OverThud(c, c.Voice(new FormantVoice
        {
            Seconds = 0.22,
            Pitch = Contour.Glide(360, 290, 0.22),
            Vowels = new VowelPath((0, Vowel.O), (0.22, Vowel.U)),
            Loudness = Voices.Swell(0.02, 0.22, 0.7, 0.4),
            FormantScale = 1.2,
            VibratoDepth = 0.05,
            VibratoHz = 7,
            Breathiness = 0.3,
        }), Impacts.Thud(c, 0.7, 0.45, 1400)));
        // A weight of 1.6 lowers the thud's starting pitch from 170 to about 134 Hz and stretches
        // its decay from 0.2 to 0.236 s.
        yield return ClipDefinition.Effect("hammermanChanIce", c => Signal.Layer((Impacts.Thud(c, 1.6, 1.1, 2400), 1.0), (Clank(c, 430), 0.8)));
        yield return ClipDefinition.Effect("hammermanChanStone", c => Signal.Layer((Impacts.Thud(c, 1.6, 0.4, 1300), 1.0), (Clank(c, 380), 0.8), (Impacts.Knock(c, 110, 0.14), 0.4)));
        yield return ClipDefinition.Effect("spacemanStone", c =>
        {
            float[] thud = Impacts.Thud(c, 1.2, 0.4, 1400);
            float[] helmet = Impacts.Metal(c, 700, 0.12, 0.4);
            float[] click = Impacts.Burst(c, FilterType.BandPass, 2200, 0.8, 0.04);
            return Signal.Layer((thud, 1.0), (helmet, 0.35), (click, 0.3));
        });
        yield return ClipDefinition.Effect("ghostLanding1", c => Ghostly(c, Impacts.Thud(c, 0.5, 0.5, 3000), 5000));
        yield return ClipDefinition.Effect("ghostLanding2", c => Ghostly(c, Impacts.Thud(c, 0.5, 0.2, 1400), 3000));
        // The thud is held at 0.8 so the rattle leads; on stone the bones are also pitched lower,
        // 600 to 1300 Hz instead of the default 700 to 1600.
        yield return ClipDefinition.Effect("skeletonIce", c => Signal.Layer((Impacts.Thud(c, 0.7, 1.0, 2800), 0.8), (Impacts.Rattle(c, 0.25, 14), 1.0)));
        yield return ClipDefinition.Effect("skeletonStone", c => Signal.Layer((Impacts.Thud(c, 0.7, 0.3, 1400), 0.8), (Impacts.Rattle(c, 0.25, 14, 600, 1300), 1.0)));
    }

    /// <summary>Two feet, one just after the other.</summary>
    private static float[] Steps(SynthContext c, double apartSeconds, Func<float[]> step)
    {
        float[] first = step();
        float[] second = step();
        // Sized for whichever step ends last, counting the second one's delay: two 0.19 s steps
        // 0.045 s apart need 0.235 s.
        var output = new float[Math.Max(first.Length, second.Length + c.Samples(apartSeconds))];
        Signal.AddAtPeak(output, first, 0, 1.0);
        Signal.AddAtPeak(output, second, c.Samples(apartSeconds), 0.75);
        return output;
    }

    /// <summary>Four soft pads landing in a quick patter.</summary>
    private static float[] Paws(SynthContext c, Func<float[]> pad)
    {
        double[] at = { 0, 0.03, 0.075, 0.1 };
        // The last pad starts at 0.1 s, which leaves 0.25 s for it to ring; a much longer pad
        // would need a longer buffer.
        var output = new float[c.Samples(0.35)];
        for (int k = 0; k < at.Length; k++)
        {
            // Calling pad on each pass renders every paw afresh, and the last two land softer than
            // the first two.
            Signal.AddAtPeak(output, pad(), c.Samples(at[k]), k < 2 ? 1.0 : 0.7);
        }

        return output;
    }

    /// <summary>A hard heel: a short, high wooden click.</summary>
    private static float[] Heel(SynthContext c, double hz) => Impacts.Wood(c, hz, 0.035);

    /// <summary>Armour plates knocking together.</summary>
    private static float[] Clank(SynthContext c, double hz)
    {
        // The second plate is higher by an uneven ratio and rings for less time: 430 Hz is
        // answered by about 589 Hz, with decays of 0.35 and 0.25 s.
        return Signal.Sequence(c.SampleRate, -0.3, Impacts.Metal(c, hz, 0.35, 0.6), Impacts.Metal(c, hz * 1.37, 0.25, 0.5));
    }

    /// <summary>A landing that barely touches: soft thud, a breath of air and a cold shimmer.</summary>
    private static float[] Ghostly(SynthContext c, float[] thud, double shimmerHz)
    {
        // The air is mixed above the thud, 1.0 against 0.7, which keeps the landing light.
        float[] air = Airs.Whoosh(c, 0.4, 200, 900, 1.0);
        float[] shimmer = Bells.Sparkle(c, 0.3, 6, shimmerHz * 0.6, shimmerHz);
        return Signal.Layer((thud, 0.7), (air, 1.0), (shimmer, 0.25));
    }
}
