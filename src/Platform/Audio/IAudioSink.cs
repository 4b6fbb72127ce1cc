namespace Frostpeak.Platform.Audio;

/// <summary>
/// Where the mix goes: a sound device, or nothing. The mixer pushes every frame's samples (mono,
/// <see cref="AudioMixer.SampleRate"/> Hz, floats in [-1, 1]) in order; a sink must not keep the span.
/// </summary>
public interface IAudioSink
{
    /// <summary>A short name for log lines ("none", "raylib").</summary>
    string Name { get; }

    void Write(ReadOnlySpan<float> samples);
}
