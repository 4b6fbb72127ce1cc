namespace Frostpeak.Platform.Video;

/// <summary>
/// Decoded pictures of an opened clip, produced off the main thread and read on it without waiting.
/// Disposing stops the decoding and frees what it holds.
/// </summary>
public interface IVideoFrameSource : IDisposable
{
    /// <summary>Size of the decoded pictures in pixels (may be smaller than the clip's own size).</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Whether the decoder goes round again after the last frame; the player sets it.</summary>
    bool Loop { get; set; }

    /// <summary>The next packet, left in place; false when nothing is ready yet.</summary>
    bool TryPeek(out VideoPacket packet);

    /// <summary>Removes the next packet; false when nothing is ready yet.</summary>
    bool TryTake(out VideoPacket packet);

    /// <summary>Gives a frame's buffer back for reuse once its pixels were copied.</summary>
    void Recycle(VideoFrame frame);
}
