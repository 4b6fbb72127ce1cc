using Frostpeak.Content.Templates;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content;

/// <summary>Registers every authored template, scene and clip with an engine; the app calls this once at start.</summary>
public static class ContentRegistry
{
    public static void RegisterAll(Engine engine)
    {
        // one line per content area
        GlobalManagerTemplate.Register(engine);
    }
}
