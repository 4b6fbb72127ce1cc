using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>Struck-surface building blocks: knocks, cracks, thuds, crunches, wood, metal, bone.</summary>
internal static class Impacts
{
    /// <summary>A sine body whose pitch drops fast: the weight behind a landing or a knock.</summary>
    public static float[] Thump(SynthContext c, double startHz, double endHz, double decaySeconds)
    {
        double seconds = decaySeconds * 1.1;
        float[] body = c.Tone(Waveform.Sine, Contour.Pitch((0, startHz), (Math.Min(0.05, seconds * 0.4), endHz), (seconds, endHz * 0.9)), seconds);
        ExpEnvelope.Apply(body, c.SampleRate, 0.002, decaySeconds);
        return body;
    }

    /// <summary>A short band of noise with a sharp onset.</summary>
    public static float[] Burst(SynthContext c, FilterType type, double hz, double q, double decaySeconds, NoiseColor color = NoiseColor.White)
    {
        float[] noise = c.Noise(color, decaySeconds * 1.1);
        Biquad.Apply(noise, type, hz, q, c.SampleRate);
        ExpEnvelope.Apply(noise, c.SampleRate, 0.0008, decaySeconds);
        return noise;
    }

    /// <summary>A dull knock on stone: low thump, a little grit, a few damped low resonances.</summary>
    public static float[] Knock(SynthContext c, double hz, double decaySeconds = 0.14, double grit = 0.5)
    {
        float[] body = Thump(c, hz * 1.7, hz, decaySeconds);
        float[] thock = c.Modes(decaySeconds, new Mode(hz * 2.1, 1, decaySeconds * 0.5), new Mode(hz * 3.7, 0.6, decaySeconds * 0.3), new Mode(hz * 5.3, 0.3, decaySeconds * 0.2));
        float[] dust = Burst(c, FilterType.BandPass, hz * 6, 0.9, decaySeconds * 0.35);
        return Signal.Layer((body, 1.0), (thock, 0.45), (dust, 0.5 * grit + 0.05));
    }

    /// <summary>A crisp crack of ice: a snap of bright noise, glassy pings and a few crackles after.</summary>
    public static float[] Crack(SynthContext c, double brightness = 1, double decaySeconds = 0.09, int crackles = 10)
    {
        double seconds = decaySeconds + 0.15;
        float[] snap = Burst(c, FilterType.HighPass, 2200 * brightness, 0.7, decaySeconds * 0.5);
        float[] click = Burst(c, FilterType.BandPass, 4200 * brightness, 1.2, 0.012);
        NoiseSource r = c.NewNoise();
        var pings = new Mode[4];
        for (int k = 0; k < pings.Length; k++)
        {
            pings[k] = new Mode(r.Range(2600, 6200) * brightness, r.Range(0.4, 1), r.Range(0.05, 0.12) * decaySeconds / 0.09);
        }

        float[] glass = c.Modes(seconds, pings);
        float[] tail = new float[c.Samples(seconds)];
        Scatter.Add(tail, c, 0.006, decaySeconds + 0.06, crackles, g => Burst(c, FilterType.BandPass, g.Range(2500, 6000) * brightness, 2, 0.004), 0.3, 1, 2.2);
        float[] crack = Signal.Layer((snap, 1.0), (click, 0.7), (glass, 0.35), (tail, 0.3));
        return crack;
    }

    /// <summary>Snow and ice crunch: many tiny grains of band-passed noise, thinning out.</summary>
    public static float[] Crunch(SynthContext c, double seconds, int grains = 60, double centerHz = 2500)
    {
        float[] output = new float[c.Samples(seconds)];
        Scatter.Add(output, c, 0, seconds * 0.85, grains, g => Burst(c, FilterType.BandPass, centerHz * g.Range(0.5, 1.8), 1.5, g.Range(0.003, 0.012)), 0.3, 1, 1.6);
        float[] bed = Burst(c, FilterType.BandPass, centerHz * 0.6, 0.8, seconds * 0.5);
        return Signal.Layer((output, 1.0), (bed, 0.35));
    }

    /// <summary>A crunchy landing: a low thud with a crunch of snow on top.</summary>
    public static float[] Thud(SynthContext c, double weight = 1, double crunch = 1, double crunchHz = 2300)
    {
        float[] body = Thump(c, 170 / Math.Sqrt(weight), 72 / Math.Sqrt(weight), 0.14 + 0.06 * weight);
        float[] low = Burst(c, FilterType.LowPass, 380, 0.7, 0.09, NoiseColor.Pink);
        float[] snow = Crunch(c, 0.12 + 0.05 * weight, (int)(35 + 20 * weight), crunchHz);
        return Signal.Layer((body, 1.0), (low, 0.5), (snow, 0.55 * crunch));
    }

    /// <summary>A wooden tock: a handful of short, slightly inharmonic resonances and a click.</summary>
    public static float[] Wood(SynthContext c, double hz, double decaySeconds = 0.09)
    {
        float[] tone = c.Modes(decaySeconds * 1.2, new Mode(hz, 1, decaySeconds), new Mode(hz * 2.57, 0.55, decaySeconds * 0.6), new Mode(hz * 4.21, 0.3, decaySeconds * 0.4), new Mode(hz * 6.3, 0.15, decaySeconds * 0.3));
        float[] click = Burst(c, FilterType.BandPass, hz * 4, 1, 0.006);
        return Signal.Layer((tone, 1.0), (click, 0.5));
    }

    /// <summary>Metal: the inharmonic partials of a free bar, ringing longer than wood.</summary>
    public static float[] Metal(SynthContext c, double hz, double decaySeconds = 0.4, double brightness = 1)
    {
        float[] tone = c.Modes(decaySeconds * 1.2,
            new Mode(hz, 1, decaySeconds),
            new Mode(hz * 2.76, 0.7 * brightness, decaySeconds * 0.7),
            new Mode(hz * 5.40, 0.45 * brightness, decaySeconds * 0.5),
            new Mode(hz * 8.93, 0.3 * brightness, decaySeconds * 0.35),
            new Mode(hz * 1.5 + 7, 0.25, decaySeconds * 0.8));
        float[] hit = Burst(c, FilterType.HighPass, 3000, 0.7, 0.01);
        return Signal.Layer((tone, 1.0), (hit, 0.6));
    }

    /// <summary>Dry bone: a hollow, high, very short tock.</summary>
    public static float[] Bone(SynthContext c, double hz)
    {
        float[] tone = c.Modes(0.07, new Mode(hz, 1, 0.045), new Mode(hz * 2.7, 0.5, 0.03), new Mode(hz * 5.1, 0.25, 0.02));
        float[] click = Burst(c, FilterType.BandPass, hz * 3, 1.5, 0.004);
        return Signal.Layer((tone, 1.0), (click, 0.6));
    }

    /// <summary>A rattle of bones: many bone tocks in quick succession.</summary>
    public static float[] Rattle(SynthContext c, double seconds, int count, double lowHz = 700, double highHz = 1600)
    {
        var output = new float[c.Samples(seconds + 0.08)];
        Scatter.Add(output, c, 0, seconds, count, g => Bone(c, g.Range(lowHz, highHz)), 0.4, 1, 1.3);
        return output;
    }

    /// <summary>A soft wet smack (sausage, paws): a low squelch with a falling filter.</summary>
    public static float[] Squish(SynthContext c, double seconds = 0.16)
    {
        float[] wet = c.Noise(NoiseColor.Pink, seconds);
        Biquad.Sweep(wet, FilterType.BandPass, Contour.Glide(1400, 260, seconds), 2.5, c.SampleRate);
        ExpEnvelope.Apply(wet, c.SampleRate, 0.002, seconds * 0.8);
        float[] body = Thump(c, 180, 80, seconds * 0.8);
        return Signal.Layer((wet, 1.0), (body, 0.7));
    }

    /// <summary>A tiny tick, for buttons.</summary>
    public static float[] Tick(SynthContext c, double hz, double decaySeconds = 0.02)
    {
        float[] tone = c.Modes(decaySeconds * 1.3, new Mode(hz, 1, decaySeconds), new Mode(hz * 2.3, 0.35, decaySeconds * 0.5));
        float[] click = Burst(c, FilterType.HighPass, 2500, 0.7, 0.003);
        return Signal.Layer((tone, 1.0), (click, 0.5));
    }
}
