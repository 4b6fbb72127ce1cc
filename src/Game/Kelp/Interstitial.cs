namespace Frostpeak.Game.Kelp;

/// <summary>One promoted app with the fullscreen (and other) placements it runs on.</summary>
public sealed class Interstitial
{
    public string? title;
    public string? link;
    public string? impression_link;
    public string? icon;
    public string? storeId;
    public string? developer;
    public string? version;
    public float rating;
    public int ratingCount;
    public string? description;
    public List<InterstitialPlacement>? placements;
}
