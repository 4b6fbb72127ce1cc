namespace Frostpeak.Platform.Video;

/// <summary>An opened clip: its facts, its whole sound track (mono, at the mixer's rate; none without one) and its pictures.</summary>
public sealed class VideoMedia : IDisposable
{
    public VideoMedia(VideoInfo info, float[]? audioSamples, IVideoFrameSource frames)
    {
        Info = info;
        AudioSamples = audioSamples;
        Frames = frames;
    }

    public VideoInfo Info { get; }

    public float[]? AudioSamples { get; }

    public IVideoFrameSource Frames { get; }

    public void Dispose() => Frames.Dispose();
}
