using System.Runtime.InteropServices;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// Checks that the X display can really be opened before raylib tries: raylib goes on after a failed
/// window-system start and crashes the process, where a refused window should only end the run.
/// </summary>
internal static class DisplayProbe
{
    public static bool CanOpen(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        string? display = NativeEnvironment.Get("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no X display (DISPLAY is unset)";
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
        {
            reason = "the X client library (libX11) is not installed";
            return false;
        }

        unsafe
        {
            var openDisplay = (delegate* unmanaged<IntPtr, IntPtr>)open;
            var closeDisplay = (delegate* unmanaged<IntPtr, int>)close;
            IntPtr connection = openDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                reason = $"cannot connect to the X display {display}";
                return false;
            }

            closeDisplay(connection);
        }

        return true;
    }
}
