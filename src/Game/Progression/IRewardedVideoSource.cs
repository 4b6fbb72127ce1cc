namespace Frostpeak.Game.Progression;

/// <summary>
/// What the character scene needs of its ad wrapper: whether its rewarded video has loaded, and the
/// second network's "rewardedVideo" placement, which the picker's video buttons show.
/// </summary>
public interface IRewardedVideoSource
{
    bool IsRewardedLoaded { get; }

    bool IsSecondNetworkReady { get; }

    /// <summary>Shows the second network's rewarded placement when it is ready; otherwise nothing.</summary>
    void ShowSecondNetworkVideo();
}
