using System.Diagnostics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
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
            return RunResult.Failed(why, 0);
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
            return RunResult.Failed("window creation failed", total.Elapsed.TotalSeconds);
        }

        // Escape belongs to the game (back, settings), not to raylib's quit
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(0);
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
        var ui = new RaylibInterfaceRenderer(gpu, log);
        Action<Engine, int, int> drawInterface = ui.Draw;
        RaylibAudioSink? audio = RaylibAudioSink.TryStart(engine, log);
        foreach (IRaylibHostExtension extension in options.Extensions)
        {
            Guard(log, () => extension.OnWindowOpened(engine), "opening");
        }

        double setupSeconds = total.Elapsed.TotalSeconds;

        var window = new WindowFrames(input, compositor, options, log);
        engine.DrawFrame = () =>
        {
            if (window.Drawable)
            {
                gpu.BeginFrame();
                compositor.Compose(engine, scene, drawInterface, window.Width, window.Height);
                capture.OnFrameDrawn();
                gpu.Evict();
            }
        };

        try
        {
            // the loop paces the frames itself, so the time a frame works and the time it waits stay apart
            FrameStats stats = FrameLoop.Run(engine, window, new FrameLoopOptions
            {
                MaxFrames = options.MaxFrames,
                MaxSeconds = options.MaxSeconds,
                FixedFrameSeconds = options.FixedFrameSeconds,
                TargetFps = Math.Max(0, options.TargetFps),
                AdvanceWallClock = false,
                WarmUpFrames = options.WarmUpFrames,
            });

            bool written = false;
            if (options.ScreenshotPath != null)
            {
                // when the run ended from outside (the window closed), the last frame is already on
                // screen and no longer readable: draw it once more (the world has not moved) and read that
                Rendering.Texture2D? frame = window.LastFrame;
                if (frame == null && stats.Frames > 0)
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

            return new RunResult(stats, total.Elapsed.TotalSeconds, written) { SetupSeconds = setupSeconds };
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

    internal static void Guard(Log log, Action action, string what)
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
