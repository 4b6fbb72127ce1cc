using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Video;

/// <summary>The engine's video decoder, shared by its players; the ffmpeg programs unless a host or a test sets another.</summary>
public sealed class VideoDecoding : EngineSystem
{
    public override int Order => SystemOrder.Services;

    public IVideoDecoder Decoder { get; set; } = new FfmpegVideoDecoder();

    public static VideoDecoding Of(Engine engine) => engine.GetOrAddSystem(() => new VideoDecoding());
}
