namespace Frostpeak.Game.Kelp;

/// <summary>Where and how an interstitial or square campaign is shown: <c>type</c> is the slot name, <c>layout</c> the kind.</summary>
public sealed class InterstitialPlacement
{
    public int id;
    public string? type;
    public string? layout;
    public InterstitialMedia? media;
}
