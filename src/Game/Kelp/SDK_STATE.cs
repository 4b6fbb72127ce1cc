namespace Frostpeak.Game.Kelp;

/// <summary>The kit's state: not started, waiting for placements, running on the stored copy, running on the server's answer.</summary>
public enum SDK_STATE
{
    NONE = 0,
    LOADING = 1,
    READY_CACHE = 2,
    READY = 3,
}
