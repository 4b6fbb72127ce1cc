using System.Runtime.InteropServices;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// The process environment as native code sees it, and a polite stop for child processes. On Unix, .NET keeps its own copy of the
/// environment, so a variable set with <see cref="Environment.SetEnvironmentVariable(string, string)"/>
/// never reaches the windowing library; this reads and writes the C library's one as well.
/// </summary>
internal static partial class NativeEnvironment
{
    public static string? Get(string name)
    {
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetEnvironmentVariable(name);
        }

        IntPtr value = getenv(name);
        return value == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(value);
    }

    public static void Set(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (value == null)
        {
            unsetenv(name);
        }
        else
        {
            setenv(name, value, 1);
        }
    }

    /// <summary>Asks a process of ours to end (SIGTERM), so it can clean up; does nothing on Windows.</summary>
    public static void Terminate(int processId)
    {
        const int sigterm = 15;
        if (!OperatingSystem.IsWindows())
        {
            kill(processId, sigterm);
        }
    }

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
