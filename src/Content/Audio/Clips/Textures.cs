using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>Long, many-grained building blocks: rumbles, clatter, fire, shattering, creaks, radio.</summary>
internal static class Textures
{
    /// <summary>A deep rumble: brown noise under a moving low-pass, with boulders thumping in it.</summary>
    public static float[] Rumble(SynthContext c, double seconds, Contour cutoffHz, Contour loudness, int boulders = 12)
    {
        float[] roar = c.Noise(NoiseColor.Brown, seconds);
        Biquad.Sweep(roar, FilterType.LowPass, cutoffHz, 0.8, c.SampleRate);
        float[] hiss = c.Noise(NoiseColor.Pink, seconds);
        Biquad.Sweep(hiss, FilterType.BandPass, cutoffHz.Scaled(3), 0.8, c.SampleRate);
        float[] hits = new float[c.Samples(seconds)];
        Scatter.Add(hits, c, 0, seconds * 0.9, boulders, g => Impacts.Thump(c, g.Range(90, 160), g.Range(35, 55), g.Range(0.15, 0.35)), 0.3, 1);
        float[] rumble = Signal.Layer((roar, 1.0), (hiss, 0.2), (hits, 0.7));
        Signal.Shape(rumble, loudness, c.SampleRate);
        return rumble;
    }

    /// <summary>Small stones tumbling: knocks of random pitch, crowded at the start.</summary>
    public static float[] Clatter(SynthContext c, double seconds, int count, double lowHz = 300, double highHz = 900)
    {
        var output = new float[c.Samples(seconds + 0.15)];
        Scatter.Add(output, c, 0, seconds, count, g => Impacts.Knock(c, g.Range(lowHz, highHz), g.Range(0.04, 0.09), 0.8), 0.25, 1, 1.7);
        return output;
    }

    /// <summary>Fire: a roaring swell of filtered noise full of crackles.</summary>
    public static float[] Fire(SynthContext c, double seconds, double crackleRate = 40)
    {
        float[] roar = c.Noise(NoiseColor.Pink, seconds);
        Biquad.Sweep(roar, FilterType.LowPass, Contour.Pitch((0, 300), (seconds * 0.2, 1800), (seconds, 500)), 0.9, c.SampleRate);
        float[] crackle = new float[c.Samples(seconds)];
        Scatter.Add(crackle, c, 0, seconds * 0.95, (int)(crackleRate * seconds), g => Impacts.Burst(c, FilterType.HighPass, g.Range(1500, 4000), 0.8, g.Range(0.002, 0.008)), 0.2, 1);
        float[] fire = Signal.Layer((roar, 1.0), (crackle, 0.6));
        Signal.Shape(fire, Contour.Points((0, 0), (seconds * 0.12, 1), (seconds * 0.5, 0.7), (seconds, 0)), c.SampleRate);
        return fire;
    }

    /// <summary>Glass or ice shattering: a noise crash and a shower of high, short pings.</summary>
    public static float[] Shatter(SynthContext c, double seconds, int shards, double lowHz = 2000, double highHz = 8000)
    {
        float[] crash = Impacts.Burst(c, FilterType.HighPass, 1800, 0.7, seconds * 0.35);
        float[] shower = new float[c.Samples(seconds + 0.15)];
        Scatter.Add(shower, c, 0, seconds, shards, g => c.Modes(0.12, new Mode(g.Range(lowHz, highHz), 1, g.Range(0.03, 0.1)), new Mode(g.Range(lowHz, highHz), 0.5, g.Range(0.02, 0.06))), 0.25, 1, 1.8);
        return Signal.Layer((crash, 1.0), (shower, 0.8));
    }

    /// <summary>
    /// A creak: stick-slip friction, a train of pulses at an irregular low rate, ringing a
    /// couple of resonances, as ice or wood under strain.
    /// </summary>
    public static float[] Creak(SynthContext c, double seconds, Contour rateHz, double resonanceHz = 900)
    {
        var pulses = new float[c.Samples(seconds)];
        NoiseSource r = c.NewNoise();
        double phase = 0;
        for (int i = 0; i < pulses.Length; i++)
        {
            double t = i / (double)c.SampleRate;
            phase += rateHz.At(t) * (1 + 0.35 * r.NextSigned()) / c.SampleRate;
            if (phase >= 1)
            {
                phase -= 1;
                pulses[i] = (float)r.Range(0.5, 1);
            }
        }

        float[] a = Biquad.Filtered(pulses, FilterType.BandPass, resonanceHz, 12, c.SampleRate);
        float[] b = Biquad.Filtered(pulses, FilterType.BandPass, resonanceHz * 2.3, 10, c.SampleRate);
        float[] creak = Signal.Layer((a, 1.0), (b, 0.6));
        Signal.Shape(creak, Contour.Points((0, 0), (seconds * 0.2, 1), (seconds * 0.7, 0.8), (seconds, 0)), c.SampleRate);
        return creak;
    }

    /// <summary>A helmet radio: narrow band, a little overdrive, static under it.</summary>
    public static float[] Radio(SynthContext c, float[] voice, double staticLevel = 0.08)
    {
        float[] radio = Signal.Resize(voice, voice.Length + c.Samples(0.05));
        double peak = Signal.Peak(radio);
        if (peak > 0)
        {
            Signal.Scale(radio, 1 / peak);
        }

        Biquad.Apply(radio, FilterType.HighPass, 420, 0.8, c.SampleRate);
        Signal.Saturate(radio, 3);
        float[] hiss = c.NewNoise().Render(NoiseColor.White, radio.Length);
        Signal.Add(radio, hiss, 0, staticLevel);

        // band-limit after the overdrive, which would otherwise spray harmonics above the band
        Biquad.Apply(radio, FilterType.LowPass, 2800, 0.8, c.SampleRate);
        Biquad.Apply(radio, FilterType.LowPass, 2800, 0.8, c.SampleRate);
        Biquad.Apply(radio, FilterType.HighPass, 380, 0.7, c.SampleRate);
        return radio;
    }

    /// <summary>The short squelch beep a radio gives at the end of a transmission.</summary>
    public static float[] RadioBeep(SynthContext c, double hz = 2000)
    {
        float[] beep = c.Tone(Waveform.Sine, Contour.Constant(hz), 0.07);
        Signal.Fade(beep, c.SampleRate, 0.004, 0.01);
        return beep;
    }
}
