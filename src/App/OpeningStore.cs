using Frostpeak.Platform.Store;

namespace Frostpeak.App;

/// <summary>
/// A store still being opened (its file checked, the presets applied) on another thread: the
/// engine and the content can be built meanwhile, and the first read or write waits until the
/// store is open, so nothing reaches the file before its checks are done.
/// </summary>
internal sealed class OpeningStore : IPersistentStore, IDisposable
{
    private readonly Task<IPersistentStore> _opening;

    public OpeningStore(Func<IPersistentStore> open)
    {
        _opening = Task.Run(open);
    }

    /// <summary>The open store (waits for the opening; its failure, if any, is thrown here).</summary>
    public IPersistentStore Store => _opening.GetAwaiter().GetResult();

    public int GetInt(string key) => Store.GetInt(key);

    public long GetLong(string key) => Store.GetLong(key);

    public float GetFloat(string key) => Store.GetFloat(key);

    public bool GetBool(string key) => Store.GetBool(key);

    public string GetString(string key) => Store.GetString(key);

    public void SetInt(string key, int value) => Store.SetInt(key, value);

    public void SetLong(string key, long value) => Store.SetLong(key, value);

    public void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public void SetBool(string key, bool value) => Store.SetBool(key, value);

    public void SetString(string key, string value) => Store.SetString(key, value);

    public bool HasKey(string key) => Store.HasKey(key);

    public void DeleteKey(string key) => Store.DeleteKey(key);

    public void DeleteAll() => Store.DeleteAll();

    public IReadOnlyList<StoreEntry> All() => Store.All();

    /// <summary>Closes the store once it is open; an opening that failed has nothing to close.</summary>
    public void Dispose()
    {
        ((IAsyncResult)_opening).AsyncWaitHandle.WaitOne();
        if (_opening.IsCompletedSuccessfully)
        {
            (_opening.Result as IDisposable)?.Dispose();
        }
    }
}
