using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Kelp;

/// <summary>The stored copy of the last campaign configuration, under "kelpnatives" in the persistent store.</summary>
public sealed class KelpCache
{
    public const string nativeKey = PrefKeys.KelpNatives;

    private readonly Engine _engine;

    public KelpCache(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Stores the configuration; the store is durable when the call returns.</summary>
    public void WriteCurrentConfig(MyConfig config) => _engine.Store.SetString(nativeKey, KelpConfigJson.Write(config));

    /// <summary>The stored configuration; an empty one (no arrays) when none is stored or the stored text is not a valid copy.</summary>
    public MyConfig LoadPreviousConfig()
    {
        string text = _engine.Store.GetString(nativeKey);
        if (string.IsNullOrEmpty(text))
        {
            return new MyConfig();
        }

        if (!KelpConfigJson.TryParseConfig(text, out MyConfig? config, out string problem))
        {
            _engine.Log.Warning($"kit: the stored campaign configuration is not usable ({problem}); starting without cache");
            return new MyConfig();
        }

        return config!;
    }
}
