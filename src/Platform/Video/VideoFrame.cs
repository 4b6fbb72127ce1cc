namespace Frostpeak.Platform.Video;

/// <summary>
/// One decoded picture: RGBA bytes, bottom row first (the way textures are stored), of the frame at
/// <see cref="Index"/> (0-based) in pass <see cref="Pass"/> of the clip (a looping clip starts a new
/// pass each time round).
/// </summary>
public sealed class VideoFrame
{
    public VideoFrame(byte[] pixels)
    {
        Pixels = pixels;
    }

    public byte[] Pixels { get; }

    public int Pass { get; set; }

    public int Index { get; set; }
}
