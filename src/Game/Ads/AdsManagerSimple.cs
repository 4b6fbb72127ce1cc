using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Ads;

/// <summary>
/// The rewarded-only wrapper of the character scene. At creation it reads its identifiers,
/// initialises the network and requests a rewarded video for the network's shared object (each load
/// of the scene asks for one); on its first frame it attaches the same seven handlers as
/// <see cref="AdsManager"/>. It requests no interstitial and no banner, and stops listening when its
/// scene is gone.
/// </summary>
public sealed class AdsManagerSimple : Component
{
    public RewardedVideoAd? rewardedAd;
    public string androidAppID = string.Empty;
    public string iOSAppID = string.Empty;
    public string androidRewardedAdUnit = string.Empty;
    public string iOSRewardedAdUnit = string.Empty;

    private RewardedHandlers? _handlers;

    private AdNetwork Network => AdNetwork.Of(Engine);

    public bool IsRewardedLoaded => rewardedAd?.IsLoaded() ?? false;

    public void RequestRemoteSettings()
    {
        RemoteSettings settings = PlatformServices.Of(Engine).RemoteSettings;
        androidAppID = AdsManager.Setting(settings, AdSettingKeys.AndroidAppID, AdSettingKeys.DefaultAppId, Engine.Log);
        iOSAppID = settings.GetString(AdSettingKeys.IOSAppID, string.Empty);
        androidRewardedAdUnit = AdsManager.Setting(settings, AdSettingKeys.AndroidRewardedAdUnit, AdSettingKeys.DefaultRewardedUnit, Engine.Log);
        iOSRewardedAdUnit = AdsManager.Setting(settings, AdSettingKeys.IOSRewardedAdUnit, AdSettingKeys.SampleIOSRewardedUnit, Engine.Log);
    }

    public void RequestRewardBasedVideo()
    {
        rewardedAd ??= Network.RewardedVideo;
        rewardedAd.LoadAd(new AdRequest { TagForChildDirectedTreatment = true }, androidRewardedAdUnit);
    }

    /// <summary>As <see cref="AdsManager.ShowRewardedAd"/>.</summary>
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

    public void InvokeReceiveReward() => GlobalManager.GetInstance(Engine).OnReceiveReward();

    protected override void Awake()
    {
        RequestRemoteSettings();
        AdNetwork network = Network;
        network.Initialize(androidAppID);
        rewardedAd = network.RewardedVideo;
        RewardDispatcher.Of(Engine);
        RequestRewardBasedVideo();
    }

    protected override void Start()
    {
        _handlers ??= new RewardedHandlers(this);
        _handlers.Attach(rewardedAd ??= Network.RewardedVideo);
    }

    protected override void OnDestroy() => _handlers?.Detach();
}
