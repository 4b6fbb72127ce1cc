namespace Frostpeak.Platform.Video;

/// <summary>
/// Opens a local video file: reads its facts and sound and starts decoding pictures. Runs off the main
/// thread; throws <see cref="VideoDecodeException"/> with a readable reason when the file cannot be
/// played, and gives up promptly when the token is cancelled.
/// </summary>
public interface IVideoDecoder
{
    /// <summary>A short name for log lines.</summary>
    string Name { get; }

    VideoMedia Open(string path, CancellationToken cancellation);
}
