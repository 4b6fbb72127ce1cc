namespace Frostpeak.Game.Kelp;

/// <summary>The texts of a square video and, in copies handed to the host, its local video file.</summary>
public sealed class SquareInfos
{
    public string? video_url;
    public string? button;
    public string? title;
    public string? app_name;
    public bool exclamation;

    public SquareInfos Copy() => (SquareInfos)MemberwiseClone();
}
