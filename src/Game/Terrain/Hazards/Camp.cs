using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>The base camp at the foot of the climb: it stands in endless runs and on level 1 only.</summary>
public sealed class Camp : Component
{
    public const string TemplateName = "Camp";

    protected override void Start()
    {
        if (Engine.Store.GetBool(PrefKeys.LevelMode) && Engine.Store.GetInt(PrefKeys.Level) > 1)
        {
            Engine.Destroy(GameObject);
        }
    }
}
