/*
 * Times the assembly and the running of the terrain and prints the figures to the console. Run
 * finds the level packet with the most pieces, passes it and the endless course to Assemble, then
 * calls StreamPass and IdleFrame, and WindowedClimb only on request. The headless measurements
 * take a new engine from Host, so they share no world; WindowedClimb sets up its own engine and
 * runs it in a window. The order inside a measurement matters: store presets, engine, template
 * registration, terrain manager, course assembly, and only then frames or stream passes.
 */
using System.Diagnostics;
using System.Numerics;
using Frostpeak.Content.Characters;
using Frostpeak.Content.Labs;
using Frostpeak.Content.Templates;
using Frostpeak.Content.Terrain;
using Frostpeak.Content.Terrain.Models;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Raylib;
using Frostpeak.Platform.Store;

namespace Frostpeak.Bench;

/// <summary>
/// The terrain's costs: assembling the longest level and an endless course (every piece joined,
/// welded, meshed, dressed), one stream pass that wakes 10 pieces (and the frame that runs their
/// first start-up), and the window's frame over a 60 s autoplay climb of Level25 (with --window).
/// </summary>
public sealed class TerrainBenchmark : IBenchmark
{
    /// <summary>
    /// Runs kept per figure. The loops count from 0 to Runs inclusive, so 7 means 8 runs, of which
    /// run 0 is dropped as warm-up. It must stay at least 1, because Min throws on an empty list.
    /// </summary>
    private const int Runs = 7;

    public string Name => "terrain";

    public string Description => "course assembly ms (longest level, endless), a stream pass waking 10 pieces, Level25 climb frame in a window (--window)";

    public void Run(IReadOnlyList<string> args)
    {
        // A tie goes to the packet that comes first in Shipped, since the sort is stable. First
        // throws if no name has either prefix.
        string longest = PacketLibrary.Shipped.Where(p => p.Name.StartsWith("Level", StringComparison.Ordinal) || p.Name.StartsWith("eLevel", StringComparison.Ordinal))
            .OrderByDescending(p => p.Pieces.Count).First().Name;
        Console.WriteLine($"bench terrain  runs={Runs} (+1 warm-up), seed=1; longest level {longest}");
        Assemble("assemble " + longest, s =>
        {
            s.SetBool(PrefKeys.LevelMode, true);
            // The name alone decides which level set is played and which number: "eLevel25" turns
            // the new levels on, loses its "e", and the text after "Level" parses to 25.
            s.SetBool(PrefKeys.ConfigNewLevels, longest.StartsWith('e'));
            s.SetInt(PrefKeys.Level, int.Parse(longest.TrimStart('e')["Level".Length..], System.Globalization.CultureInfo.InvariantCulture));
        });
        Assemble("assemble endless", s => s.SetBool(PrefKeys.LevelMode, false));
        StreamPass();
        IdleFrame();
        if (args.Contains("--window"))
        {
            WindowedClimb();
        }
        else
        {
            Console.WriteLine("climb frame      (with --window: Level25 climbed 60 s in a 540x960 window)");
        }
    }

    /// <summary>
    /// Starts a headless engine with seed 1 and the terrain templates registered. The preset is
    /// applied before the start, so the engine begins with a filled store. The caller owns the host
    /// and must dispose it.
    /// </summary>
    private static HeadlessHost Host(Action<MemoryStore> preset)
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        preset(store);
        HeadlessHost host = HeadlessHost.Start(1, store);
        GlobalManagerTemplate.Register(host.Engine);
        PacketLibrary.RegisterShipped(host.Engine);
        TerrainTemplates.RegisterAll(host.Engine);
        // StreamPass and IdleFrame look this object up by name and use its transform as the
        // manager's body.
        new GameObject(host.Engine, "Body");
        return host;
    }

    /// <summary>
    /// Measures AssembleCourse alone, on a new host for each run, since a course already assembled
    /// could not show the full cost again.
    /// </summary>
    private static void Assemble(string label, Action<MemoryStore> preset)
    {
        var samples = new List<double>();
        int pieces = 0;
        for (int run = 0; run <= Runs; run++)
        {
            using HeadlessHost host = Host(preset);
            TerrainManager manager = TerrainContainer.Build(host.Engine);
            List<GameObject> caves = TerrainContainer.BuildCaveInteriors(host.Engine);
            // The watch starts only here, so building the manager and the cave interiors stays out
            // of the figure.
            var watch = Stopwatch.StartNew();
            manager.AssembleCourse(caves);
            watch.Stop();
            pieces = manager.AssembledPieces;
            if (run > 0)
            {
                samples.Add(watch.Elapsed.TotalMilliseconds);
            }
        }

        Console.WriteLine($"{label,-24} ms  median {Stats.Median(samples),7:0.00}  best {samples.Min(),7:0.00}  ({pieces} pieces + cave interiors)");
    }

    /// <summary>
    /// Places the body so that one call of Pass has ten sleeping pieces to wake, then times that
    /// pass and the following frame separately. Each run needs a new host, because a piece can show
    /// its first wake only once.
    /// </summary>
    private static void StreamPass()
    {
        var pass = new List<double>();
        var frame = new List<double>();
        var bytes = new List<long>();
        for (int run = 0; run <= Runs; run++)
        {
            using HeadlessHost host = Host(s => s.SetBool(PrefKeys.LevelMode, false));
            TerrainManager manager = TerrainContainer.Build(host.Engine);
            manager.body = host.Engine.Find("Body")!.Transform;
            manager.AssembleCourse();
            manager.GameOver();
            host.Step(2);

            // the body at the height where the next 10 sleeping pieces come within reach
            List<TerrainPiece> asleep = manager.terrainSegments.Where(p => !p.GameObject.ActiveSelf).ToList();
            // The tenth sleeping piece in list order sets the height; with fewer than ten asleep
            // the index throws.
            float wakeTop = asleep[9].Transform.Position.Y;
            // The body's height plus WakeAbove comes to 0.001 above the tenth piece's position, so
            // that piece is just inside the reach and rounding cannot leave it out.
            manager.body.Position = new Vector3(0f, wakeTop - TerrainManager.WakeAbove + 0.001f, 0f);
            int before = manager.terrainSegments.Count(p => p.GameObject.ActiveSelf);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            manager.Pass();
            watch.Stop();
            // Read before the step's watch is created and the frame runs, so the frame's
            // allocations are not charged to the pass.
            long passBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            var step = Stopwatch.StartNew();
            host.Step();
            step.Stop();
            // Counted after the step, so pieces activated by the pass or by the step are both
            // included.
            int woken = manager.terrainSegments.Count(p => p.GameObject.ActiveSelf) - before;
            if (run > 0)
            {
                pass.Add(watch.Elapsed.TotalMilliseconds);
                frame.Add(step.Elapsed.TotalMilliseconds);
                bytes.Add(passBytes);
                // Fewer than ten only prints a notice; the run's samples still count in the
                // figures below.
                if (woken < 10)
                {
                    Console.WriteLine($"stream pass      woke {woken} pieces, not 10");
                }
            }
        }

        Console.WriteLine($"stream pass      ms  median {Stats.Median(pass),7:0.000}  best {pass.Min(),7:0.000}  alloc {bytes.Min()} B  (10 pieces woken)");
        Console.WriteLine($"first-wake frame ms  median {Stats.Median(frame),7:0.00}  best {frame.Min(),7:0.00}  (the frame after: their start-up, spikes and rocks)");
    }

    /// <summary>A headless frame with the endless course assembled and asleep ahead, the stream running.</summary>
    private static void IdleFrame()
    {
        using HeadlessHost host = Host(s => s.SetBool(PrefKeys.LevelMode, false));
        TerrainManager manager = TerrainContainer.Build(host.Engine);
        manager.body = host.Engine.Find("Body")!.Transform;
        manager.AssembleCourse(TerrainContainer.BuildCaveInteriors(host.Engine));
        // Lets 120 frames go by first, so that the start-up of the new world is not among the
        // samples.
        host.Step(120);
        var samples = new List<double>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        const int Frames = 600;
        for (int i = 0; i < Frames; i++)
        {
            watch.Restart();
            host.Engine.Step(HeadlessHost.FrameSeconds);
            samples.Add(watch.Elapsed.TotalMilliseconds);
        }

        // Covers the whole loop on this thread only. The division below is between whole numbers,
        // so 1500 bytes over 600 frames prints as 2 B.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"course frame     ms  median {Stats.Median(samples),7:0.000}  p99 {Stats.Percentile(samples, 0.99),7:0.000}  alloc/frame {bytes / Frames} B  (endless course asleep ahead, headless, stream running)");
    }

    /// <summary>
    /// Runs Level25 in a real window with the autopilot on. Without a display it prints the reason
    /// and returns, so the other benchmarks' output stands.
    /// </summary>
    private static void WindowedClimb()
    {
        using VirtualDisplay? display = VirtualDisplay.Ensure(out string reason);
        if (display == null)
        {
            Console.WriteLine($"climb frame      skipped: {reason}");
            return;
        }

        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetBool(PrefKeys.LevelMode, true);
        store.SetInt(PrefKeys.Level, 25);
        // Built by hand instead of through Host, because RaylibHost drives this engine and the
        // autopilot must be switched on in its settings.
        var engine = new Engine(new EngineServices
        {
            Log = new Log(new MemoryLogSink()),
            Store = store,
            Random = new Platform.Random.SeededRandom(1),
            Settings = new Dictionary<string, string> { [Autopilot.Setting] = "true" },
        });
        GlobalManagerTemplate.Register(engine);
        CharModel0.Register(engine);
        PacketLibrary.RegisterShipped(engine);
        TerrainTemplates.RegisterAll(engine);
        TerrainLab.Register(engine);
        // The scene is loaded by name, so TerrainLab has to be registered before this.
        engine.LoadSceneNow(TerrainLab.SceneName);
        var cpu = new CpuMeter(60);
        RunResult result = RaylibHost.Run(engine, new RaylibHostOptions
        {
            Width = 540,
            Height = 960,
            Resizable = false,
            VSync = false,
            TargetFps = 0,
            MaxFrames = 3600 + 60,
            WarmUpFrames = 60,
            FixedFrameSeconds = 1f / 60f,
            Extensions = new IRaylibHostExtension[] { cpu },
        });
        // A failed run has no figures worth printing, so only the failure is reported.
        if (result.Failure != null)
        {
            Console.WriteLine($"climb frame      failed: {result.Failure}");
            return;
        }

        // The targets are plain text in the line; nothing here compares the results with them.
        Console.WriteLine($"climb frame      ms  mean {result.MeanFrameMs,6:0.00}  p99 {result.P99FrameMs,6:0.00}  cpu/frame {cpu.MsPerFrame,6:0.00}  shadow map {RenderBenchmark.ShadowMapShares(result.ShadowMap)}  (Level25, 60 s autoplay, 540x960, vsync off; target mean <= 2x the bare game-like frame 4.8 = 9.6, p99 < 16.7)");
    }
}
