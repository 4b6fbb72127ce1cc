namespace Frostpeak.Game.Menus;

/// <summary>
/// What the menu asks of the ads: the interstitial decision on the way back to the start screen, the
/// banner moments, and whether a rewarded video is ready. Found on the object named "Ads"; without
/// one the menu shows no ads and treats every rewarded video as not loaded.
/// </summary>
public interface IMenuAds
{
    /// <summary>Decides whether an interstitial shows now, and shows it.</summary>
    void ShowInterstitial();

    void ShowBanner();

    void HideBanner();

    bool IsRewardedVideoLoaded();

    /// <summary>Stores the reward kind and shows a rewarded video when one is loaded.</summary>
    void ShowRewardedVideo(string rewardKind);
}
