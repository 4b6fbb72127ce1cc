namespace Frostpeak.Platform.Ads;

/// <summary>The full-window cards of the simulated network.</summary>
public enum AdCardKind
{
    /// <summary>A video with a reward at its end (either network).</summary>
    Rewarded,

    /// <summary>An interstitial with a close button after a short wait.</summary>
    Interstitial,
}
