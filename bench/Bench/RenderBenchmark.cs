using System.Numerics;
using Frostpeak.Content.Labs;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Raylib;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Bench;

/// <summary>
/// Frame times of the window backend at 540×960 with vsync off and no frame cap (under Xvfb when
/// there is no display): an empty frame, the gallery, a standard scene of 60 lit low-poly meshes,
/// 300 particles and 20 texts, that scene with the sun's shadows, and behind a full blur. Each scenario runs in a fresh
/// window; the first frames (shader compiles, uploads) are left out.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int WarmUpFrames = 60;
    private const int Frames = 600;

    public string Name => "render";

    public string Description => "window backend frame ms at 540x960, vsync off: empty, gallery, 60 meshes + 300 particles + 20 texts, with sun shadows, blurred";

    public void Run(IReadOnlyList<string> args)
    {
        int frames = args.Contains("--quick") ? 200 : Frames;

        // --capped paces to 60 frames a second, as the game runs; the work figures then show a frame's cost
        bool capped = args.Contains("--capped");
        using VirtualDisplay? display = VirtualDisplay.Ensure(out string reason);
        if (display == null)
        {
            Console.WriteLine($"bench render  skipped: {reason}");
            return;
        }

        Console.WriteLine($"bench render  540x960 vsync=off fps={(capped ? "60" : "uncapped")} frames={frames} (+{WarmUpFrames} warm-up) display={display.Display}");
        (string Name, Action<Engine> Build)[] scenarios =
        {
            ("empty", BuildEmpty),
            ("gallery", e =>
            {
                Gallery.Register(e);
                e.LoadSceneNow(Gallery.SceneName);
            }),
            ("standard", e => BuildStandard(e, blur: false, shadows: false)),
            ("standard+shadow", e => BuildStandard(e, blur: false, shadows: true)),
            ("standard+blur", e => BuildStandard(e, blur: true, shadows: false)),
        };

        // --scenes=Name[,Name] adds the game's own scenes, as registered by the content
        string? sceneList = args.FirstOrDefault(a => a.StartsWith("--scenes=", StringComparison.Ordinal))?["--scenes=".Length..];
        if (sceneList != null)
        {
            scenarios = scenarios.Concat(sceneList.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(name => (name, (Action<Engine>)(e =>
            {
                Frostpeak.Content.ContentRegistry.RegisterAll(e);
                e.LoadSceneNow(name);
            })))).ToArray();
        }

        // --only=name[,name] runs some of them (the empty frame always runs: the ratios need it)
        string? only = args.FirstOrDefault(a => a.StartsWith("--only=", StringComparison.Ordinal))?["--only=".Length..];
        double emptyMean = 0;
        double emptyP99 = 0;
        foreach ((string name, Action<Engine> build) in scenarios)
        {
            if (only != null && name != "empty" && !only.Split(',').Contains(name) && sceneList?.Split(',').Contains(name) != true)
            {
                continue;
            }

            (RunResult result, int logErrors) = RunScenario(build, frames, capped);
            if (result.Failure != null)
            {
                // a window now and then fails to open on a busy virtual display; one more try
                (result, logErrors) = RunScenario(build, frames, capped);
            }

            if (result.Failure != null)
            {
                Console.WriteLine($"{name,-16} failed: {result.Failure}");
                continue;
            }

            if (name == "empty")
            {
                emptyMean = result.MeanFrameMs;
                emptyP99 = result.P99FrameMs;
            }

            string ratio = emptyMean > 0 ? $"  x{result.MeanFrameMs / emptyMean:0.0} mean, x{result.P99FrameMs / Math.Max(1e-9, emptyP99):0.0} p99 of empty" : string.Empty;
            Console.WriteLine($"{name,-16} frame ms  mean {result.MeanFrameMs,6:0.00}  p99 {result.P99FrameMs,6:0.00}{ratio}  work mean {result.WorkMeanMs,6:0.00} p99 {result.WorkP99Ms,6:0.00}  first frame {result.FirstFrameSeconds:0.00} s  log errors {logErrors}");
        }

        Console.WriteLine("reference        bare raylib program here: empty 0.86, 60 meshes + 300 snow + 20 texts 4.8, blurred 6.5 (mean ms); aim within 2x");
    }

    private static (RunResult Result, int LogErrors) RunScenario(Action<Engine> build, int frames, bool capped)
    {
        var engine = new Engine(new EngineServices { Log = new Log(new MemoryLogSink()) });
        build(engine);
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
        });
        return (result, engine.Log.ErrorCount);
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
