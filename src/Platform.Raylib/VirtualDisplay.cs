using System.Diagnostics;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// A display for windowed runs on a machine without one (tests, benchmarks, CI): when there is no
/// display that opens and Xvfb is installed, starts Xvfb on a free display number and points DISPLAY
/// at it until disposed.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly string? _previousDisplay;

    private VirtualDisplay(Process? server, string display, string? previous)
    {
        _server = server;
        Display = display;
        _previousDisplay = previous;
    }

    /// <summary>The display in use (":57"), or the one that was already set.</summary>
    public string Display { get; }

    /// <summary>True when this object started the server.</summary>
    public bool Started => _server != null;

    /// <summary>A display to open windows on, or none (with the reason) when there is none and none can be started.</summary>
    public static VirtualDisplay? Ensure(out string reason, int width = 1080, int height = 1920)
    {
        reason = string.Empty;
        string? current = NativeEnvironment.Get("DISPLAY");
        if (!OperatingSystem.IsLinux() || DisplayProbe.CanOpen(out _))
        {
            return new VirtualDisplay(null, current ?? string.Empty, current);
        }

        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            reason = string.IsNullOrEmpty(current) ? "DISPLAY is unset and Xvfb is not installed" : $"display {current} cannot be opened and Xvfb is not installed";
            return null;
        }

        for (int number = 90; number < 140; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var start = new ProcessStartInfo(xvfb, $":{number} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            Process? server = Process.Start(start);
            if (server == null)
            {
                continue;
            }

            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();

            // the server is ready once its socket exists
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(5) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                Thread.Sleep(25);
            }

            if (server.HasExited || !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                Stop(server);
                continue;
            }

            NativeEnvironment.Set("DISPLAY", $":{number}");
            return new VirtualDisplay(server, $":{number}", current);
        }

        reason = "Xvfb would not start on any display from :90 to :139";
        return null;
    }

    public void Dispose()
    {
        if (_server == null)
        {
            return;
        }

        NativeEnvironment.Set("DISPLAY", _previousDisplay);
        Stop(_server);
    }

    // asked to stop first (SIGTERM), so the server removes its lock file and socket; killed if it lingers
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                NativeEnvironment.Terminate(server.Id);
                if (!server.WaitForExit(2000))
                {
                    server.Kill();
                    server.WaitForExit(2000);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }

        server.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
