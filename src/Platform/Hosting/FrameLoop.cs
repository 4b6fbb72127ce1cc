using System.Diagnostics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Time;

namespace Frostpeak.Platform.Hosting;

/// <summary>
/// The one loop that runs frames, for tests, headless runs and the window alike: limits, frame
/// length, pacing, the manual wall clock and the figures. A backend adds what a window needs around
/// each frame; headless runs use <see cref="NullFrameBackend"/>.
/// </summary>
public static class FrameLoop
{
    public static FrameStats Run(Engine engine, IFrameBackend backend, FrameLoopOptions options)
    {
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        double frameSeconds = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0;
        double lastStart = 0;
        double paceFrom = 0;
        long paced = 0;
        long frames = 0;
        while (!engine.QuitRequested && !LimitReached(engine, options, frames) && backend.BeginFrame(engine))
        {
            double start = clock.Elapsed.TotalSeconds;
            if (frames > options.WarmUpFrames)
            {
                stats.AddFrame((start - lastStart) * 1000.0);
            }

            float dt = options.FixedFrameSeconds
                ?? (frames == 0 ? 1f / 60f : (float)Math.Min(options.MaxFrameSeconds, start - lastStart));
            lastStart = start;
            if (options.AdvanceWallClock)
            {
                (engine.WallClock as ManualWallClock)?.AdvanceSeconds(dt);
            }

            engine.Step(Math.Max(0f, dt));
            bool last = engine.QuitRequested || LimitReached(engine, options, frames + 1);
            backend.EndFrame(engine, last);
            options.AfterFrame?.Invoke(engine);
            frames++;
            double end = clock.Elapsed.TotalSeconds;
            if (frames == 1)
            {
                stats.FirstFrameSeconds = end;
            }

            if (start >= options.WorkWarmUpSeconds)
            {
                stats.AddWork((end - start) * 1000.0);
            }

            if (frameSeconds > 0 && !last)
            {
                // frames fall due on a fixed schedule; one that ran long starts a new schedule rather than a burst
                paced++;
                double due = paceFrom + paced * frameSeconds;
                if (end > due + frameSeconds)
                {
                    paceFrom = end;
                    paced = 0;
                }
                else
                {
                    WaitUntil(clock, due);
                }
            }
        }

        if (frames > options.WarmUpFrames + 1)
        {
            // the last frame's time runs to now
            stats.AddFrame((clock.Elapsed.TotalSeconds - lastStart) * 1000.0);
        }

        stats.Frames = frames;
        stats.WallSeconds = clock.Elapsed.TotalSeconds;
        return stats;
    }

    public static bool LimitReached(Engine engine, FrameLoopOptions options, long frames)
    {
        return (options.MaxFrames is long maxFrames && frames >= maxFrames)
            || (options.MaxSeconds is double maxSeconds && engine.Time.Time >= maxSeconds - 1e-9);
    }

    // sleeps most of the wait and spins the last part: a sleep alone overshoots by a millisecond or more
    private static void WaitUntil(Stopwatch clock, double due)
    {
        double left = due - clock.Elapsed.TotalSeconds;
        if (left > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        }

        while (clock.Elapsed.TotalSeconds < due)
        {
            Thread.SpinWait(64);
        }
    }
}
