using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Frostpeak.Platform.Store;

/// <summary>
/// The key/kind/value table of one open SQLite connection, with its commands prepared once and
/// reused. Every change is its own autocommit statement, so with synchronous=FULL it has reached
/// the disk when the call returns. Failures surface as <see cref="SqliteException"/>; deciding
/// what to do about them is <see cref="SqliteStore"/>'s job.
/// </summary>
internal sealed class SqliteTable : IPersistentStore, IDisposable
{
    // STRICT keeps kind an integer; the untyped (ANY) value column stores each value exactly as
    // bound, with no affinity conversion. WITHOUT ROWID: the key is the only way in.
    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID";

    private const string UpsertSql =
        "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) "
        + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    private const string SelectSql = "SELECT value FROM entries WHERE key = $key AND kind = $kind";
    private const string ExistsSql = "SELECT 1 FROM entries WHERE key = $key";
    private const string DeleteSql = "DELETE FROM entries WHERE key = $key";
    private const string DeleteAllSql = "DELETE FROM entries";
    private const string SelectAllSql = "SELECT key, kind, value FROM entries";

    private static readonly string[] s_statements = { UpsertSql, SelectSql, ExistsSql, DeleteSql, DeleteAllSql, SelectAllSql };

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _select;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteParameter _selectKind;
    private readonly SqliteCommand _exists;
    private readonly SqliteParameter _existsKey;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _selectAll;

    /// <summary>Creates the table if needed and prepares every command; throws if the schema is unusable.</summary>
    public SqliteTable(SqliteConnection connection)
    {
        _connection = connection;
        using (SqliteCommand create = connection.CreateCommand())
        {
            create.CommandText = CreateSql;
            create.ExecuteNonQuery();
        }

        _upsert = Prepare(connection, UpsertSql);
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);

        // No declared type: each value binds as what it is (integer or text).
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });

        _select = Prepare(connection, SelectSql);
        _selectKey = _select.Parameters.Add("$key", SqliteType.Text);
        _selectKind = _select.Parameters.Add("$kind", SqliteType.Integer);

        _exists = Prepare(connection, ExistsSql);
        _existsKey = _exists.Parameters.Add("$key", SqliteType.Text);

        _delete = Prepare(connection, DeleteSql);
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _deleteAll = Prepare(connection, DeleteAllSql);
        _selectAll = Prepare(connection, SelectAllSql);
    }

    public SqliteConnection Connection => _connection;

    /// <summary>The journal mode and synchronous level this connection really runs with.</summary>
    public (string JournalMode, long Synchronous) Durability
    {
        get
        {
            using SqliteCommand journal = _connection.CreateCommand();
            journal.CommandText = "PRAGMA journal_mode";
            using SqliteCommand synchronous = _connection.CreateCommand();
            synchronous.CommandText = "PRAGMA synchronous";
            return (Convert.ToString(journal.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty,
                Convert.ToInt64(synchronous.ExecuteScalar(), CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Throws a <see cref="SqliteException"/> if the file holds an "entries" table the store's
    /// commands cannot run against. Writes nothing, so it works on a read-only connection.
    /// </summary>
    public static void VerifyShape(SqliteConnection connection)
    {
        using (SqliteCommand exists = connection.CreateCommand())
        {
            exists.CommandText = "SELECT 1 FROM sqlite_schema WHERE name = 'entries'";
            if (exists.ExecuteScalar() == null)
            {
                return;
            }
        }

        foreach (string sql in s_statements)
        {
            Prepare(connection, sql).Dispose();
        }
    }

    public int GetInt(string key) => ToInt(ReadInteger(key, StoreValueKind.Int));

    public long GetLong(string key) => ReadInteger(key, StoreValueKind.Long);

    public float GetFloat(string key) => BitConverter.Int32BitsToSingle(unchecked((int)ReadInteger(key, StoreValueKind.Float)));

    public bool GetBool(string key) => ReadInteger(key, StoreValueKind.Bool) != 0;

    public string GetString(string key)
    {
        using SqliteDataReader? reader = Find(key, StoreValueKind.String);
        return reader == null ? string.Empty : reader.GetString(0);
    }

    public void SetInt(string key, int value) => Upsert(key, StoreValueKind.Int, (long)value);

    public void SetLong(string key, long value) => Upsert(key, StoreValueKind.Long, value);

    // Floats are kept as their 32 IEEE bits: a REAL column would turn NaN into NULL and could
    // store -0.0 as integer 0. The bits round-trip every value, NaN payloads included.
    public void SetFloat(string key, float value) => Upsert(key, StoreValueKind.Float, (long)BitConverter.SingleToInt32Bits(value));

    public void SetBool(string key, bool value) => Upsert(key, StoreValueKind.Bool, value ? 1L : 0L);

    public void SetString(string key, string value) => Upsert(key, StoreValueKind.String, value ?? string.Empty);

    public bool HasKey(string key)
    {
        _existsKey.Value = key;
        return _exists.ExecuteScalar() != null;
    }

    public void DeleteKey(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll() => _deleteAll.ExecuteNonQuery();

    public IReadOnlyList<StoreEntry> All()
    {
        var entries = new List<StoreEntry>();
        using (SqliteDataReader reader = _selectAll.ExecuteReader())
        {
            while (reader.Read())
            {
                string key = reader.GetString(0);
                var kind = (StoreValueKind)reader.GetInt64(1);
                object? value = kind switch
                {
                    StoreValueKind.Int => (object)ToInt(reader.GetInt64(2)),
                    StoreValueKind.Long => reader.GetInt64(2),
                    StoreValueKind.Float => BitConverter.Int32BitsToSingle(unchecked((int)reader.GetInt64(2))),
                    StoreValueKind.Bool => reader.GetInt64(2) != 0,
                    StoreValueKind.String => reader.GetString(2),
                    _ => null,
                };

                // A row of an unknown kind (a hand-edited file) reads as unset through every getter,
                // so it is left out here too.
                if (value != null)
                {
                    entries.Add(new StoreEntry(key, kind, value));
                }
            }
        }

        // SQLite orders text by UTF-8 bytes; sort here so the order matches string.CompareOrdinal.
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _select.Dispose();
        _exists.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _selectAll.Dispose();
        _connection.Dispose();
    }

    // Only a hand-edited file can hold an int row outside the int range; it reads as unset.
    private static int ToInt(long value) => value is >= int.MinValue and <= int.MaxValue ? (int)value : 0;

    private long ReadInteger(string key, StoreValueKind kind)
    {
        using SqliteDataReader? reader = Find(key, kind);
        return reader == null ? 0L : reader.GetInt64(0);
    }

    /// <summary>The reader positioned on the key's value if the key holds that kind; otherwise null.</summary>
    private SqliteDataReader? Find(string key, StoreValueKind kind)
    {
        _selectKey.Value = key;
        _selectKind.Value = (long)kind;
        SqliteDataReader reader = _select.ExecuteReader();
        if (reader.Read())
        {
            return reader;
        }

        reader.Dispose();
        return null;
    }

    private void Upsert(string key, StoreValueKind kind, object value)
    {
        _upsertKey.Value = key;
        _upsertKind.Value = (long)kind;
        _upsertValue.Value = value;
        _upsert.ExecuteNonQuery();
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
        return command;
    }
}
