using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// Runs the engine in a window. Each frame: window events, the screen size, focus changes and the
/// mouse and keys go into the engine, then <see cref="Engine.Step"/> runs the frame, whose drawing
/// step composes every camera, the screen effects and the interface. Closing the window quits.
/// F11 and Alt+Enter toggle fullscreen.
/// </summary>
public static class RaylibHost
{
    /// <summary>False (with the reason) when there is no display to open a window on.</summary>
    public static bool CanOpenWindow(out string reason) => DisplayProbe.CanOpen(out reason);

    /// <summary>
    /// Opens the window and its renderers without an engine, so the engine can be built on another
    /// thread meanwhile; the window then runs on this thread. None, with a log line, when no window opens.
    /// </summary>
    public static RaylibWindow? Open(Log log, RaylibHostOptions options, out string failure) => RaylibWindow.Open(log, options, out failure);

    public static RunResult Run(Engine engine, RaylibHostOptions options)
    {
        var total = System.Diagnostics.Stopwatch.StartNew();
        using RaylibWindow? window = Open(engine.Log, options, out string failure);
        return window == null ? RunResult.Failed(failure, total.Elapsed.TotalSeconds) : window.Run(engine);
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
