using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Ads;

/// <summary>
/// The seven rewarded-video handlers both wrappers attach to the network's shared rewarded object:
/// each writes its line to the log; the rewarded one hands the reward to the engine's one
/// <see cref="RewardDispatcher"/>, which pays each showing once however many wrappers heard it.
/// </summary>
internal sealed class RewardedHandlers
{
    private readonly Component _owner;
    private RewardedVideoAd? _attachedTo;

    public RewardedHandlers(Component owner)
    {
        _owner = owner;
    }

    /// <summary>Attaches, in order: loaded, failed to load, opening, started, rewarded, closed, leaving the application.</summary>
    public void Attach(RewardedVideoAd ad)
    {
        Detach();
        ad.OnAdLoaded += HandleRewardBasedVideoLoaded;
        ad.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        ad.OnAdOpening += HandleRewardBasedVideoOpened;
        ad.OnAdStarted += HandleRewardBasedVideoStarted;
        ad.OnAdRewarded += HandleRewardBasedVideoRewarded;
        ad.OnAdClosed += HandleRewardBasedVideoClosed;
        ad.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        _attachedTo = ad;
    }

    /// <summary>A wrapper whose scene is gone must not hear (or pay) anything more.</summary>
    public void Detach()
    {
        RewardedVideoAd? ad = _attachedTo;
        if (ad == null)
        {
            return;
        }

        ad.OnAdLoaded -= HandleRewardBasedVideoLoaded;
        ad.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        ad.OnAdOpening -= HandleRewardBasedVideoOpened;
        ad.OnAdStarted -= HandleRewardBasedVideoStarted;
        ad.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        ad.OnAdClosed -= HandleRewardBasedVideoClosed;
        ad.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
        _attachedTo = null;
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) =>
        _owner.Engine.Log.Info("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        _owner.Engine.Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) =>
        _owner.Engine.Log.Info("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) =>
        _owner.Engine.Log.Info("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(object? sender, Reward reward)
    {
        if (!_owner.Exists)
        {
            return;
        }

        RewardDispatcher.Of(_owner.Engine).Schedule(reward.ShowId, _owner.ToString());
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) =>
        _owner.Engine.Log.Info("HandleRewardBasedVideoClosed event received");

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) =>
        _owner.Engine.Log.Info("HandleRewardBasedVideoLeftApplication event received");
}
