using System.Runtime.InteropServices;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// Checks that the X display can really be opened before raylib tries: raylib goes on after a failed
/// window-system start and crashes the process, where a refused window should only end the run.
/// </summary>
internal static class DisplayProbe
{
    private const int ConnectAttempts = 8;
    private const int RetryMilliseconds = 25;

    public static bool CanOpen(out string reason)
    {
        using Connection? connection = Connect(out reason);
        return connection != null;
    }

    /// <summary>
    /// A connection to the display, to be held while raylib opens its own: an X server resets when
    /// its last client leaves and refuses connections meanwhile, so closing the probe's connection
    /// just before raylib connects can make raylib's fail. None, with the reason, when the display
    /// cannot be opened; on systems without X, a connection that holds nothing.
    /// </summary>
    public static Connection? Connect(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            return new Connection(IntPtr.Zero, IntPtr.Zero);
        }

        string? display = NativeEnvironment.Get("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no X display (DISPLAY is unset)";
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
        {
            reason = "the X client library (libX11) is not installed";
            return null;
        }

        unsafe
        {
            // a server that is resetting (its last client just left) refuses for a moment: try a few times
            var openDisplay = (delegate* unmanaged<IntPtr, IntPtr>)open;
            for (int attempt = 0; attempt < ConnectAttempts; attempt++)
            {
                IntPtr connection = openDisplay(IntPtr.Zero);
                if (connection != IntPtr.Zero)
                {
                    return new Connection(connection, close);
                }

                Thread.Sleep(RetryMilliseconds);
            }

            reason = $"cannot connect to the X display {display}";
            return null;
        }
    }

    /// <summary>An open display connection; disposing closes it.</summary>
    public sealed class Connection : IDisposable
    {
        private IntPtr _display;
        private readonly IntPtr _close;

        public Connection(IntPtr display, IntPtr close)
        {
            _display = display;
            _close = close;
        }

        public unsafe void Dispose()
        {
            if (_display != IntPtr.Zero)
            {
                ((delegate* unmanaged<IntPtr, int>)_close)(_display);
                _display = IntPtr.Zero;
            }
        }
    }
}
