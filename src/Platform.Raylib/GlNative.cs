using System.Runtime.InteropServices;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// The few OpenGL calls rlgl does not offer (clearing depth alone for overlay cameras). Resolved from
/// the system GL library at first use; when that fails the callers fall back to what rlgl has.
/// </summary>
internal static unsafe class GlNative
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint Texture2D = 0x0DE1;
    public const uint TextureCompareMode = 0x884C;
    public const uint TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const uint TextureSwizzleR = 0x8E42;
    public const uint TextureSwizzleG = 0x8E43;
    public const uint TextureSwizzleB = 0x8E44;
    public const uint TextureSwizzleA = 0x8E45;
    public const int One = 1;
    public const int Red = 0x1903;

    private static bool s_tried;
    private static delegate* unmanaged<uint, void> s_clear;
    private static delegate* unmanaged<uint, uint, int, void> s_texParameteri;

    public static bool TryClearDepth()
    {
        Load();
        if (s_clear == null)
        {
            return false;
        }

        s_clear(DepthBufferBit);
        return true;
    }

    /// <summary>Whether <see cref="TryTexParameter"/> can set anything.</summary>
    public static bool CanSetTextureParameters
    {
        get
        {
            Load();
            return s_texParameteri != null;
        }
    }

    /// <summary>Sets an integer parameter of the texture bound to the active unit's 2D target.</summary>
    public static bool TryTexParameter(uint name, int value)
    {
        Load();
        if (s_texParameteri == null)
        {
            return false;
        }

        s_texParameteri(Texture2D, name, value);
        return true;
    }

    private static void Load()
    {
        if (s_tried)
        {
            return;
        }

        s_tried = true;
        s_clear = (delegate* unmanaged<uint, void>)Resolve("glClear");
        s_texParameteri = (delegate* unmanaged<uint, uint, int, void>)Resolve("glTexParameteri");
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
