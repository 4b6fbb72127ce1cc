using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Shell;

/// <summary>
/// Writes the values a launch sets by default, except on keys that were preset before the launch:
/// a value the player or a tester chose on purpose wins over a default.
/// </summary>
internal readonly struct LaunchDefaults
{
    private readonly IPersistentStore _store;
    private readonly IReadOnlySet<string> _preset;

    public LaunchDefaults(IPersistentStore store, IReadOnlySet<string> preset)
    {
        _store = store;
        _preset = preset;
    }

    public void SetInt(string key, int value)
    {
        if (!_preset.Contains(key))
        {
            _store.SetInt(key, value);
        }
    }

    public void SetBool(string key, bool value)
    {
        if (!_preset.Contains(key))
        {
            _store.SetBool(key, value);
        }
    }
}
