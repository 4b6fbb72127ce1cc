namespace Frostpeak.Platform.Video;

/// <summary>Where the ffmpeg programs are and the limits the decoder keeps, whatever a file claims.</summary>
public sealed class FfmpegOptions
{
    /// <summary>The input formats a clip may be in; anything else (playlists, concat lists, images) is refused.</summary>
    public const string AllowedFormats = "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm";

    /// <summary>The decoder program: a name found on the PATH, or a path.</summary>
    public string FfmpegPath { get; init; } = "ffmpeg";

    /// <summary>The probing program, from the same package.</summary>
    public string FfprobePath { get; init; } = "ffprobe";

    /// <summary>Pictures are scaled down to fit this many pixels on their long side (memory and upload stay bounded).</summary>
    public int MaxPictureSide { get; init; } = 1024;

    /// <summary>Sound beyond this length is not decoded (about 32 MB of samples at the default).</summary>
    public double MaxAudioSeconds { get; init; } = 180;

    /// <summary>Decoded pictures waiting for the player, at most.</summary>
    public int QueuedFrames { get; init; } = 4;

    /// <summary>A probe answer longer than this is refused.</summary>
    public int MaxProbeBytes { get; init; } = 1 << 20;
}
