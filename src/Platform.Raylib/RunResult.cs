namespace Frostpeak.Platform.Raylib;

/// <summary>Frame-time figures of a windowed run (wall time from one frame's start to the next).</summary>
public sealed class RunResult
{
    public RunResult(IReadOnlyList<double> frameMs, double wallSeconds, double firstFrameSeconds, bool screenshotWritten)
    {
        FrameMs = frameMs;
        WallSeconds = wallSeconds;
        FirstFrameSeconds = firstFrameSeconds;
        ScreenshotWritten = screenshotWritten;
        if (frameMs.Count > 0)
        {
            MeanFrameMs = frameMs.Average();
            double[] sorted = frameMs.ToArray();
            Array.Sort(sorted);
            P99FrameMs = sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * 0.99) - 1, 0, sorted.Length - 1)];
        }
    }

    /// <summary>Frames run, warm-up frames included.</summary>
    public long Frames { get; init; }

    /// <summary>Per-frame milliseconds after the warm-up.</summary>
    public IReadOnlyList<double> FrameMs { get; }

    public double MeanFrameMs { get; }

    public double P99FrameMs { get; }

    public double WallSeconds { get; }

    /// <summary>Seconds from the call to the end of the first frame (window, shaders, first uploads).</summary>
    public double FirstFrameSeconds { get; }

    public bool ScreenshotWritten { get; }

    /// <summary>Set when no window could be opened; the run did nothing.</summary>
    public string? Failure { get; init; }
}
