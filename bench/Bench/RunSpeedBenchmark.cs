using System.Diagnostics;
using Frostpeak.Content;
using Frostpeak.Content.Scenes;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Time;

namespace Frostpeak.Bench;

/// <summary>
/// How fast a whole run plays headless: the gameplay scene on a level packet with the autopilot
/// climbing, in game seconds per wall second (multiples of real time), over a fixed stretch of game
/// time; once as the game runs and once with the particle effects switched off, to show their share.
/// </summary>
public sealed class RunSpeedBenchmark : IBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private const double WarmupSeconds = 20;
    private const double MeasuredSeconds = 120;

    public string Name => "run-speed";

    public string Description => "headless gameplay run with the autopilot (Level5): multiples of real time, frame ms";

    public void Run(IReadOnlyList<string> args)
    {
        foreach (bool particles in new[] { true, false })
        {
            var best = double.MaxValue;
            var samples = new List<double>();
            for (int run = 0; run < 3; run++)
            {
                (double wall, List<double> frames) = Play(particles);
                if (wall < best)
                {
                    best = wall;
                    samples = frames;
                }
            }

            Console.WriteLine($"bench run-speed  Level5 seed 1, autopilot, {MeasuredSeconds:0} game s after {WarmupSeconds:0} s warm-up, best of 3, particles {(particles ? "on" : "off")}");
            Console.WriteLine($"speed        {MeasuredSeconds / best:0}x real time  (target >= 300x)");
            Console.WriteLine($"frame ms     median {Stats.Median(samples):0.000}  p99 {Stats.Percentile(samples, 0.99):0.000}");
        }
    }

    private static (double Wall, List<double> Frames) Play(bool particles)
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetBool(PrefKeys.LevelMode, true);
        store.SetInt(PrefKeys.Level, 5);
        var clock = new ManualWallClock(new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Local));
        var engine = new Engine(new EngineServices
        {
            Log = new Log(),
            Random = new SeededRandom(1),
            WallClock = clock,
            Store = store,
            DataDirectory = Path.Combine(Path.GetTempPath(), "frostpeak-bench"),
            Settings = new Dictionary<string, string> { [Autopilot.Setting] = "true", [AdNetwork.ModeSetting] = "nofill" },
        });
        ContentRegistry.RegisterAll(engine);
        GlobalManager.GetInstance(engine);
        engine.LoadSceneNow(GamePlayScene.SceneName);
        while (engine.Time.Time < WarmupSeconds)
        {
            clock.AdvanceSeconds(FrameSeconds);
            engine.Step(FrameSeconds);
        }

        if (!particles)
        {
            foreach (ParticleSystem p in engine.FindAll<ParticleSystem>(includeInactive: true))
            {
                p.Enabled = false;
            }
        }

        var frames = new List<double>();
        var frame = new Stopwatch();
        var wall = Stopwatch.StartNew();
        double end = engine.Time.Time + MeasuredSeconds;
        while (engine.Time.Time < end)
        {
            frame.Restart();
            clock.AdvanceSeconds(FrameSeconds);
            engine.Step(FrameSeconds);
            frames.Add(frame.Elapsed.TotalMilliseconds);
        }

        return (wall.Elapsed.TotalSeconds, frames);
    }
}
