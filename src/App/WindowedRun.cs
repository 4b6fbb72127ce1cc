/*
 * Opens the window first and runs the engine in it later, carrying a failed opening along as text
 * instead of throwing. Open always returns an object; Run then yields either the window's figures
 * or empty ones with the failure. The caller disposes it after the run.
 */
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Raylib;

namespace Frostpeak.App;

/// <summary>The raylib window opened ahead of the engine, then run with it; its figures become the run's stats.</summary>
internal sealed class WindowedRun : IDisposable
{
    private readonly RaylibWindow? _window;
    private readonly string _failure;

    private WindowedRun(RaylibWindow? window, string failure)
    {
        _window = window;
        _failure = failure;
    }

    public static WindowedRun Open(Log log, AppOptions options)
    {
        RaylibWindow? window = RaylibHost.Open(log, new RaylibHostOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
        }, out string failure);
        return new WindowedRun(window, failure);
    }

    public RunStats Run(Engine engine)
    {
        if (_window == null)
        {
            // The explicit 0 sets the wall time directly, without falling back to the empty frame
            // stats.
            return new RunStats(new FrameStats(), 0) { Failure = _failure };
        }

        RunResult result = _window.Run(engine);
        // A run that started can still carry a failure, passed on beside its figures.
        return new RunStats(result.Stats, result.WallSeconds) { Failure = result.Failure };
    }

    public void Dispose() => _window?.Dispose();
}
