/*
 * Supplies the sounds of dangers on the mountain as named recipes. Each recipe renders separate
 * layers, such as impact, debris, air or rumble, and then mixes them in one of two ways:
 * Signal.Layer when the parts start together, or an output buffer filled through AddAtPeak when
 * they start at different times. Such a buffer must be long enough for the latest part. Spare
 * silence at its end does no harm, because the clips are all Effects and mastering trims their
 * tails.
 */
using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>Spikes, eagles, icicles, avalanches, fire, falling stones, breaking ice, caves, the volcano.</summary>
internal static class HazardClips
{
    public static IEnumerable<ClipDefinition> Definitions()
    {
        yield return ClipDefinition.Effect("bodyHitSpikes2", c =>
        {
            float[] thud = Impacts.Thud(c, 1.3, 0.8, 1800);
            // The metal ring and the band-passed scrape stay well below the thud, so the body is
            // heard first and the spikes colour it.
            float[] shing = Impacts.Metal(c, 1700, 0.35, 1.0);
            float[] scrape = Impacts.Burst(c, FilterType.BandPass, 4500, 2, 0.2);
            return Signal.Layer((thud, 1.0), (shing, 0.45), (scrape, 0.3));
        });
        // Look-ups in the catalogue are case-sensitive, so the capital H is part of this clip's
        // name.
        yield return ClipDefinition.Effect("HammerHitSpikes", c => Signal.Layer((Impacts.Metal(c, 1900, 0.4, 1.0), 1.0), (Impacts.Crack(c, 1.0, 0.05, 4), 0.45)));
        yield return ClipDefinition.Effect("eagleHitAndCry", c =>
        {
            float[] hit = Impacts.Thud(c, 0.8, 0.2, 1500);
            float[] wings = Flaps(c, 3, 0.07);
            float[] cry = c.Voice(new FormantVoice
            {
                Seconds = 0.75,
                Pitch = Contour.Pitch((0, 1500), (0.08, 2100), (0.75, 1350)),
                Vowels = new VowelPath((0, Vowel.I), (0.3, Vowel.E)),
                Loudness = Voices.Swell(0.02, 0.75, 0.8, 0.45),
                FormantScale = 2.4,
                Roughness = 0.3,
                VibratoDepth = 0.04,
                VibratoHz = 13,
                Breathiness = 0.2,
                SourceCutoffHz = 5000,
            });
            // The cry starts at 0.08 s and lasts 0.75 s, ending at 0.83 s inside the 0.9 s buffer.
            // The small delays let the hit speak first, then the wings, then the cry, which
            // carries the most weight.
            var output = new float[c.Samples(0.9)];
            Signal.AddAtPeak(output, hit, 0, 0.7);
            Signal.AddAtPeak(output, wings, c.Samples(0.02), 0.4);
            Signal.AddAtPeak(output, cry, c.Samples(0.08), 1.0);
            return output;
        });
        yield return ClipDefinition.Effect("eagleHitBody", c => Signal.Layer((Impacts.Thud(c, 1.0, 0.3, 1500), 1.0), (Flaps(c, 4, 0.075), 0.6)));
        yield return ClipDefinition.Effect("hitIcicleHammer", c => Signal.Layer((Impacts.Crack(c, 1.1, 0.08, 10), 1.0), (Textures.Shatter(c, 0.35, 24), 0.6)));
        yield return ClipDefinition.Effect("icicleDestroy", c => Signal.Layer(
            (Impacts.Thump(c, 180, 70, 0.12), 0.6),
            (Textures.Shatter(c, 0.6, 40), 1.0),
            (Impacts.Crunch(c, 0.3, 40, 3000), 0.4)));
        yield return ClipDefinition.Effect("musicIcicle", c =>
        {
            // a falling run of glassy notes: the icicle is loose and coming down
            int[] run = { 100, 98, 95, 93, 91, 88, 86 };
            // Seven notes, 0.055 s apart, fall from about 2637 Hz (note 100) to about 1175 Hz
            // (note 86). The last one starts at 0.33 s and decays over 0.6 s instead of 0.35, so
            // the run ends on a ring.
            float[] notes = Bells.Arpeggio(c, run, 0.055, 0.35, 0.6);
            // The whistle slides down from 2200 to 900 Hz alongside the notes, and is mixed in at
            // only 0.2 so that the tune stays in front.
            float[] whistle = StrikeClips.Shaped(c, Airs.Whistle(c, Contour.Pitch((0, 2200), (0.7, 900)), 0.7, 0.3), Voices.Swell(0.1, 0.7, 0.7, 0.3));
            return Signal.Layer((notes, 1.0), (whistle, 0.2));
        });
        yield return ClipDefinition.Effect("avalanche", c =>
        {
            Contour cutoff = Contour.Pitch((0, 160), (1.0, 520), (2.6, 420), (3.6, 180));
            // Shared by the rumble and the snow hiss, so both swell and fade as one mass. It peaks
            // at 1.2 s, just after the cutoff peaks at 1.0 s, and the contours and both noises
            // must keep the same 3.6 s length.
            Contour loudness = Contour.Points((0, 0), (0.7, 0.8), (1.2, 1), (2.6, 0.8), (3.6, 0));
            float[] rumble = Textures.Rumble(c, 3.6, cutoff, loudness, 22);
            float[] snow = c.Noise(NoiseColor.Pink, 3.6);
            Biquad.Apply(snow, FilterType.BandPass, 1800, 0.6, c.SampleRate);
            Signal.Shape(snow, loudness, c.SampleRate);
            return Signal.Layer((rumble, 1.0), (snow, 0.07));
        });
        yield return ClipDefinition.Effect("avalancheStart", c =>
        {
            float[] crack = Signal.Layer((Impacts.Crack(c, 0.6, 0.2, 20), 1.0), (Impacts.Thump(c, 110, 40, 0.5), 0.8));
            float[] build = Textures.Rumble(c, 1.6, Contour.Pitch((0, 120), (1.6, 450)), Contour.Points((0, 0), (1.3, 1), (1.6, 0)), 8);
            // The build-up starts at 0.1 s and lasts 1.6 s, which fills the 1.7 s buffer exactly.
            // Lengthening the build means lengthening the buffer too. Its loudness peaks 1.3 s in,
            // at 1.4 s of the clip.
            var output = new float[c.Samples(1.7)];
            Signal.AddAtPeak(output, crack, 0, 1.0);
            Signal.AddAtPeak(output, build, c.Samples(0.1), 0.8);
            return output;
        });
        yield return ClipDefinition.Effect("flame1", c => Signal.Layer((Textures.Fire(c, 1.2, 45), 1.0), (Airs.Whoosh(c, 0.35, 200, 900, 0.9), 0.6)));
        // The three falls differ in length and in the count passed to Clatter (16, 24 and 11), so
        // they do not sound like one clip repeated.
        yield return ClipDefinition.Effect("stonesFall0", c => Textures.Clatter(c, 0.9, 16));
        yield return ClipDefinition.Effect("stonesFall1", c => Textures.Clatter(c, 1.2, 24, 250, 800));
        yield return ClipDefinition.Effect("stonesFall2", c => Textures.Clatter(c, 0.7, 11, 350, 1000));
        yield return ClipDefinition.Effect("iceBreaks3", c =>
        {
            // the first warning: ice groans and starts to split
            float[] creak = Textures.Creak(c, 0.6, Contour.Points((0, 25), (0.3, 60), (0.6, 35)), 950);
            var cracks = new float[c.Samples(0.7)];
            // The lambda is given its own random source g and draws a new value between 0.8 and
            // 1.1 for each crack, so the five cracks are not copies of one another.
            Scatter.Add(cracks, c, 0.05, 0.55, 5, g => Impacts.Crack(c, g.Range(0.8, 1.1), 0.04, 3), 0.3, 1);
            return Signal.Layer((creak, 0.8), (cracks, 1.0));
        });
        yield return ClipDefinition.Effect("iceBreaks4", c =>
        {
            float[] split = Signal.Layer((Impacts.Crack(c, 0.8, 0.18, 24), 1.0), (Impacts.Thump(c, 160, 60, 0.25), 0.6));
            float[] shatter = Textures.Shatter(c, 0.6, 36, 1500, 6000);
            float[] chunks = Textures.Clatter(c, 0.5, 8, 400, 1200);
            // The split comes first, the shatter follows 0.02 s later and the chunks land from
            // 0.25 s, so cause comes before debris. The chunks end by about 0.75 s, and the rest
            // of the 1.1 s is room for ringing.
            var output = new float[c.Samples(1.1)];
            Signal.AddAtPeak(output, split, 0, 1.0);
            Signal.AddAtPeak(output, shatter, c.Samples(0.02), 0.7);
            Signal.AddAtPeak(output, chunks, c.Samples(0.25), 0.4);
            return output;
        });
        yield return ClipDefinition.Effect("intoCave", c =>
        {
            // The 0.6 s whoosh is lengthened to 1.4 s before mixing because the reverb works in
            // place on the buffer. Without the extra 0.8 s the echo would have nowhere to ring
            // out.
            float[] whoosh = Signal.Resize(Airs.Whoosh(c, 0.6, 200, 900, 1.0), c.Samples(1.4));
            float[] wind = Airs.Wind(c, 1.2, 420);
            Signal.Shape(wind, Voices.Swell(0.3, 1.2, 0.6, 0.4), c.SampleRate);
            float[] cave = Signal.Layer((whoosh, 1.0), (wind, 0.4));
            Reverb.Apply(cave, c.SampleRate, 1.1, 0.6, 1.6, 2500);
            return cave;
        });
        yield return ClipDefinition.Effect(SoundBank.VolcanoClip, c =>
        {
            float[] boom = Signal.Layer((Impacts.Thump(c, 90, 32, 0.9), 1.0), (Impacts.Burst(c, FilterType.LowPass, 250, 0.8, 0.5, NoiseColor.Brown), 0.7));
            float[] rumble = Textures.Rumble(c, 2.6, Contour.Pitch((0, 300), (2.6, 120)), Contour.Points((0, 0), (0.1, 1), (2.6, 0)), 10);
            float[] fire = Textures.Fire(c, 2.2, 60);
            float[] stones = Textures.Clatter(c, 1.2, 10, 300, 900);
            // The rumble, at 2.6 s, is the longest layer and fits in the 2.8 s buffer. Boom and
            // rumble start at once, fire follows at 0.05 s, and stones wait until 0.8 s, as debris
            // thrown up needs time to come down.
            var output = new float[c.Samples(2.8)];
            Signal.AddAtPeak(output, boom, 0, 1.0);
            Signal.AddAtPeak(output, rumble, 0, 0.7);
            Signal.AddAtPeak(output, fire, c.Samples(0.05), 0.6);
            Signal.AddAtPeak(output, stones, c.Samples(0.8), 0.3);
            return output;
        });
    }

    /// <summary>Wing beats: short swells of low air, <paramref name="apartSeconds"/> apart.</summary>
    private static float[] Flaps(SynthContext c, int count, double apartSeconds)
    {
        // The extra 0.15 s leaves room for the last 0.09 s flap: three beats 0.07 s apart start at
        // 0, 0.07 and 0.14 s and end at 0.23 s, inside 0.36 s. Beats overlap when they are closer
        // than 0.09 s.
        var output = new float[c.Samples(count * apartSeconds + 0.15)];
        for (int k = 0; k < count; k++)
        {
            float[] flap = Airs.Whoosh(c, 0.09, 250, 1100, 0.9);
            // Each beat is 0.15 weaker than the one before: 1, 0.85, 0.7, 0.55. The weight stays
            // above zero for up to seven beats, so keep count within that.
            Signal.AddAtPeak(output, flap, c.Samples(k * apartSeconds), 1 - 0.15 * k);
        }

        return output;
    }
}
