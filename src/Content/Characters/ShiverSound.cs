using Frostpeak.Platform.Audio;

namespace Frostpeak.Content.Characters;

/// <summary>
/// The idle shiver of a cold climber, synthesized: a "brrr" lip trill (a buzzy low tone fluttering
/// about 26 times a second) over a rattle of teeth clicks, about a second long, peaking near −6 dBFS
/// with short fades so it never clicks at the ends.
/// </summary>
internal static class ShiverSound
{
    public const string ClipName = "climberShiver";

    private const int SampleRate = 44100;
    private const float Seconds = 1.05f;
    private const float Peak = 0.5f;

    public static AudioClip Build()
    {
        int n = (int)(Seconds * SampleRate);
        var samples = new float[n];

        // a fixed little generator, so the clip is the same on every run
        uint state = 0x9E3779B9u;
        float Noise()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }

        float phase = 0f;
        float click = 0f;
        float lowpass = 0f;
        int nextClick = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float pitch = 118f + 10f * MathF.Sin(t * 5.3f);
            phase += pitch / SampleRate;
            phase -= MathF.Floor(phase);

            // the trill: a saw tone gated by the lips' flutter
            float saw = 2f * phase - 1f;
            float flutter = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 26f);
            float trill = saw * flutter * flutter;

            // teeth: short bright clicks at an uneven chatter
            if (i >= nextClick)
            {
                click = 1f;
                nextClick = i + (int)(SampleRate / (13f + 4f * Noise()));
            }

            float teeth = click * Noise();
            click *= 0.9965f;

            // soften the buzz a little
            lowpass += (0.55f * trill + 0.35f * teeth - lowpass) * 0.35f;

            float envelope = Math.Min(1f, t / 0.03f) * Math.Min(1f, (Seconds - t) / 0.12f) * (1f - 0.35f * t / Seconds);
            samples[i] = lowpass * envelope;
        }

        float max = samples.Max(MathF.Abs);
        if (max > 0f)
        {
            float gain = Peak / max;
            for (int i = 0; i < n; i++)
            {
                samples[i] *= gain;
            }
        }

        return new AudioClip(ClipName, samples, SampleRate);
    }
}
