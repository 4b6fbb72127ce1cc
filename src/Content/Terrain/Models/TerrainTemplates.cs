using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Terrain.Models;

/// <summary>Registers every terrain model: surface objects, danger signs, decorations, flags and the score mark.</summary>
public static class TerrainTemplates
{
    public static void RegisterAll(Engine engine)
    {
        SurfaceObjectTemplates.Register(engine);
        MarkerTemplates.Register(engine);
        DecorationTemplates.Register(engine);
        FlagTemplates.Register(engine);
    }
}
