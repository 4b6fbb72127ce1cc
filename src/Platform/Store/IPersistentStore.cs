namespace Frostpeak.Platform.Store;

/// <summary>
/// A durable string-keyed store. A missing key, or a key written with another type, reads as the
/// type's zero (0, 0L, 0f, false, ""). Every set is durable when it returns.
/// </summary>
public interface IPersistentStore
{
    int GetInt(string key);

    long GetLong(string key);

    float GetFloat(string key);

    bool GetBool(string key);

    string GetString(string key);

    void SetInt(string key, int value);

    void SetLong(string key, long value);

    void SetFloat(string key, float value);

    void SetBool(string key, bool value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Every key with its kind and value (int, long, float, bool or string), sorted by key.</summary>
    IReadOnlyList<StoreEntry> All();
}
