using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Frostpeak.Platform.Store;

/// <summary>
/// Tells a regular file from a pipe, a socket or a device. .NET reports all of them as plain files,
/// yet opening a pipe blocks until someone writes to it, so the store asks the system itself.
/// </summary>
internal static class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int FormatMask = 0xF000;
    private const int Regular = 0x8000;
    private const int Directory = 0x4000;

    /// <summary>
    /// True when the path (links followed) is something other than a regular file or a folder.
    /// False where the system cannot say (or on Windows, which has no such files in a folder).
    /// </summary>
    public static bool IsSpecial(string path)
    {
        try
        {
            int? mode = OperatingSystem.IsLinux() ? LinuxMode(path) : OperatingSystem.IsMacOS() ? MacMode(path) : null;
            return mode is int m && (m & FormatMask) is not (Regular or Directory);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // struct statx has one layout on every Linux architecture: stx_mode is the 16 bits at byte 28
    private static int? LinuxMode(string path)
    {
        byte[] buffer = new byte[256];
        return Statx(AtFdCwd, path, 0, StatxType, buffer) == 0 ? BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28)) : null;
    }

    // macOS's struct stat: st_dev (32 bits), then st_mode (16 bits) at byte 4
    private static int? MacMode(string path)
    {
        byte[] buffer = new byte[256];
        return Stat(path, buffer) == 0 ? BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(4)) : null;
    }

    // DllImport rather than the generated kind: the engine is built without unsafe code
#pragma warning disable SYSLIB1054
    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}
