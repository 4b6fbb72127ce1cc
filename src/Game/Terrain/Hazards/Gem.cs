using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>
/// A gem on the slope. In a packet it marks where the terrain stream places a live gem; on the live
/// gem it is only a marker: the run controller reads the piece's gem and takes it (tumble, pick-up
/// sound, counted 1.1 s later).
/// </summary>
public sealed class Gem : Component
{
    public const string TemplateName = "Gem";
}
