using Frostpeak.Platform.Ads;

namespace Frostpeak.Game.Shell;

/// <summary>
/// The ad wrapper as the global manager holds it: the component on the object named "Ads" that
/// implements this. The manager's banner and interstitial entries and the game's rewarded requests
/// go through it.
/// </summary>
public interface IAdsManager
{
    bool HasBanner { get; }

    bool IsInterstitialLoaded { get; }

    bool IsRewardedLoaded { get; }

    void ShowBanner();

    void HideBanner();

    void ShowInterstitialAd();

    /// <summary>Shows the rewarded video if one is loaded; <paramref name="ended"/> hears how it ended (failed at once when nothing was shown).</summary>
    bool ShowRewardedAd(Action<ShowResult>? ended = null);
}
