using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>
/// On an avalanche piece: holds the snow mass up the slope until the climber lands on the piece, then
/// lets it go once. The component removes itself, so the same piece cannot release twice.
/// </summary>
public sealed class AvalancheTerrain : Component
{
    /// <summary>The snow mass to release (authored; inactive until released).</summary>
    public GameObject? avalanche;

    public void RunAvalanche()
    {
        if (avalanche == null || !avalanche.Exists)
        {
            Engine.Log.Warning($"{this}: no avalanche to release");
            Engine.Destroy(this);
            return;
        }

        avalanche.SetActive(true);
        avalanche.Transform.GetChild(0)?.GameObject.SetActive(true);
        RigidBody? rb = avalanche.GetComponent<RigidBody>();
        if (rb != null)
        {
            rb.Kind = BodyKind.Dynamic;
        }

        Engine.Destroy(this);
    }
}
