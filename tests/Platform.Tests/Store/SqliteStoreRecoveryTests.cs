/*
 * Checks what SqliteStore does when its file or folder cannot be used: damaged or foreign files
 * are moved aside under a stamped name, while a locked file or an impossible folder makes the
 * store run in memory. Each test puts the shared StoreFolder into a bad state, opens a store on
 * it, and then looks at the values, the files and the logged errors. Most tests open the folder a
 * second time, since only a reopened store shows what really reached the file. Stores must be
 * disposed before their files are read, overwritten or reopened.
 */
using System.Security.Cryptography;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Store;
using Microsoft.Data.Sqlite;

namespace Frostpeak.Platform.Tests.Store;

public sealed class SqliteStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// The stamp is the fixed time of StoreFolder's manual clock, 2024-05-06 07:08:09, written as
    /// yyyyMMddHHmmss. Change one and the other must follow.
    /// </summary>
    private const string BrokenName = "store.db.broken-20240506070809";

    private readonly StoreFolder _folder = new();

    /// <summary>
    /// Each name must have a case in MakeBrokenFile, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> BrokenFiles() => new() { "garbage", "garbage with sidecars", "damaged pages", "foreign table" };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_is_moved_aside_untouched_and_an_empty_store_starts(string kind)
    {
        MakeBrokenFile(kind);
        // Taken before the store opens, because opening is what renames the files.
        Dictionary<string, byte[]> before = Hashes();

        using (SqliteStore store = _folder.Open())
        {
            Assert.True(store.IsDurable);
            Assert.Empty(store.All());
            store.SetInt("gems", 75);
        }

        // The broken file and its sidecars are kept under the stamped name, byte for byte; the
        // -shm is only an index SQLite rebuilds from the WAL, so it need only come along.
        foreach ((string name, byte[] hash) in before)
        {
            // Replacing only the "store.db" part keeps the sidecar suffix: "store.db-wal" is
            // expected as "store.db.broken-20240506070809-wal".
            string movedTo = Path.Combine(_folder.Path, name.Replace("store.db", BrokenName, StringComparison.Ordinal));
            Assert.True(File.Exists(movedTo), $"{name} was not moved aside");
            if (!name.EndsWith("-shm", StringComparison.Ordinal))
            {
                Assert.Equal(hash, Hash(movedTo));
            }
        }

        Assert.Contains(BrokenName, Assert.Single(_folder.Errors).Line, StringComparison.Ordinal);

        using SqliteStore reopened = _folder.Open();
        Assert.Equal(75, reopened.GetInt("gems"));
        // Still the one error from the first open, so the replacement file was accepted without
        // complaint.
        Assert.Single(_folder.Errors);
    }

    public static TheoryData<string> NotStoreFiles() => new() { "a pipe", "a folder", "a link to a device" };

    // A pipe would hold the start for ever inside SQLite's open: every such entry is moved aside
    // like a damaged file, promptly, and a working store starts in its place.
    [Theory]
    [MemberData(nameof(NotStoreFiles))]
    public async Task An_entry_that_is_no_store_file_is_moved_aside_and_the_store_starts(string kind)
    {
        switch (kind)
        {
            case "a pipe":
                Assert.True(RunTool("mkfifo", _folder.StoreFile), "mkfifo failed");
                break;
            case "a folder":
                Directory.CreateDirectory(_folder.StoreFile);
                File.WriteAllText(Path.Combine(_folder.StoreFile, "inside.txt"), "kept");
                break;
            default:
                // Reading /dev/zero never reaches an end, so the link must not be treated as a
                // file with contents to load.
                File.CreateSymbolicLink(_folder.StoreFile, "/dev/zero");
                break;
        }

        // Opened on a pool thread because a blocked open cannot be cancelled; the ten-second race
        // below then fails the test instead of hanging the run.
        Task<SqliteStore> opening = Task.Run(_folder.Open);
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) == opening, "opening the store hung");
        using (SqliteStore store = await opening)
        {
            Assert.True(store.IsDurable);
            store.SetInt("gems", 75);
        }

        string movedTo = Path.Combine(_folder.Path, BrokenName);
        // A moved folder is found only by Directory.Exists, the other kinds by File.Exists.
        Assert.True(File.Exists(movedTo) || Directory.Exists(movedTo), "nothing was moved aside");
        if (kind == "a folder")
        {
            // The folder must be renamed with its contents, not deleted or recreated empty.
            Assert.Equal("kept", File.ReadAllText(Path.Combine(movedTo, "inside.txt")));
        }

        Assert.Contains(BrokenName, Assert.Single(_folder.Errors).Line, StringComparison.Ordinal);
        using SqliteStore reopened = _folder.Open();
        Assert.Equal(75, reopened.GetInt("gems"));
    }

    private static bool RunTool(string name, string argument)
    {
        // Without the shell, the tool's name is looked up on the PATH; Start throws if it is not
        // found.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(name, argument) { UseShellExecute = false })!;
        p.WaitForExit(10_000);
        return p.ExitCode == 0;
    }

    [Fact]
    public void Second_break_in_the_same_second_keeps_the_first_broken_file()
    {
        // The manual clock stands still, so both opens produce the same stamp and the second file
        // has to take the "-2" suffix. Each Dispose closes the fresh store so that the next write
        // can replace it with text.
        File.WriteAllText(_folder.StoreFile, "first broken file, not a database");
        _folder.Open().Dispose();
        File.WriteAllText(_folder.StoreFile, "second broken file, not a database");
        _folder.Open().Dispose();

        Assert.Equal("first broken file, not a database", File.ReadAllText(Path.Combine(_folder.Path, BrokenName)));
        Assert.Equal("second broken file, not a database", File.ReadAllText(Path.Combine(_folder.Path, BrokenName + "-2")));
        Assert.Equal(2, _folder.Errors.Count());
    }

    [Fact]
    public void Empty_file_is_used_as_a_fresh_store_not_moved_aside()
    {
        // SQLite itself treats a zero-length file as a new, empty database, so there is nothing
        // here to rescue.
        File.WriteAllBytes(_folder.StoreFile, Array.Empty<byte>());

        using SqliteStore store = _folder.Open();
        store.SetInt("level", 1);

        Assert.True(store.IsDurable);
        Assert.Empty(_folder.Errors);
        Assert.DoesNotContain(_folder.FileNames(), n => n.Contains("broken", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("below a plain file")]   // can never be created; permissions would not stop root
    [InlineData("with a NUL character")]
    public void Unusable_folder_falls_back_to_memory_without_throwing(string folder)
    {
        string blocker = Path.Combine(_folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "x");
        // The first path needs a directory beneath a plain file, which the file system refuses
        // even to root; the second holds a character no path may contain.
        string dataDir = folder == "below a plain file" ? Path.Combine(blocker, "data") : Path.Combine(_folder.Path, "da\0ta");
        // This store is opened on another path than _folder's, so it needs a log of its own to
        // assert on.
        var log = new MemoryLogSink();

        using SqliteStore store = SqliteStore.Open(dataDir, new Log(log));
        store.SetInt("gems", 10);
        store.SetString("adReward", "revive");

        Assert.False(store.IsDurable);
        Assert.Equal("memory only", store.Durability);
        Assert.Equal(10, store.GetInt("gems"));
        Assert.Equal(2, store.All().Count);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("memory", StringComparison.Ordinal));
    }

    [Fact]
    public void File_held_by_another_process_is_left_alone_and_the_store_runs_in_memory()
    {
        using (SqliteStore first = _folder.Open())
        {
            first.SetInt("gems", 300);
        }

        using (SqliteConnection holder = _folder.Connect())
        {
            // In WAL mode BEGIN EXCLUSIVE alone still lets other connections read. The exclusive
            // locking mode is what shuts them out, so the store cannot even load the file.
            Execute(holder, "PRAGMA locking_mode=EXCLUSIVE");
            Execute(holder, "BEGIN EXCLUSIVE");

            using SqliteStore store = _folder.Open();
            store.SetInt("gems", 1);

            Assert.False(store.IsDurable);
            Assert.Equal(1, store.GetInt("gems"));
            Assert.Single(_folder.Errors);
            // Releases the lock only after the assertions, so the store has been in memory for all
            // of them.
            Execute(holder, "ROLLBACK");
        }

        // A locked file is no damaged file: nothing moved, nothing overwritten.
        Assert.DoesNotContain(_folder.FileNames(), n => n.Contains("broken", StringComparison.Ordinal));
        using SqliteStore reopened = _folder.Open();
        Assert.True(reopened.IsDurable);
        // The 1 written during the lock lived in memory only; the 300 from the first store is what
        // the file still holds.
        Assert.Equal(300, reopened.GetInt("gems"));
    }

    [Fact]
    public void Failed_write_keeps_the_session_consistent_and_the_file_as_it_was()
    {
        using (SqliteStore store = _folder.Open())
        {
            store.SetInt("gems", 300);
            store.SetString("adReward", "gems");

            using (SqliteConnection holder = _folder.Connect())
            {
                Execute(holder, "BEGIN IMMEDIATE");   // another writer holds the write lock past the timeout
                // Waits out the one-second lock timeout set by StoreFolder.Open, then fails to
                // reach the file. The call must not throw, and the new value must still be
                // readable below.
                store.SetInt("gems", 375);
                Execute(holder, "ROLLBACK");
            }

            Assert.False(store.IsDurable);
            Assert.Equal(375, store.GetInt("gems"));
            Assert.Equal("gems", store.GetString("adReward"));
            // The lock is gone by now, yet this write also stays in memory: the reopened store has
            // no "level". Going back to the file could leave it with a mix of kept and lost
            // writes.
            store.SetInt("level", 2);
            // The three are "gems", "adReward" and "level": values loaded before the failure stay
            // visible beside later ones.
            Assert.Equal(3, store.All().Count);
            Assert.Contains("\"gems\"", Assert.Single(_folder.Errors).Line, StringComparison.Ordinal);
        }

        using SqliteStore reopened = _folder.Open();
        Assert.Equal(300, reopened.GetInt("gems"));
        Assert.False(reopened.HasKey("level"));
    }

    public void Dispose() => _folder.Dispose();

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static byte[] Hash(string file) => SHA256.HashData(File.ReadAllBytes(file));

    /// <summary>
    /// Keyed by bare file name, so that the caller can work out each moved name from it.
    /// </summary>
    private Dictionary<string, byte[]> Hashes() => _folder.FileNames().ToDictionary(n => n, n => Hash(Path.Combine(_folder.Path, n)));

    private void MakeBrokenFile(string kind)
    {
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new System.Random(1234);
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(_folder.StoreFile, RandomBytes(random, 10_000));
                break;

            case "garbage with sidecars":
                File.WriteAllBytes(_folder.StoreFile, RandomBytes(random, 10_000));
                File.WriteAllBytes(_folder.StoreFile + "-wal", RandomBytes(random, 5_000));
                File.WriteAllBytes(_folder.StoreFile + "-shm", RandomBytes(random, 32_768));
                break;

            case "damaged pages":
                // A real store whose inner pages were overwritten: the header is fine, the tree is not.
                using (SqliteStore store = _folder.Open())
                {
                    for (int i = 0; i < 300; i++)
                    {
                        store.SetString($"key{i:D4}", new string((char)('a' + (i % 26)), 100));
                    }
                }

                using (var file = new FileStream(_folder.StoreFile, FileMode.Open, FileAccess.Write))
                {
                    // With SQLite's default 4096-byte pages this is 200 bytes into the second
                    // page. The 12,288 bytes written end at offset 16,584, so pages two to five
                    // are hit and page one, with the header, stays intact.
                    file.Position = 4096 + 200;
                    file.Write(RandomBytes(random, 3 * 4096));
                }

                // Drops whatever the setup store logged, so that the test counts only the errors
                // of the open it is about.
                _folder.LogLines.Clear();
                break;

            case "foreign table":
                // A sound database whose "entries" table is not ours.
                using (SqliteConnection connection = _folder.Connect())
                {
                    Execute(connection, "CREATE TABLE entries (name TEXT, amount REAL)");
                    Execute(connection, "INSERT INTO entries VALUES ('gems', 4.5)");
                }

                break;

            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private static byte[] RandomBytes(System.Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
