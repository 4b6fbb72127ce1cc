using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Frostpeak.Content.Labs;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Raylib;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;

namespace Frostpeak.Bench;

/// <summary>
/// Frame times of the window backend at 540×960 with vsync off and no frame cap (under Xvfb when
/// there is no display): an empty frame, the gallery, a standard scene of 60 lit low-poly meshes,
/// 300 particles and 20 texts, that scene with the sun's shadows, and behind a full blur. Each scenario runs in a fresh
/// window in a process of its own; the first frames (shader compiles, uploads) are left out. Next to the figures, the
/// process's CPU time per frame (every thread: the software renderer draws on many) and the bare raylib program's
/// lit game-like frame measured in the same run.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int WarmUpFrames = 60;
    private const int Frames = 600;
    private const string ScenarioOption = "--scenario=";
    private const string ResultMark = "render-result|";

    public string Name => "render";

    public string Description => "window backend frame ms at 540x960, vsync off: empty, gallery, 60 meshes + 300 particles + 20 texts, with sun shadows, blurred; --scenes=GamePlayScene --autoplay [--level=N] [--frames=N] [--capped]";

    public void Run(IReadOnlyList<string> args)
    {
        int frames = args.Contains("--quick") ? 200 : Frames;
        string? framesArg = args.FirstOrDefault(a => a.StartsWith("--frames=", StringComparison.Ordinal))?["--frames=".Length..];
        if (framesArg != null && int.TryParse(framesArg, out int asked) && asked > 0)
        {
            frames = asked;
        }

        // --autoplay lets the autopilot play the game's scenes (whole runs in GamePlayScene);
        // --level=N plays level N of the level set instead of the endless course
        bool autoplay = args.Contains("--autoplay");
        string? levelArg = args.FirstOrDefault(a => a.StartsWith("--level=", StringComparison.Ordinal))?["--level=".Length..];
        int? level = levelArg != null && int.TryParse(levelArg, out int n) && n > 0 ? n : null;

        // --capped paces to 60 frames a second, as the game runs; the work figures then show a frame's cost
        bool capped = args.Contains("--capped");
        using VirtualDisplay? display = VirtualDisplay.Ensure(out string reason);
        if (display == null)
        {
            Console.WriteLine($"bench render  skipped: {reason}");
            return;
        }

        Console.WriteLine($"bench render  540x960 vsync=off fps={(capped ? "60" : "uncapped")} frames={frames} (+{WarmUpFrames} warm-up) display={display.Display}{(autoplay ? " autoplay" : string.Empty)}{(level != null ? $" level={level}" : string.Empty)}");
        (string Name, Func<Engine> Build)[] scenarios =
        {
            ("empty", () => Bare(BuildEmpty)),
            ("gallery", () => Bare(e =>
            {
                Gallery.Register(e);
                e.LoadSceneNow(Gallery.SceneName);
            })),
            ("standard", () => Bare(e => BuildStandard(e, blur: false, shadows: false))),
            ("standard+shadow", () => Bare(e => BuildStandard(e, blur: false, shadows: true))),
            ("standard+blur", () => Bare(e => BuildStandard(e, blur: true, shadows: false))),
        };

        // --scenes=Name[,Name] adds the game's own scenes, as registered by the content
        string? sceneList = args.FirstOrDefault(a => a.StartsWith("--scenes=", StringComparison.Ordinal))?["--scenes=".Length..];
        if (sceneList != null)
        {
            scenarios = scenarios.Concat(sceneList.Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Select(name => (name, (Func<Engine>)(() => GameScene(name, autoplay, level))))).ToArray();
        }

        // --scenario=name: this process is the child that runs that one scenario
        string? single = args.FirstOrDefault(a => a.StartsWith(ScenarioOption, StringComparison.Ordinal))?[ScenarioOption.Length..];
        if (single != null)
        {
            RunChild(scenarios, single, frames, capped);
            return;
        }

        // --only=name[,name] runs some of them (the empty frame always runs: the ratios need it)
        string? only = args.FirstOrDefault(a => a.StartsWith("--only=", StringComparison.Ordinal))?["--only=".Length..];
        double emptyMean = 0;
        double emptyP99 = 0;
        foreach ((string name, _) in scenarios)
        {
            if (only != null && name != "empty" && !only.Split(',').Contains(name) && sceneList?.Split(',').Contains(name) != true)
            {
                continue;
            }

            // each scenario in a process of its own: a second window in one process sometimes
            // crashes in the GL driver, and one scenario's caches and heap do not weigh on the next
            string[] lines = RunInChild(name, args);
            if (lines.Length == 0 || lines[0] != "ok")
            {
                // a window now and then fails to open on a busy virtual display; one more try
                lines = RunInChild(name, args);
            }

            if (lines.Length == 0 || lines[0] != "ok")
            {
                Console.WriteLine($"{name,-16} failed: {(lines.Length > 1 ? lines[1] : "no result")}");
                continue;
            }

            double mean = Parse(lines[1]);
            double p99 = Parse(lines[2]);
            if (name == "empty")
            {
                emptyMean = mean;
                emptyP99 = p99;
            }

            string ratio = emptyMean > 0 ? $"  x{mean / emptyMean:0.0} mean, x{p99 / Math.Max(1e-9, emptyP99):0.0} p99 of empty" : string.Empty;
            Console.WriteLine($"{name,-16} frame ms  mean {mean,6:0.00}  p99 {p99,6:0.00}{ratio}  work mean {Parse(lines[3]),6:0.00} p99 {Parse(lines[4]),6:0.00}  cpu/frame {Parse(lines[5]),6:0.00}  first frame {Parse(lines[6]):0.00} s  log errors {lines[7]}{(lines.Length > 8 && lines[8].Length > 0 ? "  shadow map " + lines[8] : string.Empty)}");
        }

        Console.WriteLine("reference        bare raylib program (raylib-notes): empty 0.86, 60 meshes + 300 snow + 20 texts 4.8, blurred 6.5 (mean ms); aim within 2x");
        RunBare(frames, capped);
    }

    // The bare program's game-like frame measured now, on the same display: the figure the game's
    // frames are held against moves with the machine, so it is taken next to them
    private static void RunBare(int frames, bool capped)
    {
        // bench/Bench/bin/<configuration>/<framework>/ -> bench/BareRaylib/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent?.Name ?? "Release";
        string path = Path.GetFullPath(Path.Combine(here.FullName, "..", "..", "..", "..", "BareRaylib", "bin", configuration, framework, "bare-raylib"));
        if (!File.Exists(path))
        {
            Console.WriteLine($"bare lit         not measured: build bench/BareRaylib (-c {configuration}) first");
            return;
        }

        var start = new ProcessStartInfo(path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "--frames", (frames + WarmUpFrames).ToString(CultureInfo.InvariantCulture), "--lit" }.Concat(capped ? Array.Empty<string>() : new[] { "--uncapped" }))
        {
            start.ArgumentList.Add(a);
        }

        using Process? bare = Process.Start(start);
        if (bare == null)
        {
            Console.WriteLine("bare lit         not measured: the program did not start");
            return;
        }

        bare.ErrorDataReceived += (_, _) => { };
        bare.BeginErrorReadLine();
        string output = bare.StandardOutput.ReadToEnd();
        bare.WaitForExit();
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("bare ", StringComparison.Ordinal));
        Console.WriteLine(line != null ? $"measured now     {line}" : $"bare lit         not measured: exit {bare.ExitCode}");
    }

    private static double Parse(string value) => double.Parse(value, CultureInfo.InvariantCulture);

    /// <summary>"whole 100% part 0% kept 0%" of the frames that had a shadow map, with the share of the map a partial redraw drew.</summary>
    public static string ShadowMapShares(ShadowMapCounts? counts)
    {
        long frames = counts == null ? 0 : counts.Whole + counts.Partial + counts.Kept;
        if (counts == null || frames == 0)
        {
            return string.Empty;
        }

        double part = counts.Partial > 0 ? 100.0 * counts.PartialMaps / counts.Partial : 0;
        return string.Create(CultureInfo.InvariantCulture, $"whole {100.0 * counts.Whole / frames:0}% part {100.0 * counts.Partial / frames:0}% (each {part:0.0}% of it) kept {100.0 * counts.Kept / frames:0}%");
    }

    private static void RunChild((string Name, Func<Engine> Build)[] scenarios, string name, int frames, bool capped)
    {
        Func<Engine>? build = scenarios.FirstOrDefault(s => s.Name == name).Build;
        if (build == null)
        {
            Console.WriteLine($"{ResultMark}failed|no scenario {name}");
            return;
        }

        (RunResult result, int logErrors, double cpuMs) = RunScenario(build, frames, capped);
        Console.WriteLine(result.Failure != null
            ? $"{ResultMark}failed|{result.Failure}"
            : string.Create(CultureInfo.InvariantCulture, $"{ResultMark}ok|{result.MeanFrameMs}|{result.P99FrameMs}|{result.WorkMeanMs}|{result.WorkP99Ms}|{cpuMs}|{result.FirstFrameSeconds}|{logErrors}|{ShadowMapShares(result.ShadowMap)}"));
    }

    // the scenario's figures as the child printed them: "ok", mean, p99, work mean, work p99, cpu, first frame, log errors
    private static string[] RunInChild(string name, IReadOnlyList<string> args)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.ArgumentList.Add(typeof(RenderBenchmark).Assembly.Location);
        }

        start.ArgumentList.Add("render");
        foreach (string a in args.Where(a => !a.StartsWith(ScenarioOption, StringComparison.Ordinal)))
        {
            start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add(ScenarioOption + name);
        using Process? child = Process.Start(start);
        if (child == null)
        {
            return new[] { "failed", "the benchmark process did not start" };
        }

        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith(ResultMark, StringComparison.Ordinal));
        return line != null ? line[ResultMark.Length..].Trim().Split('|') : new[] { "failed", $"the process ended with exit code {child.ExitCode} before its result" };
    }

    private static (RunResult Result, int LogErrors, double CpuMs) RunScenario(Func<Engine> build, int frames, bool capped)
    {
        Engine engine = build();
        var cpu = new CpuMeter(WarmUpFrames);
        RunResult result = RaylibHost.Run(engine, new RaylibHostOptions
        {
            Width = 540,
            Height = 960,
            Resizable = false,
            VSync = false,
            TargetFps = capped ? 60 : 0,
            MaxFrames = frames + WarmUpFrames,
            WarmUpFrames = WarmUpFrames,
            FixedFrameSeconds = 1f / 60f,
            Extensions = new IRaylibHostExtension[] { cpu },
        });
        return (result, engine.Log.ErrorCount, cpu.MsPerFrame);
    }

    private static Engine Bare(Action<Engine> build)
    {
        var engine = new Engine(new EngineServices { Log = new Log(new MemoryLogSink()) });
        build(engine);
        return engine;
    }

    // A game scene as the App starts it: a seeded run on a fresh store with the first-start
    // questions answered, so the frames measured are the game's and not a consent card's
    private static Engine GameScene(string name, bool autoplay, int? level)
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetInt(PrefKeys.AgreedGdpr, 1);
        if (level != null)
        {
            store.SetBool(PrefKeys.LevelMode, true);
            store.SetInt(PrefKeys.Level, level.Value);
        }

        var settings = new Dictionary<string, string>(StringComparer.Ordinal) { [AdNetwork.AutoCloseSetting] = "true" };
        if (autoplay)
        {
            settings[Autopilot.Setting] = "true";
        }

        var engine = new Engine(new EngineServices
        {
            Log = new Log(new MemoryLogSink()),
            Store = store,
            Random = new SeededRandom(1),
            Settings = settings,
        });
        Frostpeak.Content.ContentRegistry.RegisterAll(engine);
        GlobalManager.GetInstance(engine);
        engine.LoadSceneNow(name);
        return engine;
    }

    private static void BuildEmpty(Engine engine)
    {
        var camera = new GameObject(engine, "Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent(new Camera { Clear = CameraClear.SolidColor });
    }

    // 60 faceted meshes of about 200 triangles, 300 particles, 20 texts, a sun and fog; the sun's
    // shadows are a scenario of their own, as the bare reference has none
    private static void BuildStandard(Engine engine, bool blur, bool shadows)
    {
        var camera = new GameObject(engine, "Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -14f);
        camera.AddComponent(new Camera { FieldOfView = 60f });
        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.5f, -0.6f, 0.6f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Shadows = shadows ? LightShadows.Soft : LightShadows.None });

        Mesh mesh = PrimitiveMeshes.UvSphere(0.5f, 14, 8);
        Color[] palette = { Color.FromHex("#E8F8FF"), Color.FromHex("#9ED3EA"), Color.FromHex("#A39A8E"), Color.FromHex("#6E655B"), Color.FromHex("#3DE0C8") };
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject(engine, "Mesh" + i);
            go.Transform.Position = new Vector3((i % 6 - 2.5f) * 1.4f, (i / 6 - 4.5f) * 1.5f, (i % 3) * 1.5f);
            go.Transform.LocalEulerAngles = new Vector3(i * 13f, i * 29f, 0f);
            go.AddComponent(new MeshFilter { SharedMesh = mesh });
            go.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(palette[i % palette.Length], gloss: 0.3f) });
        }

        var snow = new GameObject(engine, "Snow");
        snow.Transform.Position = new Vector3(0f, 9f, 2f);
        snow.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        snow.AddComponent(new ParticleSystem
        {
            Prewarm = true,
            Shape = ParticleShape.Box,
            ShapeBoxSize = new Vector3(16f, 8f, 1f),
            RateOverTime = 30f,
            StartLifetime = 10f,
            StartSpeed = 1.8f,
            StartSize = 0.15f,
            MaxParticles = 300,
            SimulationSpace = ParticleSimulationSpace.World,
            SharedMaterial = new Material(ShaderKind.Transparent),
        });

        for (int i = 0; i < 20; i++)
        {
            var text = new GameObject(engine, "Text" + i);
            text.Transform.Position = new Vector3((i % 4 - 1.5f) * 2.2f, (i / 4 - 2f) * 3f, -1f);
            text.AddComponent(new TextLabel { Text = "Level " + (i + 1), Size = 0.45f, OutlineColor = Color.FromHex("#1E4E8C") });
        }

        if (blur)
        {
            ScreenEffects effects = ScreenEffects.Of(engine);
            effects.BlurEnabled = true;
            effects.BlurAmount = 1f;
        }
    }
}
