using System.ComponentModel;
using System.Diagnostics;

namespace Frostpeak.Platform.Services;

/// <summary>
/// Starts a program directly, never through a shell: the argument travels as one argv entry, so
/// nothing in it (spaces, quotes, ampersands, semicolons) is ever parsed as a command.
/// </summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public bool Launch(string program, string argument)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(argument);
        try
        {
            using Process? process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
