using Frostpeak.Platform.Hosting;

namespace Frostpeak.Platform.Raylib;

/// <summary>What a windowed run did: the frame loop's figures, the screenshot, or why no window opened.</summary>
public sealed class RunResult
{
    public RunResult(FrameStats stats, double wallSeconds, bool screenshotWritten)
    {
        Stats = stats;
        WallSeconds = wallSeconds;
        ScreenshotWritten = screenshotWritten;
    }

    public FrameStats Stats { get; }

    /// <summary>Frames run, warm-up frames included.</summary>
    public long Frames => Stats.Frames;

    /// <summary>Per-frame milliseconds after the warm-up, from one frame's start to the next.</summary>
    public IReadOnlyList<double> FrameMs => Stats.FrameMs;

    public double MeanFrameMs => Stats.MeanFrameMs;

    public double P99FrameMs => Stats.P99FrameMs;

    /// <summary>Milliseconds a frame worked before it waited for the frame cap (the first second left out).</summary>
    public double WorkMeanMs => Stats.WorkMeanMs;

    public double WorkP99Ms => Stats.WorkP99Ms;

    /// <summary>Seconds from the call, window and set-up included.</summary>
    public double WallSeconds { get; }

    /// <summary>Seconds from the call until the frames began (window, shaders, renderers).</summary>
    public double SetupSeconds { get; init; }

    /// <summary>Seconds from the call to the end of the first frame (window, shaders, first uploads).</summary>
    public double FirstFrameSeconds => SetupSeconds + Stats.FirstFrameSeconds;

    public bool ScreenshotWritten { get; }

    /// <summary>What became of the sun's shadow map over the run (none when no window opened).</summary>
    public ShadowMapCounts? ShadowMap { get; init; }

    /// <summary>Set when no window could be opened; the run did nothing.</summary>
    public string? Failure { get; init; }

    public static RunResult Failed(string why, double wallSeconds) => new(new FrameStats(), wallSeconds, false) { Failure = why };
}
