using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>Moving-air building blocks: swing whooshes, whistles, wind.</summary>
internal static class Airs
{
    /// <summary>
    /// A swing through the air: noise through a band-pass that rises to <paramref name="peakHz"/>
    /// and falls back, loudest just after the middle, like something passing the ear.
    /// </summary>
    public static float[] Whoosh(SynthContext c, double seconds, double lowHz = 350, double peakHz = 1600, double q = 1.4)
    {
        double peakAt = seconds * 0.6;
        Contour sweep = Contour.Pitch((0, lowHz), (peakAt, peakHz), (seconds, lowHz * 0.8));
        float[] band = c.Noise(NoiseColor.Pink, seconds);
        Biquad.Sweep(band, FilterType.BandPass, sweep, q, c.SampleRate);
        float[] body = c.Noise(NoiseColor.Brown, seconds);
        Biquad.Sweep(body, FilterType.LowPass, sweep.Scaled(0.6), 0.7, c.SampleRate);
        float[] whoosh = Signal.Layer((band, 1.0), (body, 0.5));
        Signal.Shape(whoosh, Contour.Points((0, 0), (peakAt * 0.7, 0.5), (peakAt, 1), (seconds * 0.85, 0.3), (seconds, 0)), c.SampleRate);
        return whoosh;
    }

    /// <summary>A pure whistle gliding between two pitches, with a breath of noise on it.</summary>
    public static float[] Whistle(SynthContext c, Contour pitch, double seconds, double breath = 0.25)
    {
        float[] tone = c.Tone(Waveform.Sine, pitch, seconds);
        float[] air = c.Noise(NoiseColor.White, seconds);
        Biquad.Sweep(air, FilterType.BandPass, pitch, 6, c.SampleRate);
        return Signal.Layer((tone, 1.0), (air, breath));
    }

    /// <summary>Hollow wind: noise through a few slowly moving resonances.</summary>
    public static float[] Wind(SynthContext c, double seconds, double centerHz = 600)
    {
        var output = new float[c.Samples(seconds)];
        double[] ratios = { 1, 1.6, 2.7 };
        foreach (double ratio in ratios)
        {
            float[] band = c.Noise(NoiseColor.Pink, seconds);
            double f = centerHz * ratio;
            Biquad.Sweep(band, FilterType.BandPass, Contour.Pitch((0, f * 0.9), (seconds * 0.4, f * 1.15), (seconds, f)), 8, c.SampleRate);
            Signal.AddAtPeak(output, band, 0, 1 / ratio);
        }

        return output;
    }
}
