using Frostpeak.Content.Audio;
using Frostpeak.Content.Templates;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content;

/// <summary>Registers every authored template, scene and clip with an engine; the app calls this once at start.</summary>
public static class ContentRegistry
{
    /// <param name="withSounds">False registers everything but the clips: enough to know the scene names without synthesizing (or caching) a sound.</param>
    public static void RegisterAll(Engine engine, bool withSounds = true)
    {
        // one line per content area; clips first, since templates load them by name
        if (withSounds)
        {
            RegisterSounds(engine);
        }

        GlobalManagerTemplate.Register(engine);
        Labs.PhysicsLab.Register(engine);
        Characters.CharacterModels.RegisterAll(engine);
        Labs.ClimberLab.Register(engine);
        Labs.Gallery.Register(engine);
        Labs.AdsLab.Register(engine);
        Labs.CharacterLab.Register(engine);
        Terrain.PacketLibrary.RegisterShipped(engine);
        Terrain.Models.TerrainTemplates.RegisterAll(engine);
        Labs.TerrainLab.Register(engine);
        Interface.LetterTemplate.Register(engine);
        Interface.MenuLab.Register(engine);
        Scenes.CharSelectorScene.Register(engine);
        Hazards.HazardTemplates.Register(engine);
        Scenes.GamePlayScene.Register(engine);
        Labs.HazardLab.Register(engine);
        Kelp.KelpPanels.Register(engine);
    }

    /// <summary>The synthesized clips, cached on disk beside the store when there is a data folder.</summary>
    public static void RegisterSounds(Engine engine)
    {
        new SoundBank(engine.Log, SoundCacheFolder(engine.DataDirectory)).RegisterAll(engine.Clips);
    }

    /// <summary>Where the sound bank keeps its synthesised clips under a data folder; none without one.</summary>
    public static string? SoundCacheFolder(string? dataDirectory) => dataDirectory == null ? null : Path.Combine(dataDirectory, "soundcache");
}
