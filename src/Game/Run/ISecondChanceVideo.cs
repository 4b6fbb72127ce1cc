namespace Frostpeak.Game.Run;

/// <summary>
/// The rewarded video behind the second chance, on one network: the same one that says it is ready
/// shows it. The run controller finds it on the object named "Ads".
/// </summary>
public interface ISecondChanceVideo
{
    /// <summary>A rewarded video is loaded and can be shown now.</summary>
    bool IsSecondChanceReady { get; }

    /// <summary>
    /// Shows the video for the reward kind "revive". <paramref name="closed"/> is called once when it
    /// is over: true when the reward was paid, false when it failed or was closed early.
    /// </summary>
    void ShowSecondChance(Action<bool> closed);
}
