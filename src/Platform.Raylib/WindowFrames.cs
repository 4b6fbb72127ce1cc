using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// The window around each frame of the loop: events, size, focus and input before it, the frame
/// shown after it (and read back first when it is the last one and a screenshot is wanted).
/// </summary>
internal sealed class WindowFrames : IFrameBackend
{
    private readonly RaylibInput _input;
    private readonly FrameCompositor _compositor;
    private readonly RaylibHostOptions _options;
    private readonly Log _log;
    private bool _focused = true;
    private long _frames;

    public WindowFrames(RaylibInput input, FrameCompositor compositor, RaylibHostOptions options, Log log)
    {
        _input = input;
        _compositor = compositor;
        _options = options;
        _log = log;
        Width = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        Height = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>False while the window is minimised: frames run but draw nothing.</summary>
    public bool Drawable { get; private set; } = true;

    /// <summary>The last frame's picture, read before it left the back buffer; none until then.</summary>
    public Rendering.Texture2D? LastFrame { get; private set; }

    public bool BeginFrame(Engine engine)
    {
        if (Raylib_cs.Raylib.WindowShouldClose())
        {
            engine.Quit();
            return false;
        }

        if (RaylibInput.FullscreenToggleRequested())
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }

        Width = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        Height = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
        Drawable = !Raylib_cs.Raylib.IsWindowMinimized();
        Screen.Of(engine).Set(Width, Height);
        bool nowFocused = Raylib_cs.Raylib.IsWindowFocused();
        if (_frames > 0 && nowFocused != _focused)
        {
            engine.SetFocus(nowFocused);
        }

        _focused = nowFocused;
        _input.Feed(engine.Input, Height);
        Raylib_cs.Raylib.BeginDrawing();
        return true;
    }

    public void EndFrame(Engine engine, bool last)
    {
        if (last && _options.ScreenshotPath != null)
        {
            // the last frame: read it while it is still in the back buffer
            LastFrame = _compositor.ReadFrame();
        }

        Raylib_cs.Raylib.EndDrawing();
        _compositor.FrameReady = false;
        foreach (IRaylibHostExtension extension in _options.Extensions)
        {
            RaylibHost.Guard(_log, () => extension.OnFrameEnded(engine), "frame end");
        }

        _frames++;
    }
}
