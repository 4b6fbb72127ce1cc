using Frostpeak.Platform.Hosting;

namespace Frostpeak.App;

/// <summary>How a run went: the frame loop's figures, or why it could not run at all.</summary>
public sealed class RunStats
{
    public RunStats(FrameStats frames, double? wallSeconds = null)
    {
        Frames = frames;
        WallSeconds = wallSeconds ?? frames.WallSeconds;
    }

    public FrameStats Frames { get; }

    /// <summary>Set when the run could not happen at all (no window).</summary>
    public string? Failure { get; init; }

    public double WallSeconds { get; }
}
