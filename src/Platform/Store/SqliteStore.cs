using System.Globalization;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Time;
using Microsoft.Data.Sqlite;

namespace Frostpeak.Platform.Store;

/// <summary>
/// The persistent store: one SQLite file, "store.db", in the data folder, in WAL mode with
/// synchronous=FULL, so every set has reached the disk when it returns and a process killed at
/// any moment leaves a whole file behind.
/// <para>
/// The store never takes the game down. A file that is not a database or fails its integrity
/// check is moved aside as "store.db.broken-yyyyMMddHHmmss" and an empty store starts in its
/// place. When the file cannot be used at all (unwritable folder, another process holding it),
/// or a read or write fails later, the store keeps working in memory only and says so in the log;
/// the file is then left exactly as it was.
/// </para>
/// </summary>
public sealed class SqliteStore : IPersistentStore, IDisposable
{
    public const string FileName = "store.db";

    /// <summary>
    /// How long a locked file is retried (the library's default is 30 s, far too long to freeze a
    /// game for when another process holds the store). Whole seconds, at least one: 0 would mean forever.
    /// </summary>
    public const int DefaultLockTimeoutSeconds = 2;

    private const int SQLiteBusy = 5;
    private const int SQLiteLocked = 6;

    private const string BrokenTimeFormat = "yyyyMMddHHmmss";

    // Files SQLite keeps beside the database. They travel with a moved-aside file: a stale WAL or
    // hot journal left next to a fresh store.db would be replayed into it.
    private static readonly string[] s_sidecarSuffixes = { "-wal", "-shm", "-journal" };

    private readonly Log _log;
    private readonly object _gate = new();
    private SqliteTable? _table;
    private MemoryStore? _memory;
    private bool _disposed;

    private readonly int _lockTimeoutSeconds;

    private SqliteStore(string filePath, Log log, int lockTimeoutSeconds)
    {
        FilePath = filePath;
        _log = log;
        _lockTimeoutSeconds = Math.Max(1, lockTimeoutSeconds);
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// True while values are written to the file. False once the store runs in memory only:
    /// nothing set from then on outlives the process.
    /// </summary>
    public bool IsDurable
    {
        get
        {
            lock (_gate)
            {
                return _table != null;
            }
        }
    }

    /// <summary>How writes are kept, as SQLite reports it: "WAL, synchronous=FULL", or "memory only".</summary>
    public string Durability
    {
        get
        {
            lock (_gate)
            {
                if (_table == null)
                {
                    return "memory only";
                }

                (string journalMode, long synchronous) = _table.Durability;
                string level = synchronous switch
                {
                    0 => "OFF",
                    1 => "NORMAL",
                    2 => "FULL",
                    3 => "EXTRA",
                    _ => synchronous.ToString(CultureInfo.InvariantCulture),
                };
                return $"{journalMode.ToUpperInvariant()}, synchronous={level}";
            }
        }
    }

    /// <summary>
    /// Opens (or creates) "store.db" in <paramref name="dataDir"/>. Never throws for a bad file
    /// or folder: see the class remarks. <paramref name="clock"/> stamps moved-aside files.
    /// </summary>
    public static SqliteStore Open(string dataDir, Log log, IWallClock? clock = null, int lockTimeoutSeconds = DefaultLockTimeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        string filePath = Path.Combine(dataDir, FileName);
        try
        {
            filePath = Path.GetFullPath(filePath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            var unusable = new SqliteStore(filePath, log, lockTimeoutSeconds);
            unusable.StartInMemory($"the data folder \"{dataDir}\" is not a usable path ({e.Message})");
            return unusable;
        }

        var store = new SqliteStore(filePath, log, lockTimeoutSeconds);
        store.Start(Path.GetDirectoryName(filePath)!, clock ?? new SystemWallClock());
        return store;
    }

    public int GetInt(string key) => Read(key, static (s, k) => s.GetInt(k));

    public long GetLong(string key) => Read(key, static (s, k) => s.GetLong(k));

    public float GetFloat(string key) => Read(key, static (s, k) => s.GetFloat(k));

    public bool GetBool(string key) => Read(key, static (s, k) => s.GetBool(k));

    public string GetString(string key) => Read(key, static (s, k) => s.GetString(k));

    public void SetInt(string key, int value) => Write("write", key, value, static (s, k, v) => s.SetInt(k, v));

    public void SetLong(string key, long value) => Write("write", key, value, static (s, k, v) => s.SetLong(k, v));

    public void SetFloat(string key, float value) => Write("write", key, value, static (s, k, v) => s.SetFloat(k, v));

    public void SetBool(string key, bool value) => Write("write", key, value, static (s, k, v) => s.SetBool(k, v));

    public void SetString(string key, string value) => Write("write", key, value ?? string.Empty, static (s, k, v) => s.SetString(k, v));

    public bool HasKey(string key) => Read(key, static (s, k) => s.HasKey(k));

    public void DeleteKey(string key) => Write("delete", key, 0, static (s, k, _) => s.DeleteKey(k));

    public void DeleteAll() => Run("delete of every key", null, 0, static (s, _) =>
    {
        s.DeleteAll();
        return true;
    });

    public IReadOnlyList<StoreEntry> All() => Run("listing of every key", null, 0, static (s, _) => s.All());

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _table?.Dispose();
            _table = null;
            _memory = null;
        }
    }

    private SqliteConnection Connect(string filePath, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = mode,

            // A pooled connection would keep the file open after Dispose, and a damaged file
            // must be closed before it can be moved aside.
            Pooling = false,
            DefaultTimeout = _lockTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        return connection;
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    /// <summary>"ok", or the first few problems SQLite found.</summary>
    private static string IntegrityCheck(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        var lines = new List<string>();
        using SqliteDataReader reader = command.ExecuteReader();
        while (lines.Count < 3 && reader.Read())
        {
            lines.Add(reader.GetString(0));
        }

        return string.Join("; ", lines);
    }

    // Error codes that say the file itself is bad, as opposed to the disk, the folder or another
    // process. SQLITE_ERROR here means our table exists in a shape the commands cannot use.
    private static bool IsDamage(int sqliteErrorCode) => sqliteErrorCode switch
    {
        1 => true,   // SQLITE_ERROR
        11 => true,  // SQLITE_CORRUPT
        24 => true,  // SQLITE_FORMAT
        26 => true,  // SQLITE_NOTADB
        _ => false,
    };

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    private static bool IsTaken(string target) => File.Exists(target) || s_sidecarSuffixes.Any(s => File.Exists(target + s));

    private static void Copy(MemoryStore memory, StoreEntry entry)
    {
        switch (entry.Kind)
        {
            case StoreValueKind.Int:
                memory.SetInt(entry.Key, (int)entry.Value);
                break;
            case StoreValueKind.Long:
                memory.SetLong(entry.Key, (long)entry.Value);
                break;
            case StoreValueKind.Float:
                memory.SetFloat(entry.Key, (float)entry.Value);
                break;
            case StoreValueKind.Bool:
                memory.SetBool(entry.Key, (bool)entry.Value);
                break;
            case StoreValueKind.String:
                memory.SetString(entry.Key, (string)entry.Value);
                break;
        }
    }

    private void Start(string dataDir, IWallClock clock)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (IsFileError(e))
        {
            StartInMemory($"the data folder {dataDir} cannot be created ({e.Message})");
            return;
        }

        // SQLite would block for ever opening a pipe, and cannot use a folder or a device: such an
        // entry is moved aside like a damaged file.
        string? notAFile = NotAStoreFile();
        if (notAFile != null)
        {
            string? movedTo = MoveAside(clock, out string moveProblem);
            if (movedTo == null)
            {
                StartInMemory($"{FilePath} {notAFile} and could not be moved aside ({moveProblem})");
                return;
            }

            _log.Error($"store: {FilePath} {notAFile}; moved it aside to {movedTo} and started an empty store");
        }

        SqliteTable? table = TryOpenFile(out string problem, out bool damaged);
        if (table == null && damaged)
        {
            string? movedTo = MoveAside(clock, out string moveProblem);
            if (movedTo == null)
            {
                StartInMemory($"{FilePath} is damaged ({problem}) and could not be moved aside ({moveProblem})");
                return;
            }

            _log.Error($"store: {FilePath} is damaged ({problem}); moved it aside to {movedTo} and started an empty store");
            table = TryOpenFile(out problem, out _);
        }

        if (table == null)
        {
            StartInMemory($"{FilePath} cannot be opened ({problem})");
            return;
        }

        _table = table;
        _log.Debug($"store: opened {FilePath}");
    }

    /// <summary>What is wrong with the entry at the store's path when it is no store file; none for a file with content, or no entry.</summary>
    private string? NotAStoreFile()
    {
        try
        {
            if (Directory.Exists(FilePath))
            {
                return "is a folder, not a file";
            }

            return File.Exists(FilePath) && FileKind.IsSpecial(FilePath) ? "is not a regular file (a pipe, a socket or a device)" : null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return null;
        }
    }

    private void StartInMemory(string reason)
    {
        _memory = new MemoryStore();
        _log.Error($"store: {reason}; keeping values in memory only, nothing will be saved this session");
    }

    /// <summary>The open table, or null with the reason and whether the file itself is at fault.</summary>
    private SqliteTable? TryOpenFile(out string problem, out bool damaged)
    {
        problem = string.Empty;
        Verdict verdict = File.Exists(FilePath) ? Inspect(out problem) : Verdict.Sound;
        if (verdict != Verdict.Sound && verdict != Verdict.Unknown)
        {
            // Damaged goes to be moved aside; Locked would only wait out the lock a second time.
            damaged = verdict == Verdict.Damaged;
            return null;
        }

        SqliteConnection? connection = null;
        try
        {
            connection = Connect(FilePath, SqliteOpenMode.ReadWriteCreate);
            if (verdict == Verdict.Unknown)
            {
                string integrity = IntegrityCheck(connection);
                if (integrity != "ok")
                {
                    connection.Dispose();
                    problem = $"integrity check: {integrity}";
                    damaged = true;
                    return null;
                }
            }

            string journalMode = Scalar(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                // Still durable with synchronous=FULL, only slower; some file systems lack WAL's shared memory.
                _log.Warning($"store: {FilePath} runs in journal mode {journalMode}, not WAL");
            }

            Scalar(connection, "PRAGMA synchronous=FULL");
            var table = new SqliteTable(connection);
            problem = string.Empty;
            damaged = false;
            return table;
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            problem = e.Message;
            damaged = IsDamage(e.SqliteErrorCode);
            return null;
        }
        catch (Exception e)
        {
            // Anything else (native library missing, path refused) is no fault of the file.
            connection?.Dispose();
            problem = $"{e.GetType().Name}: {e.Message}";
            damaged = false;
            return null;
        }
    }

    /// <summary>
    /// Checks an existing file over a read-only connection. Closing a read-write connection on a
    /// damaged file may checkpoint into it or delete its -wal and -shm; a read-only one leaves
    /// every byte as found, ready to be moved aside.
    /// </summary>
    private Verdict Inspect(out string problem)
    {
        try
        {
            using SqliteConnection connection = Connect(FilePath, SqliteOpenMode.ReadOnly);
            string integrity = IntegrityCheck(connection);
            if (integrity != "ok")
            {
                problem = $"integrity check: {integrity}";
                return Verdict.Damaged;
            }

            SqliteTable.VerifyShape(connection);
            problem = string.Empty;
            return Verdict.Sound;
        }
        catch (SqliteException e) when (IsDamage(e.SqliteErrorCode))
        {
            problem = e.Message;
            return Verdict.Damaged;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLiteBusy or SQLiteLocked)
        {
            problem = $"held by another process: {e.Message}";
            return Verdict.Locked;
        }
        catch (Exception e)
        {
            // In need of a write to recover (a hot journal), say: the read-write open decides.
            problem = $"{e.GetType().Name}: {e.Message}";
            return Verdict.Unknown;
        }
    }

    /// <summary>Renames the store file and its sidecars to a free "broken-" name; null if that failed.</summary>
    private string? MoveAside(IWallClock clock, out string problem)
    {
        string stamp = clock.Now.ToString(BrokenTimeFormat, CultureInfo.InvariantCulture);
        string target = $"{FilePath}.broken-{stamp}";
        for (int n = 2; IsTaken(target); n++)
        {
            target = $"{FilePath}.broken-{stamp}-{n}";
        }

        try
        {
            if (Directory.Exists(FilePath))
            {
                Directory.Move(FilePath, target);
            }
            else
            {
                File.Move(FilePath, target);
            }
        }
        catch (Exception e) when (IsFileError(e))
        {
            problem = e.Message;
            return null;
        }

        foreach (string suffix in s_sidecarSuffixes)
        {
            string sidecar = FilePath + suffix;
            if (!File.Exists(sidecar))
            {
                continue;
            }

            try
            {
                File.Move(sidecar, target + suffix);
            }
            catch (Exception moveError) when (IsFileError(moveError))
            {
                try
                {
                    // Losing the sidecar is better than replaying it into the fresh store.
                    File.Delete(sidecar);
                    _log.Warning($"store: could not move {sidecar} ({moveError.Message}); deleted it");
                }
                catch (Exception e) when (IsFileError(e))
                {
                    problem = $"{sidecar} can be neither moved nor deleted: {e.Message}";
                    return null;
                }
            }
        }

        problem = string.Empty;
        return target;
    }

    private T Read<T>(string key, Func<IPersistentStore, string, T> read)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Run("read", key, key, read);
    }

    private void Write<T>(string action, string key, T value, Action<IPersistentStore, string, T> write)
    {
        ArgumentNullException.ThrowIfNull(key);
        Run(action, key, (key, value, write), static (s, a) =>
        {
            a.write(s, a.key, a.value);
            return true;
        });
    }

    /// <summary>Runs the operation on the file; if SQLite fails, falls back to memory and runs it there.</summary>
    private TResult Run<TState, TResult>(string action, string? key, TState state, Func<IPersistentStore, TState, TResult> operation)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_table != null)
            {
                try
                {
                    return operation(_table, state);
                }
                catch (SqliteException e)
                {
                    FallBackToMemory(action, key, e);
                }
            }

            return operation(_memory!, state);
        }
    }

    /// <summary>
    /// Leaves the file as it is and carries on in memory with whatever could still be read, so
    /// the session stays consistent and nothing half-known is ever written back.
    /// </summary>
    private void FallBackToMemory(string action, string? key, SqliteException failure)
    {
        var memory = new MemoryStore();
        string kept;
        try
        {
            IReadOnlyList<StoreEntry> entries = _table!.All();
            foreach (StoreEntry entry in entries)
            {
                Copy(memory, entry);
            }

            kept = $"kept its {entries.Count} values";
        }
        catch (SqliteException e)
        {
            kept = $"could not read its values back ({e.Message})";
        }

        _table!.Dispose();
        _table = null;
        _memory = memory;
        string what = key == null ? action : $"{action} of \"{key}\"";
        _log.Error($"store: {what} in {FilePath} failed ({failure.Message}); {kept} in memory, changes from now on will not be saved");
    }

    /// <summary>What a read-only look at an existing file found.</summary>
    private enum Verdict
    {
        Sound,
        Damaged,
        Locked,
        Unknown,
    }
}
