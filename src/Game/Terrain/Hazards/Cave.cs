using Frostpeak.Game.Shell;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>
/// A cave entrance (and, in a packet, the placeholder the terrain stream swaps for one). About 30 %
/// of the entrances vanish on their first frame. Until the player has been inside a cave once, an
/// entrance coming into view points at itself with its "arrow" animation.
/// </summary>
public sealed class Cave : Component
{
    public const string TemplateName = "Cave";

    /// <summary>Share of the entrances removed on their first frame.</summary>
    public const float VanishShare = 0.3f;

    protected override void Start()
    {
        float u = Engine.Random.Range(0f, 1f);
        if (u < VanishShare)
        {
            Engine.Destroy(GameObject);
        }
    }

    protected override void OnBecameVisible()
    {
        if (!Engine.Store.GetBool(PrefKeys.WasInCave))
        {
            GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger("arrow");
        }
    }
}
