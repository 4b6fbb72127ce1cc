/*
 * Keeps typed entries in a dictionary that lasts only as long as the object, with getters going
 * through Read and setters through Write. SqliteStore falls back to it when its file fails, and
 * holds its own lock around each call because nothing here locks.
 */
namespace Frostpeak.Platform.Store;

/// <summary>An in-memory store with the same typing rules as the file store; for tests.</summary>
public sealed class MemoryStore : IPersistentStore
{
    private readonly Dictionary<string, StoreEntry> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => Read(key, StoreValueKind.Int, 0);

    public long GetLong(string key) => Read(key, StoreValueKind.Long, 0L);

    public float GetFloat(string key) => Read(key, StoreValueKind.Float, 0f);

    public bool GetBool(string key) => Read(key, StoreValueKind.Bool, false);

    public string GetString(string key) => Read(key, StoreValueKind.String, string.Empty);

    public void SetInt(string key, int value) => Write(key, StoreValueKind.Int, value);

    public void SetLong(string key, long value) => Write(key, StoreValueKind.Long, value);

    public void SetFloat(string key, float value) => Write(key, StoreValueKind.Float, value);

    public void SetBool(string key, bool value) => Write(key, StoreValueKind.Bool, value);

    public void SetString(string key, string value) => Write(key, StoreValueKind.String, value ?? string.Empty);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Sorts into a new array, so later writes leave a list already handed out unchanged.
    /// </summary>
    public IReadOnlyList<StoreEntry> All() => _values.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();

    private T Read<T>(string key, StoreValueKind kind, T zero)
    {
        // Kind is tested before the cast because unboxing needs the exact type: after SetInt("a",
        // 5), GetLong("a") gives 0 instead of throwing.
        return _values.TryGetValue(key, out StoreEntry entry) && entry.Kind == kind ? (T)entry.Value : zero;
    }

    /// <summary>
    /// Replaces kind and value together, so the last setter decides which getter finds the key.
    /// </summary>
    private void Write(string key, StoreValueKind kind, object value) => _values[key] = new StoreEntry(key, kind, value);
}
