using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Audio;

/// <summary>
/// An echo on the audio sources of the same object: each <see cref="Delay"/> seconds the sound
/// comes back, <see cref="DecayRatio"/> times as loud as the time before. The output is
/// <c>dry × sound + wet × echoes</c>. Turn it on and off with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class AudioEcho : Component
{
    public const float MaxDelay = 5f;

    private float _delay = 0.5f;
    private float _decayRatio = 0.5f;
    private float _wetMix = 1f;
    private float _dryMix = 1f;

    /// <summary>Seconds between the sound and its first echo (0.01 .. 5).</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = Clamp(value, 0.01f, MaxDelay, _delay);
    }

    /// <summary>Loudness of each echo relative to the one before (0 .. 0.99).</summary>
    public float DecayRatio
    {
        get => _decayRatio;
        set => _decayRatio = Clamp(value, 0f, 0.99f, _decayRatio);
    }

    /// <summary>Gain of the echoes (0 .. 1).</summary>
    public float WetMix
    {
        get => _wetMix;
        set => _wetMix = Clamp(value, 0f, 1f, _wetMix);
    }

    /// <summary>Gain of the original sound (0 .. 1).</summary>
    public float DryMix
    {
        get => _dryMix;
        set => _dryMix = Clamp(value, 0f, 1f, _dryMix);
    }

    /// <summary>Samples of the delay at the mixer's rate.</summary>
    internal int DelaySamples => Math.Max(1, (int)MathF.Round(_delay * AudioMixer.SampleRate));

    /// <summary>How long the echoes take to die away below -60 dB after the sound stops, in samples.</summary>
    internal int TailSamples
    {
        get
        {
            if (_decayRatio <= 0f || _wetMix <= 0f)
            {
                return DelaySamples;
            }

            double repeats = Math.Ceiling(Math.Log(1e-3) / Math.Log(_decayRatio));
            return (int)Math.Min(DelaySamples * (repeats + 1), 10.0 * AudioMixer.SampleRate);
        }
    }

    private static float Clamp(float value, float min, float max, float fallback)
    {
        return float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
    }
}
