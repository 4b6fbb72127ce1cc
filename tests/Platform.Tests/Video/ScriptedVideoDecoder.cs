using System.Collections.Concurrent;
using Frostpeak.Platform.Video;

namespace Frostpeak.Platform.Tests.Video;

/// <summary>
/// A decoder whose pictures the test hands over one by one, so the player's clock, pass and end
/// rules can be checked frame by frame. Each picture is 2×2 pixels whose red byte is its index.
/// </summary>
internal sealed class ScriptedVideoDecoder : IVideoDecoder
{
    public ScriptedVideoDecoder(double frameRate = 10, long frameCount = 10, float[]? audio = null)
    {
        Info = new VideoInfo(4, 2, frameRate, frameCount, frameCount / frameRate, audio != null);
        Audio = audio;
    }

    public VideoInfo Info { get; }

    public float[]? Audio { get; }

    public ScriptedFrames Frames { get; } = new();

    /// <summary>When set, Open waits for cancellation (a file that never prepares).</summary>
    public bool NeverOpens { get; init; }

    public string? OpenError { get; init; }

    public string Name => "scripted";

    public VideoMedia Open(string path, CancellationToken cancellation)
    {
        if (NeverOpens)
        {
            cancellation.WaitHandle.WaitOne();
            cancellation.ThrowIfCancellationRequested();
        }

        if (OpenError != null)
        {
            throw new VideoDecodeException(OpenError);
        }

        return new VideoMedia(Info, Audio, Frames);
    }

    internal sealed class ScriptedFrames : IVideoFrameSource
    {
        private readonly ConcurrentQueue<VideoPacket> _packets = new();

        public int Width => 2;

        public int Height => 2;

        public bool Loop { get; set; }

        public bool Disposed { get; private set; }

        public int Recycled { get; private set; }

        public void AddFrames(int pass, int from, int count)
        {
            for (int i = from; i < from + count; i++)
            {
                var pixels = new byte[16];
                pixels[0] = (byte)i;
                _packets.Enqueue(VideoPacket.OfFrame(new VideoFrame(pixels) { Pass = pass, Index = i }));
            }
        }

        public void EndPass(int pass, int frames) => _packets.Enqueue(VideoPacket.EndOfPass(pass, frames));

        public void FailWith(string error) => _packets.Enqueue(VideoPacket.Failure(0, error));

        public bool TryPeek(out VideoPacket packet) => _packets.TryPeek(out packet);

        public bool TryTake(out VideoPacket packet) => _packets.TryDequeue(out packet);

        public void Recycle(VideoFrame frame) => Recycled++;

        public void Dispose() => Disposed = true;
    }
}
