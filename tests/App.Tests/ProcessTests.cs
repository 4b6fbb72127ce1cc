/*
 * Starts the built application in a child process through dotnet and checks its exit code and
 * output streams. RunApp does the launching and is shared with the start-up fault tests.
 */
using System.Diagnostics;

namespace Frostpeak.App.Tests;

/// <summary>The real executable: exit codes and that a refused command line writes nothing.</summary>
public sealed partial class ProcessTests
{
    [Fact]
    public void A_bad_option_prints_one_line_and_usage_exits_2_and_writes_nothing()
    {
        string dir = Path.Combine(Path.GetTempPath(), "frostpeak-bad-" + Guid.NewGuid().ToString("N"));

        (int code, string stdout, string stderr) = RunApp($"--headless --data-dir {dir} --bogus");

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, stdout);
        Assert.StartsWith("frostpeak: unknown option '--bogus'", stderr);
        Assert.Contains("usage: frostpeak", stderr);
        // The folder was never made here, so its absence shows the refusal came before any file
        // work.
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Help_prints_usage_and_exits_0()
    {
        (int code, string stdout, _) = RunApp("--help");

        Assert.Equal(0, code);
        Assert.Contains("--print-store", stdout);
    }

    /// <summary>
    /// Splits at single spaces and knows no quotes: a path with a space breaks into two arguments,
    /// and a doubled or trailing space passes an empty one.
    /// </summary>
    internal static (int Code, string Stdout, string Stderr) RunApp(string arguments)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "frostpeak.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (string a in arguments.Split(' '))
        {
            psi.ArgumentList.Add(a);
        }

        using Process p = Process.Start(psi)!;
        // Both reads start before the wait; a child that fills an unread pipe would block and
        // never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("frostpeak did not exit");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
