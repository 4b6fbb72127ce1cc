namespace Frostpeak.Game.Ads;

/// <summary>
/// The remote-settings keys of the ad identifiers and their defaults when the settings have no value.
/// The defaults name the simulated desktop network's own units: a deployment puts the publisher's
/// identifiers into settings.json beside the store.
/// </summary>
public static class AdSettingKeys
{
    public const string AndroidAppID = "androidAppID";
    public const string IOSAppID = "iOSAppID";
    public const string AndroidBannerAdUnit = "androidBannerAdUnit";
    public const string AndroidInterstitialAdUnit = "androidInterstitialAdUnit";
    public const string AndroidRewardedAdUnit = "androidRewardedAdUnit";
    public const string IOSBannerAdUnit = "iOSBannerAdUnit";
    public const string IOSInterstitialAdUnit = "iOSInterstitialAdUnit";
    public const string IOSRewardedAdUnit = "iOSRewardedAdUnit";

    /// <summary>The second network's game id (a deployment setting of that network).</summary>
    public const string VideoNetworkGameId = "videoNetworkGameId";

    public const string DefaultAppId = "desktop-sim-app";
    public const string DefaultBannerUnit = "desktop-sim-banner";
    public const string DefaultInterstitialUnit = "desktop-sim-interstitial";
    public const string DefaultRewardedUnit = "desktop-sim-rewarded";
    public const string SampleIOSBannerUnit = "desktop-sim-sample-banner";
    public const string SampleIOSInterstitialUnit = "desktop-sim-sample-interstitial";
    public const string SampleIOSRewardedUnit = "desktop-sim-sample-rewarded";
    public const string DefaultVideoNetworkGameId = "desktop-sim-video";
}
