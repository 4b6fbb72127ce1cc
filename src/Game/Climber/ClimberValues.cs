using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Climber;

/// <summary>
/// The climber's class-wide values, one set per engine so that two games in one process (the level
/// proof runs several side by side) never see each other's flag.
/// </summary>
public sealed class ClimberValues : EngineSystem
{
    /// <summary>
    /// The body entered an eagle's trigger. The run controller reads it once a frame and clears it
    /// after handling the hit; a new body clears it too.
    /// </summary>
    public bool hitEagle;

    public static ClimberValues Of(Engine engine) => engine.GetOrAddSystem(() => new ClimberValues());
}
