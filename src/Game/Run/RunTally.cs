using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Run;

/// <summary>
/// What the runs of one engine add up to, kept across scene reloads (each run is a fresh scene): the
/// deaths, the strokes made, whether a level was finished, and the last run's score. The run report
/// reads it at exit.
/// </summary>
public sealed class RunTally : EngineSystem
{
    public int Runs { get; internal set; }

    public int Deaths { get; internal set; }

    public int Strikes { get; internal set; }

    public int LevelsFinished { get; internal set; }

    /// <summary>The score of the last run that ended (death or finish); 0 before any.</summary>
    public int LastScore { get; internal set; }

    public static RunTally Of(Engine engine) => engine.GetOrAddSystem(() => new RunTally());
}
