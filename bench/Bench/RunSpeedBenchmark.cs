using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Frostpeak.Content;
using Frostpeak.Content.Labs;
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
/// How fast a whole run plays headless, in game seconds per wall second (multiples of real time),
/// with the autopilot climbing and its planner's share of the time. In this process, warm: the
/// gameplay scene on a level packet over a fixed stretch of game time, once as the game runs and once
/// with the particle effects switched off, to show their share; and a minute of the climber lab.
/// Then as whole processes of the built game (<c>--app=PATH</c>, else the Release build under src/App):
/// a minute of each, by the run's own report (its frame loop, compiling included) and by the
/// process's wall time (start and exit included), with the store's folder on disk and, where there is
/// one, in memory.
/// </summary>
public sealed class RunSpeedBenchmark : IBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private const double WarmupSeconds = 20;
    private const double MeasuredSeconds = 120;
    private const double LabSeconds = 60;
    private const int ProcessRuns = 5;

    public string Name => "run-speed";

    public string Description => "headless autoplay: GamePlayScene (Level5) and ClimberLab, multiples of real time, planner share, whole processes";

    public void Run(IReadOnlyList<string> args)
    {
        // --part=level, lab or processes runs one part alone (for a profiler)
        string? part = args.FirstOrDefault(a => a.StartsWith("--part=", StringComparison.Ordinal))?["--part=".Length..];
        if (part is null or "level")
        {
            Level();
        }

        if (part is null or "lab")
        {
            Result lab = BestOf(3, PlayLab);
            Console.WriteLine($"bench run-speed  ClimberLab, autopilot, its first {LabSeconds:0} game s from the scene's load, best of 3 (warm process)");
            Print(lab, LabSeconds);
        }

        if (part is null or "processes")
        {
            WholeProcesses(args);
        }
    }

    private static void Level()
    {
        // one untimed run first: the JIT's tiers settle over the first thousands of frames, and
        // whichever variant ran first would pay for them
        PlayLevel(particles: true);
        foreach (bool particles in new[] { true, false })
        {
            Result best = BestOf(3, () => PlayLevel(particles));
            Console.WriteLine($"bench run-speed  GamePlayScene Level5 seed 1, autopilot, {MeasuredSeconds:0} game s after {WarmupSeconds:0} s warm-up, best of 3, particles {(particles ? "on" : "off")}");
            Print(best, MeasuredSeconds);
        }
    }

    private static void WholeProcesses(IReadOnlyList<string> args)
    {
        string? app = FindApp(args);
        if (app == null)
        {
            Console.WriteLine("whole processes: no built game found (build src/App in Release, or give --app=PATH)");
            return;
        }

        // the store writes each new metre and landing through to the disk (fsync): a folder in memory
        // (/dev/shm) shows the same runs without those waits
        var folders = new List<(string Folder, string Where)> { (Path.Combine(Path.GetTempPath(), "frostpeak-bench-processes"), "store on disk") };
        if (Directory.Exists("/dev/shm"))
        {
            folders.Add((Path.Combine("/dev/shm", "frostpeak-bench-processes"), "store in memory"));
        }

        foreach ((string data, string where) in folders)
        {
            Processes(app, $"ClimberLab, {where}", ["--headless", "--autoplay", "--seed", "1", "--scene", ClimberLab.SceneName, "--seconds", "60", "--data-dir", data]);
            Processes(app, $"GamePlayScene Level5, {where}", ["--headless", "--autoplay", "--seed", "1", "--ads", "nofill", "--set", "config_initialized:bool=true",
                "--set", "levelMode:bool=true", "--set", "level:int=5", "--seconds", "60", "--data-dir", data]);
        }
    }

    private static Result BestOf(int runs, Func<Result> play)
    {
        Result best = play();
        for (int run = 1; run < runs; run++)
        {
            Result r = play();
            if (r.Wall < best.Wall)
            {
                best = r;
            }
        }

        return best;
    }

    private static void Print(Result r, double gameSeconds)
    {
        Console.WriteLine($"speed        {gameSeconds / r.Wall:0}x real time  (target >= 300x)");
        Console.WriteLine($"planner      {100 * r.Planner / r.Wall:0.0} % of the time ({r.Planner * 1000:0} ms of {r.Wall * 1000:0} ms)");
        Console.WriteLine($"frame ms     median {Stats.Median(r.Frames):0.000}  p99 {Stats.Percentile(r.Frames, 0.99):0.000}  max {r.Frames.Max():0.000}");
    }

    private static Result PlayLevel(bool particles)
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetBool(PrefKeys.LevelMode, true);
        store.SetInt(PrefKeys.Level, 5);
        (Engine engine, ManualWallClock clock) = NewEngine(store);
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

        return Measure(engine, clock, MeasuredSeconds);
    }

    private static Result PlayLab()
    {
        (Engine engine, ManualWallClock clock) = NewEngine(new MemoryStore());
        engine.LoadSceneNow(ClimberLab.SceneName);
        return Measure(engine, clock, LabSeconds);
    }

    private static (Engine Engine, ManualWallClock Clock) NewEngine(MemoryStore store)
    {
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
        return (engine, clock);
    }

    // a restart loads a fresh scene with a fresh autopilot: every planner met is counted
    private static Result Measure(Engine engine, ManualWallClock clock, double seconds)
    {
        var planners = new Dictionary<StrikePlanner, double>();
        void Look()
        {
            StrikePlanner? planner = engine.FindFirst<Autopilot>()?.Planner;
            if (planner != null && !planners.ContainsKey(planner))
            {
                planners[planner] = planner.Spent.TotalSeconds;
            }
        }

        var frames = new List<double>();
        var frame = new Stopwatch();
        Look();
        var wall = Stopwatch.StartNew();
        double end = engine.Time.Time + seconds;
        for (int n = 0; engine.Time.Time < end; n++)
        {
            frame.Restart();
            clock.AdvanceSeconds(FrameSeconds);
            engine.Step(FrameSeconds);
            frames.Add(frame.Elapsed.TotalMilliseconds);
            if (n % 30 == 0)
            {
                Look();
            }
        }

        double elapsed = wall.Elapsed.TotalSeconds;
        Look();
        double planned = planners.Sum(p => p.Key.Spent.TotalSeconds - p.Value);
        return new Result(elapsed, planned, frames);
    }

    private static string? FindApp(IReadOnlyList<string> args)
    {
        string? given = args.FirstOrDefault(a => a.StartsWith("--app=", StringComparison.Ordinal))?["--app=".Length..];
        if (given != null)
        {
            return File.Exists(given) ? given : null;
        }

        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "frostpeak.exe" : "frostpeak");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static void Processes(string app, string what, string[] arguments)
    {
        var loops = new List<double>();
        var walls = new List<double>();
        string report = Path.Combine(Path.GetTempPath(), $"frostpeak-bench-report-{Environment.ProcessId}.json");
        for (int run = 0; run <= ProcessRuns; run++)
        {
            var start = new ProcessStartInfo(app)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (string a in arguments)
            {
                start.ArgumentList.Add(a);
            }

            start.ArgumentList.Add("--report");
            start.ArgumentList.Add(report);
            var wall = Stopwatch.StartNew();
            using Process? p = Process.Start(start);
            if (p == null)
            {
                Console.WriteLine($"whole processes: could not start {app}");
                return;
            }

            Task<string> drainOut = p.StandardOutput.ReadToEndAsync();
            Task<string> drainErr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            Task.WaitAll(drainOut, drainErr);
            double seconds = wall.Elapsed.TotalSeconds;
            if (run == 0)
            {
                continue; // the first fills the disk caches
            }

            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
            loops.Add(doc.RootElement.GetProperty("wallSeconds").GetDouble());
            walls.Add(seconds);
        }

        File.Delete(report);
        Console.WriteLine($"bench run-speed  {what}, whole processes of {Path.GetFileName(app)}: 60 game s, median of {ProcessRuns} after one more");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame loop   {60 / Stats.Median(loops):0}x real time  ({Stats.Median(loops):0.000} s, its report's wallSeconds: from the first frame, compiling included)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"process      {60 / Stats.Median(walls):0}x real time  ({Stats.Median(walls):0.000} s, process start and exit included)"));
    }

    private sealed record Result(double Wall, double Planner, List<double> Frames);
}
