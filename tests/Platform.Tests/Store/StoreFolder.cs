using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Time;
using Microsoft.Data.Sqlite;

namespace Frostpeak.Platform.Tests.Store;

/// <summary>A fresh data folder under the temp directory, with a log to assert on; deleted afterwards.</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "frostpeak-store-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string StoreFile => System.IO.Path.Combine(Path, SqliteStore.FileName);

    public MemoryLogSink LogLines { get; } = new();

    public ManualWallClock Clock { get; } = new(new DateTime(2024, 5, 6, 7, 8, 9));

    public IEnumerable<(LogLevel Level, string Line)> Errors => LogLines.Entries.Where(e => e.Level == LogLevel.Error);

    // the shortest lock wait the library allows, so lock tests do not sit out the game's two seconds
    public SqliteStore Open() => SqliteStore.Open(Path, new Log(LogLines), Clock, lockTimeoutSeconds: 1);

    /// <summary>A plain connection to the store file, for looking at it from outside the store.</summary>
    public SqliteConnection Connect() => ConnectTo(StoreFile);

    public static SqliteConnection ConnectTo(string file)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        connection.Open();
        return connection;
    }

    public static string Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
    }

    public string[] FileNames() => Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Leftovers in the temp folder are harmless; a failed clean-up must not fail the test.
        }
    }
}
