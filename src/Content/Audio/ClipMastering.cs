using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio;

/// <summary>
/// The last stage of every clip: DC removed, silent tail trimmed, short fades so nothing
/// clicks, and the peak set to the level of its role. Loops keep their length and skip the
/// fades, since their last sample must run on into their first.
/// </summary>
internal static class ClipMastering
{
    public const double FadeInSeconds = 0.002;
    public const double FadeOutSeconds = 0.012;

    /// <summary>Effects peak at −6 dBFS.</summary>
    public static readonly double EffectPeak = Math.Pow(10, -6 / 20.0);

    /// <summary>Music peaks at −14 dBFS, well under the effects.</summary>
    public static readonly double MusicPeak = Math.Pow(10, -14 / 20.0);

    /// <summary>Trailing samples below this share of the peak (−60 dB) are cut.</summary>
    private const double SilenceFraction = 0.001;

    public static double TargetPeak(ClipRole role) => role == ClipRole.Music ? MusicPeak : EffectPeak;

    public static float[] Finish(float[] raw, ClipRole role, int sampleRate)
    {
        float[] samples = (float[])raw.Clone();
        if (samples.Length == 0)
        {
            return samples;
        }

        if (role != ClipRole.Music)
        {
            OnePole.HighPass(samples, 20, sampleRate);
            if (role == ClipRole.Effect)
            {
                samples = TrimTail(samples, sampleRate);
            }

            Signal.Fade(samples, sampleRate, FadeInSeconds, FadeOutSeconds);
        }

        double peak = Signal.Peak(samples);
        if (peak > 0)
        {
            Signal.Scale(samples, TargetPeak(role) / peak);
        }

        return samples;
    }

    private static float[] TrimTail(float[] samples, int sampleRate)
    {
        double threshold = Signal.Peak(samples) * SilenceFraction;
        int last = samples.Length - 1;
        while (last > 0 && Math.Abs(samples[last]) <= threshold)
        {
            last--;
        }

        int keep = Math.Min(samples.Length, last + 1 + Signal.Samples(FadeOutSeconds, sampleRate));
        return keep == samples.Length ? samples : Signal.Resize(samples, keep);
    }
}
