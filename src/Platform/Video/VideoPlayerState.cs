namespace Frostpeak.Platform.Video;

public enum VideoPlayerState
{
    /// <summary>No source opened yet (or stopped).</summary>
    Idle,

    /// <summary>Opening the file in the background.</summary>
    Preparing,

    /// <summary>The first picture is ready; not playing.</summary>
    Prepared,

    Playing,

    Paused,

    /// <summary>A clip that does not loop showed its last frame.</summary>
    Finished,

    /// <summary>The file could not be opened or decoded; see the player's error.</summary>
    Failed,
}
