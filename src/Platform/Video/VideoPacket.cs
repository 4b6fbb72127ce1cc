namespace Frostpeak.Platform.Video;

/// <summary>What a frame source hands the player, in order: frames, the end of a pass, or a failure.</summary>
public readonly struct VideoPacket
{
    private VideoPacket(VideoPacketKind kind, VideoFrame? frame, int pass, int frameCount, string? error)
    {
        Kind = kind;
        Frame = frame;
        Pass = pass;
        FrameCount = frameCount;
        Error = error;
    }

    public VideoPacketKind Kind { get; }

    public VideoFrame? Frame { get; }

    /// <summary>The pass the packet belongs to.</summary>
    public int Pass { get; }

    /// <summary>For the end of a pass: how many frames it held.</summary>
    public int FrameCount { get; }

    public string? Error { get; }

    public static VideoPacket OfFrame(VideoFrame frame) => new(VideoPacketKind.Frame, frame, frame.Pass, 0, null);

    public static VideoPacket EndOfPass(int pass, int frameCount) => new(VideoPacketKind.EndOfPass, null, pass, frameCount, null);

    public static VideoPacket Failure(int pass, string error) => new(VideoPacketKind.Failed, null, pass, 0, error);
}
