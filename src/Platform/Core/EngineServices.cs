using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Time;

namespace Frostpeak.Platform.Core;

/// <summary>What the host injects into an engine: log, randomness, wall clock, store and data folder.</summary>
public sealed class EngineServices
{
    public Log Log { get; init; } = new(new MemoryLogSink());

    public IRandomSource Random { get; init; } = new SeededRandom(1);

    public IWallClock WallClock { get; init; } = new SystemWallClock();

    public IPersistentStore Store { get; init; } = new MemoryStore();

    /// <summary>The data folder (store, logs, screenshots, downloads); none for tests that need no files.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Named settings (deployment addresses and the like).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
}
