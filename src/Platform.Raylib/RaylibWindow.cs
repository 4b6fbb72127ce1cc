using System.Diagnostics;
using System.Runtime.InteropServices;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Raylib.Audio;
using Frostpeak.Platform.Raylib.Interface;
using Frostpeak.Platform.Rendering;
using Raylib_cs;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// An open window with its renderers, made before there is an engine to run in it (opening a window
/// takes a good part of the start, and the first scene can be built meanwhile). <see cref="Run"/>
/// runs one engine in it on the thread that opened it; disposing closes it.
/// </summary>
public sealed unsafe class RaylibWindow : IDisposable
{
    private const int BatchBuffers = 4;

    // quads a buffer holds before it is drawn: a frame's interface, particles and texts reach a few
    // hundred between draws (the gallery's particle field about 1,400), and raylib's default of
    // 8,192 cost about 2.7 MiB a buffer with the software renderer's copy of it
    private const int BatchElements = 2048;

    private readonly Stopwatch _sinceOpen;
    private readonly RaylibHostOptions _options;
    private readonly Log _log;
    private readonly RaylibInput _input;
    private readonly GpuResources _gpu;
    private readonly SceneRenderer _scene;
    private readonly FrameCompositor _compositor;
    private readonly RaylibInterfaceRenderer _ui;
    // rlgl keeps a pointer to the active batch, so it lives outside the managed heap
    private readonly RenderBatch* _batch;
    private readonly Task<RaylibAudioSink.DeviceProblem?> _audioDevice;
    private bool _ran;
    private bool _audioHandedOver;
    private bool _disposed;

    private RaylibWindow(Stopwatch sinceOpen, RaylibHostOptions options, Log log, FontCache fonts, Task<RaylibAudioSink.DeviceProblem?> audioDevice)
    {
        _sinceOpen = sinceOpen;
        _audioDevice = audioDevice;
        _options = options;
        _log = log;

        // Escape belongs to the game (back, settings), not to raylib's quit
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(0);
        Raylib_cs.Raylib.SetWindowMinSize(160, 240);
        _input = new RaylibInput();

        // several batch buffers in turn: refilling the one just drawn would make the software
        // renderer wait for that draw to finish first
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchElements);
        Rlgl.SetRenderBatchActive(_batch);

        _gpu = new GpuResources(log);
        _scene = new SceneRenderer(log, _gpu) { ShadowsEnabled = options.Shadows };
        _compositor = new FrameCompositor();
        _ui = new RaylibInterfaceRenderer(_gpu, fonts);
    }

    internal static RaylibWindow? Open(Log log, RaylibHostOptions options, out string failure)
    {
        var sinceOpen = Stopwatch.StartNew();

        // the fonts' measuring advances are read from their files while the window opens
        var fonts = new FontCache(log);
        fonts.ReadMeasuringAhead();
        Task<RaylibAudioSink.DeviceProblem?>? audioDevice = null;
        using (DisplayProbe.Connection? held = DisplayProbe.Connect(out failure))
        using (ComposeTable.SkipWhileOpening())
        {
            if (held == null)
            {
                log.Error($"cannot open a window: {failure}");
                fonts.Dispose();
                return null;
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

            // the sound device opens on a worker while the window does: neither waits for the other
            audioDevice = Task.Run(RaylibAudioSink.OpenDevice);
            Raylib_cs.Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        }

        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            failure = "window creation failed";
            log.Error("cannot open a window: raylib could not create one");
            fonts.Dispose();
            CloseAudioDevice(audioDevice);
            return null;
        }

        RaylibLog.Route(log);
        failure = string.Empty;
        return new RaylibWindow(sinceOpen, options, log, fonts, audioDevice!);
    }

    private static void CloseAudioDevice(Task<RaylibAudioSink.DeviceProblem?>? opening)
    {
        if (opening != null && opening.GetAwaiter().GetResult() == null)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
        }
    }

    /// <summary>Runs the engine's frames in this window until a limit, a quit or the window's close; once per window.</summary>
    public RunResult Run(Engine engine)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_ran)
        {
            throw new InvalidOperationException("a window runs one engine");
        }

        _ran = true;
        if (!ReferenceEquals(engine.Log, _log))
        {
            RaylibLog.Route(engine.Log);
        }

        Log log = engine.Log;
        Action? previousDraw = engine.DrawFrame;
        ScreenCapture capture = ScreenCapture.Of(engine);
        capture.Reader = _compositor;
        Action<Engine, int, int> drawInterface = _ui.Draw;
        _audioHandedOver = true;
        RaylibAudioSink? audio = RaylibAudioSink.TryStart(engine, log, _audioDevice.GetAwaiter().GetResult());
        foreach (IRaylibHostExtension extension in _options.Extensions)
        {
            RaylibHost.Guard(log, () => extension.OnWindowOpened(engine), "opening");
        }

        double setupSeconds = _sinceOpen.Elapsed.TotalSeconds;

        var window = new WindowFrames(_input, _compositor, _options, log);
        engine.DrawFrame = () =>
        {
            if (window.Drawable)
            {
                _gpu.BeginFrame();
                _ui.PrefetchFonts(engine, window.Height);
                _compositor.Compose(engine, _scene, drawInterface, window.Width, window.Height);
                capture.OnFrameDrawn();
                _gpu.Evict();
            }
        };

        try
        {
            // the loop paces the frames itself, so the time a frame works and the time it waits stay apart
            FrameStats stats = FrameLoop.Run(engine, window, new FrameLoopOptions
            {
                MaxFrames = _options.MaxFrames,
                MaxSeconds = _options.MaxSeconds,
                FixedFrameSeconds = _options.FixedFrameSeconds,
                TargetFps = Math.Max(0, _options.TargetFps),
                AdvanceWallClock = false,
                WarmUpFrames = _options.WarmUpFrames,
            });

            bool written = false;
            if (_options.ScreenshotPath != null)
            {
                // when the run ended from outside (the window closed), the last frame is already on
                // screen and no longer readable: draw it once more (the world has not moved) and read that
                Rendering.Texture2D? frame = window.LastFrame;
                if (frame == null && stats.Frames > 0)
                {
                    Raylib_cs.Raylib.BeginDrawing();
                    engine.DrawFrame?.Invoke();
                    frame = _compositor.ReadFrame();
                    Raylib_cs.Raylib.EndDrawing();
                    _compositor.FrameReady = false;
                }

                if (frame == null)
                {
                    log.Warning($"no frame was drawn; no screenshot at {_options.ScreenshotPath}");
                }
                else
                {
                    written = frame.WritePng(_options.ScreenshotPath, log);
                    if (written)
                    {
                        log.Info($"screenshot {frame.Width}x{frame.Height} written to {_options.ScreenshotPath}");
                    }
                }
            }

            return new RunResult(stats, _sinceOpen.Elapsed.TotalSeconds, written) { SetupSeconds = setupSeconds, ShadowMap = _scene.ShadowMapCounts };
        }
        finally
        {
            engine.DrawFrame = previousDraw;
            capture.Reader = null;
            foreach (IRaylibHostExtension extension in _options.Extensions)
            {
                RaylibHost.Guard(log, () => extension.OnWindowClosing(engine), "closing");
            }

            audio?.Dispose();
        }
    }

    /// <summary>Frees the renderers and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _ui.Dispose();
        _compositor.Dispose();
        _scene.Dispose();
        _gpu.Dispose();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        Raylib_cs.Raylib.CloseWindow();
        if (!_audioHandedOver)
        {
            // no engine took the sound device this window opened
            CloseAudioDevice(_audioDevice);
        }
    }
}
