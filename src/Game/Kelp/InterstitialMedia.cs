namespace Frostpeak.Game.Kelp;

/// <summary>The creative addresses of a placement.</summary>
public sealed class InterstitialMedia
{
    public string? url_portrait;
    public string? url_landscape;
    public string? url_video;
}
