/*
 * Puts the data folder, log or report path into a broken state, starts the real application
 * through ProcessTests.RunApp and checks exit code, messages and files. The theory's switch
 * prepares one fault per case and sets the expectations that the shared checks after the run read.
 * Changes that would block cleanup, such as a locked folder or a mount, push their reversal onto
 * _undo. That list has to be worked through before the root folder can be deleted.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;

namespace Frostpeak.App.Tests;

/// <summary>
/// The real executable started where its files cannot be written, or with options that name
/// something unusable: never a stack trace, the exit code of the command-line contract, nothing
/// written where nothing may be, and no stored value lost.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class StartupFaultTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "frostpeak-startup-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Reversals of system changes, added in the order the changes were made and run backwards.
    /// </summary>
    private readonly List<Action> _undo = new();

    public StartupFaultTests()
    {
        Directory.CreateDirectory(_root);
    }

    /// <summary>
    /// Each name needs a matching case in the switch below. A name without one would run with no
    /// fault at all and pass as an ordinary start.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        "folder read-only",
        "folder on a full disk",
        "log.txt a directory",
        "log.txt on a full device",
        "--data-dir a file",
        "--data-dir under a file",
        "--report in a missing folder",
        "--report a folder",
        "unknown scene",
    };

    public void Dispose()
    {
        // Undo comes before the delete: a folder without write permission, or one still mounted,
        // cannot be removed.
        foreach (Action undo in Enumerable.Reverse(_undo))
        {
            undo();
        }

        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_start_up_fault_gives_a_clear_line_and_the_contracts_exit_code(string fault)
    {
        string dir = Path.Combine(_root, "data");
        // Stays empty for most faults, which is why the command line is trimmed: RunApp would turn
        // the trailing space into an empty argument.
        string extra = string.Empty;
        int expectedCode = 0;
        bool memoryOnly = false;
        string? mustSay = null;
        // Faults that allow writing keep this default, which accepts anything.
        Func<bool> nothingWritten = () => true;
        switch (fault)
        {
            case "folder read-only":
                // The store must be filled while the folder is still writable; the 120 gems saved
                // here are looked for again at the end.
                Seed(dir);
                memoryOnly = MakeReadOnly(dir);
                // Taken after MakeReadOnly, whose probe file is gone by then, so the snapshot
                // holds just what the seeding run left.
                nothingWritten = Unchanged(dir);
                break;
            case "folder on a full disk":
                if (!MountFullDisk(dir))
                {
                    // no way to fill a file system here: the log on a full device stands for it
                    goto case "log.txt on a full device";
                }

                mustSay = "memory only";
                break;
            case "log.txt a directory":
                Directory.CreateDirectory(Path.Combine(dir, "log.txt"));
                mustSay = "log.txt";
                break;
            case "log.txt on a full device":
                Directory.CreateDirectory(dir);
                // Opening /dev/full succeeds but each write to it fails for lack of space, so the
                // fault shows at the first written log line and not at opening.
                File.CreateSymbolicLink(Path.Combine(dir, "log.txt"), "/dev/full");
                mustSay = "log";
                break;
            case "--data-dir a file":
                File.WriteAllText(dir, "not a folder");
                memoryOnly = true;
                nothingWritten = () => File.ReadAllText(dir) == "not a folder";
                break;
            case "--data-dir under a file":
                File.WriteAllText(dir, "not a folder");
                memoryOnly = true;
                // The lambda captures the variable, not its value. Since dir is changed on the
                // next line, the check needs its own copy of the file's path.
                string file = dir;
                dir = Path.Combine(dir, "sub");
                nothingWritten = () => File.ReadAllText(file) == "not a folder";
                break;
            case "--report in a missing folder":
                extra = $"--report {Path.Combine(_root, "missing", "report.json")}";
                expectedCode = 2;
                mustSay = "--report";
                // Neither the data folder nor the report's missing parent may appear: the command
                // line is refused before anything is created.
                nothingWritten = () => !Directory.Exists(dir) && !Directory.Exists(Path.Combine(_root, "missing"));
                break;
            case "--report a folder":
                Directory.CreateDirectory(Path.Combine(_root, "reports"));
                extra = $"--report {Path.Combine(_root, "reports")}";
                expectedCode = 2;
                mustSay = "--report";
                nothingWritten = () => !Directory.Exists(dir) && Directory.GetFileSystemEntries(Path.Combine(_root, "reports")).Length == 0;
                break;
            case "unknown scene":
                // The --set option would give the store something to save, so a missing data
                // folder shows that the scene name was checked first.
                extra = "--scene NoSuchScene --set gems:int=5";
                expectedCode = 2;
                mustSay = "unknown scene 'NoSuchScene'";
                nothingWritten = () => !Directory.Exists(dir);
                break;
        }

        (int code, string stdout, string stderr) = ProcessTests.RunApp($"--headless --data-dir {dir} --frames 3 --print-store {extra}".Trim());

        Assert.DoesNotContain("Unhandled exception", stderr);
        // Matches an indented stack frame such as "   at Some.Method(" at the start of any line,
        // which also catches a trace printed by a handler rather than by the runtime.
        Assert.DoesNotMatch(@"(?m)^\s+at \S+\(", stderr);
        Assert.True(expectedCode == code, $"exit {code}: {stderr}");
        Assert.True(nothingWritten(), "something was written where nothing may be");
        if (mustSay != null)
        {
            Assert.Contains(mustSay, stderr);
        }

        if (memoryOnly)
        {
            // Exactly one such line: silence and a repeated warning both fail.
            Assert.Single(stderr.Split('\n'), l => l.Contains("running on memory only"));
        }

        if (expectedCode == 0)
        {
            // the game ran: the store (on disk or in memory) came out at exit
            using JsonDocument store = JsonDocument.Parse(stdout);
            Assert.Equal(1, store.RootElement.GetProperty("level").GetInt32());
        }

        // Unlocks the folder and starts once more, to show that the values saved before the fault
        // can still be read from disk.
        if (fault == "folder read-only")
        {
            foreach (Action undo in Enumerable.Reverse(_undo))
            {
                undo();
            }

            // Emptied so that Dispose does not run the same reversals a second time.
            _undo.Clear();
            (_, string after, _) = ProcessTests.RunApp($"--headless --data-dir {dir} --frames 1 --print-store");
            using JsonDocument kept = JsonDocument.Parse(after);
            Assert.Equal(120, kept.RootElement.GetProperty("gems").GetInt32());
        }
    }

    [Fact]
    public void A_report_that_fails_at_exit_still_lets_the_store_out_and_fails_the_run()
    {
        string dir = Path.Combine(_root, "data");

        // a device that opens for writing but takes no byte: the check before the run passes
        (int code, string stdout, string stderr) = ProcessTests.RunApp($"--headless --data-dir {dir} --frames 3 --report /dev/full --print-store");

        Assert.DoesNotMatch(@"(?m)^\s+at \S+\(", stderr);
        // Exit code 1 marks a run that failed at its end, unlike the 2 expected for options
        // refused at the start.
        Assert.Equal(1, code);
        Assert.Contains("cannot write the report to /dev/full", stderr);
        using JsonDocument store = JsonDocument.Parse(stdout);
        // The store still parses from stdout, so the failed report did not cut off the output that
        // --print-store asks for.
        Assert.Equal(1, store.RootElement.GetProperty("level").GetInt32());
    }

    private static void Seed(string dir)
    {
        (int code, _, string stderr) = ProcessTests.RunApp($"--headless --data-dir {dir} --frames 1 --set gems:int=120 --set tutorialFinished:bool=true");
        Assert.True(code == 0, stderr);
    }

    /// <summary>A snapshot of every file's bytes; the check says whether all are still the same.</summary>
    private static Func<bool> Unchanged(string dir)
    {
        Dictionary<string, byte[]> before = Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        return () =>
        {
            string[] now = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
            // Equal counts alone would miss a rename: with one file renamed the count still
            // matches, but the new name is not in the snapshot. An added or deleted file changes
            // the count, and an edit changes the bytes.
            return now.Length == before.Count && now.All(f => before.TryGetValue(f, out byte[]? bytes) && bytes.AsSpan().SequenceEqual(File.ReadAllBytes(f)));
        };
    }

    /// <summary>
    /// Makes the folder unwritable: by its mode for a normal user; for root, who passes any mode, by
    /// the immutable attribute. False when neither holds here (the run must then simply work).
    /// </summary>
    private bool MakeReadOnly(string dir)
    {
        if (Environment.UserName != "root")
        {
            // Execute stays set because a folder needs it for its files to be reached; without
            // write, no entry can be added or removed.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            _undo.Add(() => File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
        }
        else if (Tool("chattr", $"+i {dir}"))
        {
            _undo.Add(() => Tool("chattr", $"-i {dir}"));
        }

        // A real write decides the result, not the mode or the tool's exit code, since some file
        // systems and users ignore either.
        try
        {
            File.WriteAllText(Path.Combine(dir, "probe"), "x");
            File.Delete(Path.Combine(dir, "probe"));
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>A tiny file system mounted at the folder and filled to the last byte; false when mounting is not allowed.</summary>
    private bool MountFullDisk(string dir)
    {
        Directory.CreateDirectory(dir);
        if (!Tool("mount", $"-t tmpfs -o size=64k tmpfs {dir}"))
        {
            return false;
        }

        // Registered before the filling starts, so the mount is released even if that step throws.
        _undo.Add(() => Tool("umount", dir));
        try
        {
            using var fill = new FileStream(Path.Combine(dir, "filler"), FileMode.Create);
            // With 64k available, at most 16 blocks of 4096 bytes fit before a write fails and
            // ends the loop.
            byte[] block = new byte[4096];
            while (true)
            {
                fill.Write(block);
                // Hands the block to the system at once, so the full disk is met inside the loop
                // and the try.
                fill.Flush();
            }
        }
        catch (IOException)
        {
            // full
        }

        return true;
    }

    private static bool Tool(string name, string arguments)
    {
        try
        {
            using Process p = Process.Start(new ProcessStartInfo(name, arguments) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when the tool cannot be started, for example because it is not installed;
            // callers treat that like a failing exit code.
            return false;
        }
    }
}
