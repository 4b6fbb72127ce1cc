namespace Frostpeak.Platform.Video;

/// <summary>A video that cannot be opened or decoded; the message says why, for the log.</summary>
public sealed class VideoDecodeException : Exception
{
    public VideoDecodeException(string message)
        : base(message)
    {
    }

    public VideoDecodeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
