/*
 * Wraps an in-memory store and logs the key of each change, so that a test can assert the order in
 * which code writes. Reads pass straight through and leave no trace, while setters and deletes go
 * through Record before they reach the inner store. A hook that runs ahead of the log lets a test
 * sample other state at the moment of a write, or throw to stop that write.
 */
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Shell;

/// <summary>A memory store that keeps the keys written, in the order written.</summary>
internal sealed class RecordingStore : IPersistentStore
{
    private readonly MemoryStore _inner = new();
    private readonly List<string> _writes = new();

    public IReadOnlyList<string> Writes => _writes;

    /// <summary>Runs just before each write, with the key about to be written.</summary>
    public Action<string>? BeforeWrite { get; set; }

    public void ClearWrites() => _writes.Clear();

    public int GetInt(string key) => _inner.GetInt(key);

    public long GetLong(string key) => _inner.GetLong(key);

    public float GetFloat(string key) => _inner.GetFloat(key);

    public bool GetBool(string key) => _inner.GetBool(key);

    public string GetString(string key) => _inner.GetString(key);

    public void SetInt(string key, int value)
    {
        Record(key);
        _inner.SetInt(key, value);
    }

    public void SetLong(string key, long value)
    {
        Record(key);
        _inner.SetLong(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Record(key);
        _inner.SetFloat(key, value);
    }

    public void SetBool(string key, bool value)
    {
        Record(key);
        _inner.SetBool(key, value);
    }

    public void SetString(string key, string value)
    {
        Record(key);
        _inner.SetString(key, value);
    }

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key)
    {
        Record(key);
        _inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        // A wipe has no single key, so it is logged as an asterisk.
        Record("*");
        _inner.DeleteAll();
    }

    public IReadOnlyList<StoreEntry> All() => _inner.All();

    private void Record(string key)
    {
        // The hook comes before both the log entry and the caller's change to the inner store, so
        // when it throws, the write is neither listed nor stored.
        BeforeWrite?.Invoke(key);
        _writes.Add(key);
    }
}
