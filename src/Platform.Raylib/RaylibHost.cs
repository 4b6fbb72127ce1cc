using System.Diagnostics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Raylib.Interface;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Raylib.Audio;
using Frostpeak.Platform.Rendering;
using Raylib_cs;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// Runs the engine in a window. Each frame: window events, the screen size, focus changes and the
/// mouse and keys go into the engine, then <see cref="Engine.Step"/> runs the frame, whose drawing
/// step composes every camera, the screen effects and the interface. Closing the window quits.
/// F11 and Alt+Enter toggle fullscreen.
/// </summary>
public static unsafe class RaylibHost
{
    private const float MaxFrameSeconds = 0.25f;
    private const int BatchBuffers = 4;
    private const int BatchElements = 8192;

    /// <summary>False (with the reason) when there is no display to open a window on.</summary>
    public static bool CanOpenWindow(out string reason) => DisplayProbe.CanOpen(out reason);

    public static RunResult Run(Engine engine, RaylibHostOptions options)
    {
        var total = Stopwatch.StartNew();
        Log log = engine.Log;
        if (!CanOpenWindow(out string why))
        {
            log.Error($"cannot open a window: {why}");
            return new RunResult(Array.Empty<double>(), 0, 0, false) { Failure = why };
        }

        RaylibLog.Route(log);
        ConfigFlags flags = 0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            log.Error("cannot open a window: raylib could not create one");
            return new RunResult(Array.Empty<double>(), total.Elapsed.TotalSeconds, 0, false) { Failure = "window creation failed" };
        }

        // Escape belongs to the game (back, settings), not to raylib's quit
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        Raylib_cs.Raylib.SetWindowMinSize(160, 240);
        var input = new RaylibInput();
        RaylibLog.Route(log);

        // several batch buffers in turn: refilling the one just drawn would make the software
        // renderer wait for that draw to finish first
        RenderBatch batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchElements);
        Rlgl.SetRenderBatchActive(&batch);
        Action? previousDraw = engine.DrawFrame;
        var gpu = new GpuResources(log);
        var scene = new SceneRenderer(log, gpu) { ShadowsEnabled = options.Shadows };
        var compositor = new FrameCompositor();
        ScreenCapture capture = ScreenCapture.Of(engine);
        capture.Reader = compositor;
        Screen screen = Screen.Of(engine);
        var ui = new RaylibInterfaceRenderer(gpu, log);
        Action<Engine, int, int> drawInterface = ui.Draw;
        RaylibAudioSink? audio = RaylibAudioSink.TryStart(engine, log);
        foreach (IRaylibHostExtension extension in options.Extensions)
        {
            Guard(log, () => extension.OnWindowOpened(engine), "opening");
        }

        int width = Raylib_cs.Raylib.GetScreenWidth();
        int height = Raylib_cs.Raylib.GetScreenHeight();
        bool drawable = true;
        engine.DrawFrame = () =>
        {
            if (drawable)
            {
                gpu.BeginFrame();
                compositor.Compose(engine, scene, drawInterface, width, height);
                capture.OnFrameDrawn();
                gpu.Evict();
            }
        };

        var frameMs = new List<double>();
        var clock = Stopwatch.StartNew();
        double lastStart = clock.Elapsed.TotalSeconds;
        double firstFrameSeconds = 0;
        bool focused = true;
        long frames = 0;
        Rendering.Texture2D? lastFrame = null;
        try
        {
            while (!engine.QuitRequested)
            {
                if (Raylib_cs.Raylib.WindowShouldClose())
                {
                    engine.Quit();
                    break;
                }

                if (LimitReached(engine, options, frames))
                {
                    break;
                }

                if (RaylibInput.FullscreenToggleRequested())
                {
                    Raylib_cs.Raylib.ToggleBorderlessWindowed();
                }

                width = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
                height = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
                drawable = !Raylib_cs.Raylib.IsWindowMinimized();
                screen.Set(width, height);
                bool nowFocused = Raylib_cs.Raylib.IsWindowFocused();
                if (frames > 0 && nowFocused != focused)
                {
                    engine.SetFocus(nowFocused);
                }

                focused = nowFocused;
                input.Feed(engine.Input, height);

                double start = clock.Elapsed.TotalSeconds;
                float dt = options.FixedFrameSeconds ?? (frames == 0 ? 1f / 60f : (float)Math.Min(MaxFrameSeconds, start - lastStart));
                if (frames > options.WarmUpFrames)
                {
                    frameMs.Add((start - lastStart) * 1000.0);
                }

                lastStart = start;
                Raylib_cs.Raylib.BeginDrawing();
                engine.Step(Math.Max(0f, dt));
                if (options.ScreenshotPath != null && (engine.QuitRequested || LimitReached(engine, options, frames + 1)))
                {
                    // the last frame: read it while it is still in the back buffer
                    lastFrame = compositor.ReadFrame();
                }

                Raylib_cs.Raylib.EndDrawing();
                compositor.FrameReady = false;
                foreach (IRaylibHostExtension extension in options.Extensions)
                {
                    Guard(log, () => extension.OnFrameEnded(engine), "frame end");
                }

                frames++;
                if (frames == 1)
                {
                    firstFrameSeconds = total.Elapsed.TotalSeconds;
                }
            }

            // the last frame's time runs to now
            if (frames > options.WarmUpFrames + 1)
            {
                frameMs.Add((clock.Elapsed.TotalSeconds - lastStart) * 1000.0);
            }

            bool written = false;
            if (options.ScreenshotPath != null)
            {
                // when the run ended from outside (the window closed), the last frame is already on
                // screen and no longer readable: draw it once more (the world has not moved) and read that
                Rendering.Texture2D? frame = lastFrame;
                if (frame == null && frames > 0)
                {
                    Raylib_cs.Raylib.BeginDrawing();
                    engine.DrawFrame?.Invoke();
                    frame = compositor.ReadFrame();
                    Raylib_cs.Raylib.EndDrawing();
                    compositor.FrameReady = false;
                }

                if (frame == null)
                {
                    log.Warning($"no frame was drawn; no screenshot at {options.ScreenshotPath}");
                }
                else
                {
                    written = frame.WritePng(options.ScreenshotPath, log);
                    if (written)
                    {
                        log.Info($"screenshot {frame.Width}x{frame.Height} written to {options.ScreenshotPath}");
                    }
                }
            }

            return new RunResult(frameMs, total.Elapsed.TotalSeconds, firstFrameSeconds, written) { Frames = frames };
        }
        finally
        {
            engine.DrawFrame = previousDraw;
            capture.Reader = null;
            foreach (IRaylibHostExtension extension in options.Extensions)
            {
                Guard(log, () => extension.OnWindowClosing(engine), "closing");
            }

            audio?.Dispose();
            ui.Dispose();
            compositor.Dispose();
            scene.Dispose();
            gpu.Dispose();
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(batch);
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    private static bool LimitReached(Engine engine, RaylibHostOptions options, long frames)
    {
        return (options.MaxFrames is long maxFrames && frames >= maxFrames)
            || (options.MaxSeconds is double maxSeconds && engine.Time.Time >= maxSeconds - 1e-9);
    }

    private static void Guard(Log log, Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            log.Error($"window host extension failed while {what}", e);
        }
    }
}
