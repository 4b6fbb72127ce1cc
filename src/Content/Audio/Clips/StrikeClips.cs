/*
 * Yields the recipes for hammer swings and for hits on stone and on ice, most of them a weighted
 * mix of short impact sounds with one layer that gives the hammer its character. The lambdas run
 * only when SoundBank renders a clip, possibly alongside others on different threads, so they
 * share no buffers. The helpers below serve those recipes: Shaped lets an in-place gain change sit
 * inside an expression, Squeak and ToyRattle make the toy sounds, and WithSqueak places a squeak
 * just after a hit.
 */
using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>Hammer swings and the hammer biting stone or ice, per hammer material.</summary>
internal static class StrikeClips
{
    public static IEnumerable<ClipDefinition> Definitions()
    {
        // swings
        yield return ClipDefinition.Effect("appearance1", c => Airs.Whoosh(c, 0.34, 320, 1500, 1.3));
        // The whistle falls an octave, from 1500 to 750 Hz, and its swell reaches silence at 0.24
        // s, before the 0.28 s whoosh is over.
        yield return ClipDefinition.Effect("hammerFiu", c => Signal.Layer(
            (Airs.Whoosh(c, 0.28, 500, 2600, 2.0), 1.0),
            (Shaped(c, Airs.Whistle(c, Contour.Pitch((0, 1500), (0.22, 750)), 0.24), Voices.Swell(0.06, 0.24, 0.7, 0.4)), 0.35)));
        yield return ClipDefinition.Effect("clownHit", c =>
        {
            float[] whoosh = Airs.Whoosh(c, 0.32, 320, 1500, 1.3);
            // Slides upward, opposite to the falling whistle of hammerFiu, and lasts 0.02 s longer
            // than the whoosh so its end is heard alone.
            float[] slide = Shaped(c, Airs.Whistle(c, Contour.Pitch((0, 520), (0.3, 1500)), 0.34, 0.15), Voices.Swell(0.04, 0.34, 0.9, 0.2));
            return Signal.Layer((whoosh, 0.8), (slide, 0.8));
        });

        // hammer on stone: dull knocks
        yield return ClipDefinition.Effect("hitStone", c => Signal.Layer((Impacts.Knock(c, 150, 0.16), 1.0), (Textures.Clatter(c, 0.15, 3, 500, 900), 0.2)));
        yield return ClipDefinition.Effect("stoneHitStone", c => Signal.Layer((Impacts.Knock(c, 300, 0.1, 0.9), 1.0), (Impacts.Burst(c, FilterType.BandPass, 2800, 1.2, 0.01), 0.6)));
        yield return ClipDefinition.Effect("sausageHitStone", c => Signal.Layer((Impacts.Squish(c, 0.18), 1.0), (Impacts.Knock(c, 120, 0.1, 0.2), 0.5)));
        yield return ClipDefinition.Effect("woodHitStone", c => Signal.Layer((Impacts.Wood(c, 520, 0.09), 1.0), (Impacts.Knock(c, 140, 0.12, 0.4), 0.6)));
        yield return ClipDefinition.Effect("axeHitsStone", c => Signal.Layer(
            (Impacts.Metal(c, 1250, 0.28, 0.8), 0.75),
            (Impacts.Knock(c, 160, 0.12, 0.6), 0.8),
            (Bells.Sparkle(c, 0.1, 4, 4000, 8000), 0.25)));
        yield return ClipDefinition.Effect("clownHammerHitStone2", c => WithSqueak(c, Impacts.Knock(c, 160, 0.1, 0.3), Squeak(c, 0.2, 900, 1400)));
        yield return ClipDefinition.Effect("babyHammerHitStone", c => Signal.Layer((Impacts.Knock(c, 220, 0.08, 0.3), 0.7), (ToyRattle(c, 0.22), 1.0)));
        yield return ClipDefinition.Effect("ghostHammerStone", c =>
        {
            // Fixes the whole clip at 0.9 s before the reverb, which needs the empty space after
            // the knock to write its tail into.
            float[] knock = Signal.Resize(Impacts.Knock(c, 140, 0.14), c.Samples(0.9));
            Reverb.Apply(knock, c.SampleRate, 0.8, 0.7, 1.5, 2500);
            // Mixed in after the reverb, so the moan stays dry. With a release fraction of 0.6 it
            // starts fading early: 1 at 0.05 s, 0.6 at 0.28 s, silent at 0.7 s.
            float[] moan = Shaped(c, c.Tone(Waveform.Sine, Contour.Pitch((0, 520), (0.7, 380)), 0.7), Voices.Swell(0.05, 0.7, 0.6, 0.6));
            return Signal.Layer((knock, 1.0), (moan, 0.18));
        });
        yield return ClipDefinition.Effect("skeletonLegStone", c => Signal.Layer((Impacts.Bone(c, 950), 1.0), (Impacts.Knock(c, 170, 0.09, 0.5), 0.6), (Impacts.Rattle(c, 0.1, 4), 0.35)));

        // hammer on ice: crisp cracks
        yield return ClipDefinition.Effect("hitIce", c => Impacts.Crack(c, 1.0, 0.09, 10));
        yield return ClipDefinition.Effect("hitIceHammer", c => Signal.Layer((Impacts.Crack(c, 0.95, 0.12, 16), 1.0), (Impacts.Thump(c, 220, 110, 0.06), 0.35)));
        yield return ClipDefinition.Effect("hitIce2", c => Signal.Layer((Impacts.Crack(c, 1.1, 0.08, 8), 1.0), (Impacts.Metal(c, 2100, 0.18, 0.6), 0.3)));
        yield return ClipDefinition.Effect("iceHitWood", c => Signal.Layer((Impacts.Wood(c, 620, 0.07), 0.8), (Impacts.Crack(c, 0.9, 0.07, 6), 0.8)));
        yield return ClipDefinition.Effect("woodHitIce2", c => Signal.Layer((Impacts.Wood(c, 460, 0.08), 0.8), (Impacts.Crack(c, 0.85, 0.09, 9), 0.8)));
        yield return ClipDefinition.Effect("clownHammer", c => WithSqueak(c, Impacts.Crack(c, 1.0, 0.07, 6), Squeak(c, 0.18, 1200, 1800)));
        yield return ClipDefinition.Effect("hitIceBaby", c => Signal.Layer((Impacts.Crack(c, 1.1, 0.05, 5), 0.7), (ToyRattle(c, 0.2), 1.0)));
        yield return ClipDefinition.Effect("spacemanHammerIce", c =>
        {
            // Rises from zero in 5 ms, since starting a square wave at full level would click,
            // then fades out over the rest of the 0.16 s.
            float[] zap = Shaped(c, c.Tone(Waveform.Square, Contour.Pitch((0, 2400), (0.16, 380)), 0.16), Contour.Points((0, 0), (0.005, 1), (0.16, 0)));
            // Tames the square wave's odd harmonics. At 2400 Hz the next one, 7200 Hz, lies well
            // above the cutoff; by 380 Hz those up to the ninth (3420 Hz) lie below it, so the zap
            // gets buzzier as it drops.
            Biquad.Apply(zap, FilterType.LowPass, 3500, 0.8, c.SampleRate);
            return Signal.Layer((Impacts.Crack(c, 1.0, 0.08, 8), 1.0), (zap, 0.45));
        });
        yield return ClipDefinition.Effect("chainHitIce", c =>
        {
            // Longer than the 0.16 s over which the links are scattered, leaving the late ones
            // room to ring.
            var links = new float[c.Samples(0.35)];
            Scatter.Add(links, c, 0, 0.16, 7, g => Impacts.Metal(c, g.Range(1600, 2800), g.Range(0.08, 0.14), 0.7), 0.4, 1, 1.4);
            return Signal.Layer((Impacts.Crack(c, 1.0, 0.08, 8), 1.0), (links, 0.6));
        });
        yield return ClipDefinition.Effect("skeletonLegIce", c => Signal.Layer((Impacts.Bone(c, 1050), 1.0), (Impacts.Crack(c, 1.0, 0.07, 6), 0.8)));
    }

    /// <summary>
    /// Changes the array it is given and returns that same array, so pass a fresh buffer, not one
    /// still needed unshaped. The gain's times are in seconds from the start of the signal.
    /// </summary>
    public static float[] Shaped(SynthContext c, float[] signal, Contour gain)
    {
        Signal.Shape(signal, gain, c.SampleRate);
        return signal;
    }

    /// <summary>The hit, and the toy hammer squeaking a moment into it.</summary>
    private static float[] WithSqueak(SynthContext c, float[] hit, float[] squeak)
    {
        int at = c.Samples(0.03);
        // Either sound may end last, and the squeak's delay counts towards its end: a 0.2 s squeak
        // needs 0.23 s even when the hit is shorter.
        var output = new float[Math.Max(hit.Length, at + squeak.Length)];
        Signal.AddAtPeak(output, hit, 0, 1.0);
        Signal.AddAtPeak(output, squeak, at, 0.8);
        return output;
    }

    /// <summary>A rubber squeeze toy: a nasal tone bending up and back, with a buzz.</summary>
    public static float[] Squeak(SynthContext c, double seconds, double lowHz, double highHz)
    {
        // For 0.2 s, 900 and 1400 Hz the pitch climbs to 1400 Hz at 0.07 s, then sags to 1190 Hz
        // at the end, not all the way back to 900.
        Contour pitch = Contour.Pitch((0, lowHz), (seconds * 0.35, highHz), (seconds, highHz * 0.85));
        float[] tone = c.Tone(Waveform.Square, pitch, seconds);
        // The band follows the pitch at 1.5 times its frequency, between the square wave's
        // fundamental and its third harmonic, so the tone colour holds steady through the bend.
        Biquad.Sweep(tone, FilterType.BandPass, pitch.Scaled(1.5), 2, c.SampleRate);
        // Shaped after the filter, so that whatever the filter does to the edges, the squeak still
        // starts and ends in silence.
        Signal.Shape(tone, Voices.Swell(0.01, seconds, 0.8, 0.3), c.SampleRate);
        return tone;
    }

    /// <summary>A baby's rattle: beads flung around inside a hollow toy.</summary>
    public static float[] ToyRattle(SynthContext c, double seconds)
    {
        // The extra 0.05 s lets a bead struck near the end finish. The bead count stays at 22
        // whatever the length, so a shorter rattle is a denser one: about 110 a second at 0.2 s.
        var beads = new float[c.Samples(seconds + 0.05)];
        Scatter.Add(beads, c, 0, seconds, 22, g => Impacts.Tick(c, g.Range(2600, 4800), 0.012), 0.3, 1, 1.3);
        return beads;
    }
}
