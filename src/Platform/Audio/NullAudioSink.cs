namespace Frostpeak.Platform.Audio;

/// <summary>The sink of a run with no sound device: counts the samples and drops them.</summary>
public sealed class NullAudioSink : IAudioSink
{
    public string Name => "none";

    /// <summary>Samples received so far.</summary>
    public long SamplesWritten { get; private set; }

    public void Write(ReadOnlySpan<float> samples) => SamplesWritten += samples.Length;
}
