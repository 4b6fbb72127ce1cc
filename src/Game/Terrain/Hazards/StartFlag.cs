using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>The level's start: a placeholder in a packet and the marker on the live flag.</summary>
public sealed class StartFlag : Component
{
    public const string TemplateName = "StartFlag";
}
