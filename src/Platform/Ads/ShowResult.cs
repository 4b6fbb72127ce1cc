namespace Frostpeak.Platform.Ads;

/// <summary>How a video showing ended, as the second network and the main network's rewarded video report it.</summary>
public enum ShowResult
{
    /// <summary>Watched to the end: the reward was given.</summary>
    Finished,

    /// <summary>Closed before the end: no reward.</summary>
    Skipped,

    /// <summary>Not shown at all (nothing loaded, or the showing failed).</summary>
    Failed,
}
