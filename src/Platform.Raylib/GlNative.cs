using System.Runtime.InteropServices;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// The few OpenGL calls rlgl does not offer (clearing depth alone for overlay cameras). Resolved from
/// the system GL library at first use; when that fails the callers fall back to what rlgl has.
/// </summary>
internal static unsafe class GlNative
{
    public const uint DepthBufferBit = 0x00000100;

    private static bool s_tried;
    private static delegate* unmanaged<uint, void> s_clear;

    public static bool TryClearDepth()
    {
        if (!s_tried)
        {
            s_tried = true;
            s_clear = (delegate* unmanaged<uint, void>)Resolve("glClear");
        }

        if (s_clear == null)
        {
            return false;
        }

        s_clear(DepthBufferBit);
        return true;
    }

    private static IntPtr Resolve(string name)
    {
        string[] candidates = OperatingSystem.IsWindows()
            ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS()
                ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
                : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (string library in candidates)
        {
            if (NativeLibrary.TryLoad(library, out IntPtr handle) && NativeLibrary.TryGetExport(handle, name, out IntPtr address))
            {
                return address;
            }
        }

        return IntPtr.Zero;
    }
}
