using Frostpeak.Platform.Core;
using Frostpeak.Platform.Raylib;

namespace Frostpeak.App;

/// <summary>Runs the engine in the raylib window and turns its figures into the run's stats.</summary>
internal static class WindowedRun
{
    public static RunStats Run(Engine engine, AppOptions options)
    {
        RunResult result = RaylibHost.Run(engine, new RaylibHostOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
        });
        return new RunStats(result.Stats, result.WallSeconds) { Failure = result.Failure };
    }
}
