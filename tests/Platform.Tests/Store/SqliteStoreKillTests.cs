using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Frostpeak.Platform.Store;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Frostpeak.Platform.Tests.Store;

/// <summary>
/// Kills a writer process in the middle of a burst of sets and checks that every set it was
/// told had returned is in the file, and that the file is whole.
/// </summary>
public sealed class SqliteStoreKillTests : IDisposable
{
    private const int KillAfterAcks = 400;

    // Far more than can be written before the kill, so the kill always lands mid-burst.
    private const int BurstLength = 50_000_000;

    private static readonly TimeSpan s_ackTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan s_exitTimeout = TimeSpan.FromSeconds(30);

    private readonly StoreFolder _folder = new();
    private readonly ITestOutputHelper _output;

    public SqliteStoreKillTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public async Task Every_acknowledged_set_survives_a_kill_and_the_file_is_whole()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Frostpeak.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"{writer} is missing; the test project must reference tests/StoreWriter");

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(_folder.Path);
        start.ArgumentList.Add(BurstLength.ToString(CultureInfo.InvariantCulture));

        int lastAck = 0;
        bool finished = false;
        var enoughAcks = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
        try
        {
            Task<string> errors = child.StandardError.ReadToEndAsync();
            Task acks = Task.Run(async () =>
            {
                string? line;
                while ((line = await child.StandardOutput.ReadLineAsync()) != null)
                {
                    if (line == "done")
                    {
                        finished = true;
                        continue;
                    }

                    int value = int.Parse(line, CultureInfo.InvariantCulture);
                    Assert.Equal(lastAck + 1, value);
                    lastAck = value;
                    if (value >= KillAfterAcks)
                    {
                        enoughAcks.TrySetResult();
                    }
                }

                enoughAcks.TrySetResult();   // the writer ended on its own; the checks below say why
            });

            bool inTime = await Task.WhenAny(enoughAcks.Task, Task.Delay(s_ackTimeout)) == enoughAcks.Task;
            KillQuietly(child);
            Assert.True(await Task.WhenAny(acks, Task.Delay(s_exitTimeout)) == acks, "the writer's output did not end after the kill");
            await acks;
            Assert.True(child.WaitForExit(s_exitTimeout), "the writer did not exit after the kill");

            string stderr = await errors;
            Assert.True(inTime, $"the writer acknowledged only {lastAck} sets in {s_ackTimeout}; stderr: {stderr}");
            Assert.True(lastAck >= KillAfterAcks, $"the writer stopped after {lastAck} sets (exit {child.ExitCode}); stderr: {stderr}");
            Assert.False(finished, "the writer finished its burst before it was killed");
        }
        finally
        {
            KillQuietly(child);
        }

        // Look at the file as it was left, before the store could move a damaged one aside.
        using (SqliteConnection connection = _folder.Connect())
        {
            Assert.Equal("ok", StoreFolder.Scalar(connection, "PRAGMA integrity_check"));
        }

        using SqliteStore store = _folder.Open();
        Assert.True(store.IsDurable);
        Assert.Empty(_folder.Errors);
        int stored = store.GetInt("counter");
        _output.WriteLine($"killed after {lastAck} acknowledged sets; the store holds {stored}");

        // The set after the last acknowledged one may have landed before its acknowledgement did.
        Assert.InRange(stored, lastAck, lastAck + 1);
    }

    public void Dispose() => _folder.Dispose();

    private static void KillQuietly(Process child)
    {
        try
        {
            // SIGKILL on Unix: no handlers, no flushing, no disposal.
            child.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already exited.
        }
    }

    /// <summary>The dotnet host running these tests, so the child uses the same runtime.</summary>
    private static string DotnetHost()
    {
        string? fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        // <root>/shared/Microsoft.NETCore.App/<version>/ holds the runtime; the host sits in <root>.
        string runtimeDir = RuntimeEnvironment.GetRuntimeDirectory();
        string root = Path.GetFullPath(Path.Combine(runtimeDir, "..", "..", ".."));
        string host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
