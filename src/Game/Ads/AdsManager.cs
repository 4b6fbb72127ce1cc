using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Ads;

/// <summary>
/// The full ad wrapper on the object "Ads": banner, interstitial and the network's shared rewarded
/// video. At creation it reads its identifiers from the remote settings and initialises the network;
/// on its first frame it attaches the rewarded handlers and requests an interstitial and a rewarded
/// video. Every request is a fresh child-directed one. Only the Android identifiers are used: the
/// desktop is neither phone, and it takes the Android branch.
/// </summary>
public sealed class AdsManager : Component, IAdsManager, ISecondChanceVideo
{
    /// <summary>The current banner; destroyed and replaced by every banner request.</summary>
    public BannerView? bannerView;

    /// <summary>The current interstitial; destroyed and replaced after each close.</summary>
    public InterstitialAd? interstitial;

    /// <summary>The network's one rewarded-video object, shared with every other wrapper.</summary>
    public RewardedVideoAd? rewardedAd;

    public string androidAppID = string.Empty;
    public string iOSAppID = string.Empty;
    public string androidBannerAdUnit = string.Empty;
    public string androidInterstitialAdUnit = string.Empty;
    public string androidRewardedAdUnit = string.Empty;
    public string iOSBannerAdUnit = string.Empty;
    public string iOSInterstitialAdUnit = string.Empty;
    public string iOSRewardedAdUnit = string.Empty;

    private RewardedHandlers? _handlers;

    private AdNetwork Network => AdNetwork.Of(Engine);

    public bool HasBanner => bannerView != null && !bannerView.IsDestroyed;

    public bool IsInterstitialLoaded => interstitial?.IsLoaded() ?? false;

    public bool IsRewardedLoaded => rewardedAd?.IsLoaded() ?? false;

    /// <summary>The second chance is offered and shown on this network's rewarded video.</summary>
    public bool IsSecondChanceReady => IsRewardedLoaded;

    /// <summary>Fills the eight identifiers from the remote settings, with their defaults.</summary>
    public void RequestRemoteSettings()
    {
        RemoteSettings settings = PlatformServices.Of(Engine).RemoteSettings;
        androidAppID = Setting(settings, AdSettingKeys.AndroidAppID, AdSettingKeys.DefaultAppId, Engine.Log);
        iOSAppID = settings.GetString(AdSettingKeys.IOSAppID, string.Empty);
        androidBannerAdUnit = Setting(settings, AdSettingKeys.AndroidBannerAdUnit, AdSettingKeys.DefaultBannerUnit, Engine.Log);
        androidInterstitialAdUnit = Setting(settings, AdSettingKeys.AndroidInterstitialAdUnit, AdSettingKeys.DefaultInterstitialUnit, Engine.Log);
        androidRewardedAdUnit = Setting(settings, AdSettingKeys.AndroidRewardedAdUnit, AdSettingKeys.DefaultRewardedUnit, Engine.Log);
        iOSBannerAdUnit = Setting(settings, AdSettingKeys.IOSBannerAdUnit, AdSettingKeys.SampleIOSBannerUnit, Engine.Log);
        iOSInterstitialAdUnit = Setting(settings, AdSettingKeys.IOSInterstitialAdUnit, AdSettingKeys.SampleIOSInterstitialUnit, Engine.Log);
        iOSRewardedAdUnit = Setting(settings, AdSettingKeys.IOSRewardedAdUnit, AdSettingKeys.SampleIOSRewardedUnit, Engine.Log);
    }

    /// <summary>An identifier from the settings; a blank one would request nothing, so it takes the default with a log line.</summary>
    internal static string Setting(RemoteSettings settings, string key, string fallback, Platform.Logging.Log? log = null)
    {
        string value = settings.GetString(key, fallback);
        if (!string.IsNullOrWhiteSpace(value))
        {
            return value.Trim();
        }

        log?.Warning($"ads: settings.json gives a blank \"{key}\"; using {fallback}");
        return fallback;
    }

    /// <summary>A new interstitial for the interstitial unit, replaced again when it closes.</summary>
    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = Network.CreateInterstitial(androidInterstitialAdUnit);
        interstitial.OnAdClosed += Interstitial_OnAdClosed;
        interstitial.LoadAd(NewRequest());
    }

    /// <summary>Loads the shared rewarded video for the rewarded unit.</summary>
    public void RequestRewardBasedVideo()
    {
        rewardedAd ??= Network.RewardedVideo;
        rewardedAd.LoadAd(NewRequest(), androidRewardedAdUnit);
    }

    /// <summary>
    /// Destroys the banner there is and requests a new adaptive one at the bottom, as wide as the safe
    /// area (the whole screen when the safe area reports no width) in density-independent units.
    /// </summary>
    public void RequestBanner()
    {
        if (bannerView != null)
        {
            bannerView.Destroy();
            bannerView = null;
        }

        AdRequest request = NewRequest();
        Screen screen = Screen.Of(Engine);
        float pixels = screen.SafeArea.Width > 0f ? screen.SafeArea.Width : screen.Width;
        float scale = Network.DeviceScale;
        int width = (int)(pixels / scale);
        Engine.Log.Info("requesting width: " + width);
        AdSize size = AdSize.AnchoredAdaptive(width, screen.Orientation, screen.Height / scale);
        bannerView = Network.CreateBanner(androidBannerAdUnit, size, AdPosition.Bottom);
        bannerView.LoadAd(request);
    }

    public void ShowBanner()
    {
        RequestBanner();
        bannerView?.Show();
    }

    public void HideBanner() => bannerView?.Hide();

    public void ShowInterstitialAd()
    {
        if (IsInterstitialLoaded)
        {
            interstitial!.Show();
        }
    }

    /// <summary>
    /// Shows the rewarded video when one is loaded; otherwise nothing is shown. Either way
    /// <paramref name="ended"/>, when given, hears how it ended: <see cref="ShowResult.Failed"/> at
    /// once when nothing could be shown, else <see cref="ShowResult.Finished"/> or
    /// <see cref="ShowResult.Skipped"/> when the card closes. The reward itself is paid by the
    /// dispatch, whatever the caller does.
    /// </summary>
    public bool ShowRewardedAd(Action<ShowResult>? ended = null)
    {
        rewardedAd ??= Network.RewardedVideo;
        if (!rewardedAd.IsLoaded())
        {
            Engine.Log.Info("ads: no rewarded video loaded; nothing shown");
            ended?.Invoke(ShowResult.Failed);
            return false;
        }

        return rewardedAd.Show(ended);
    }

    /// <summary>
    /// Shows the rewarded video for the second chance. <paramref name="closed"/> hears false at once
    /// when nothing could be shown, false when the video closed without its reward, and true only once
    /// its reward has been paid (the dispatch revives the climber 1.5 s after the reward).
    /// </summary>
    public void ShowSecondChance(Action<bool> closed)
    {
        ShowRewardedAd(result =>
        {
            if (result != ShowResult.Finished)
            {
                closed(false);
                return;
            }

            // the showing that just closed is the last one the network recorded
            long showId = Network.Showings[^1].ShowId;
            RewardDispatcher.Of(Engine).WhenPaid(showId, () => closed(true));
        });
    }

    /// <summary>Pays the stored reward kind now.</summary>
    public void InvokeReceiveReward() => GlobalManager.GetInstance(Engine).OnReceiveReward();

    public void Interstitial_OnAdClosed(object? sender, EventArgs args)
    {
        (sender as InterstitialAd)?.Destroy();
        RequestInterstitial();
    }

    protected override void Awake()
    {
        RequestRemoteSettings();
        AdNetwork network = Network;
        network.Initialize(androidAppID);
        rewardedAd = network.RewardedVideo;
        network.SecondNetwork.Initialize(PlatformServices.Of(Engine).RemoteSettings.GetString(AdSettingKeys.VideoNetworkGameId, AdSettingKeys.DefaultVideoNetworkGameId));
        RewardDispatcher.Of(Engine);
    }

    protected override void Start()
    {
        _handlers ??= new RewardedHandlers(this);
        _handlers.Attach(rewardedAd ??= Network.RewardedVideo);
        rewardedAd.OnAdClosed += RewardedVideo_OnAdClosed;
        RequestInterstitial();
        RequestRewardBasedVideo();
    }

    // A watched video is gone: without a new one the next second chance, gem video or doubled gift
    // would find nothing loaded until the character scene happened to ask for one.
    public void RewardedVideo_OnAdClosed(object? sender, EventArgs args) => RequestRewardBasedVideo();

    protected override void OnDestroy()
    {
        _handlers?.Detach();
        if (rewardedAd != null)
        {
            rewardedAd.OnAdClosed -= RewardedVideo_OnAdClosed;
        }

        if (interstitial != null)
        {
            interstitial.OnAdClosed -= Interstitial_OnAdClosed;
        }
    }

    private static AdRequest NewRequest() => new() { TagForChildDirectedTreatment = true };
}
