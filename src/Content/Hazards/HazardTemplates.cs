using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Hazards;

/// <summary>Registers the hazard and marker templates: eagle, icicle, avalanche, volcano, gem, cave entrance, breaking ice, camp.</summary>
public static class HazardTemplates
{
    public static void Register(Engine engine)
    {
        EagleTemplate.Register(engine);
        IcicleTemplate.Register(engine);
        AvalancheTemplate.Register(engine);
        VolcanoTemplate.Register(engine);
        GemTemplate.Register(engine);
        CaveTemplate.Register(engine);
        BreakingIceTemplate.Register(engine);
        CampTemplate.Register(engine);
    }
}
