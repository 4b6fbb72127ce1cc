using System.Runtime.InteropServices;

namespace Frostpeak.App;

/// <summary>
/// The C library's heap, tuned once before any thread starts. glibc gives each thread that meets
/// another in malloc an arena of its own, and every arena keeps what was freed in it: the start's
/// workers (fonts rasterised, the store opened, the sound device, the painter's pictures) left a
/// few MiB each behind. Two arenas serve the game's threads as well.
/// </summary>
internal static class NativeHeap
{
    // mallopt's M_ARENA_MAX
    private const int ArenaMax = -8;
    private const int Arenas = 2;

    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            // 1 when set; musl and other C libraries without mallopt keep their own ways
            _ = mallopt(ArenaMax, Arenas);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    // DllImport rather than LibraryImport: two ints need no generated marshalling (nor unsafe code)
    [DllImport("libc", ExactSpelling = true)]
    private static extern int mallopt(int param, int value);
}
