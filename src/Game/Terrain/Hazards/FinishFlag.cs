using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>The level's finish: a placeholder in a packet and the marker on the live flag the run controller finds.</summary>
public sealed class FinishFlag : Component
{
    public const string TemplateName = "FinishFlag";
}
