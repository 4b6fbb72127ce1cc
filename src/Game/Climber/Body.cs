using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Climber;

/// <summary>Watches the triggers the body enters: volcano craters and eagles.</summary>
public sealed class Body : Component
{
    public const string VolcanoLayer = "volcano";
    public const string EagleLayer = "eagle";

    /// <summary>
    /// One flag for the whole game: the body entered an eagle's trigger. The run controller reads it
    /// once a frame and clears it after handling the hit.
    /// </summary>
    public static bool hitEagle;

    /// <summary>Raised with the crater's object when the body enters a volcano trigger.</summary>
    public event Action<GameObject>? HitVolcano;

    protected override void Awake()
    {
        // a flag left over from the previous run must not kill the new climber
        hitEagle = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger)
        {
            return;
        }

        int layer = other.GameObject.Layer;
        if (layer == Engine.Layers.NameToLayer(VolcanoLayer))
        {
            HitVolcano?.Invoke(other.GameObject);
        }

        if (layer == Engine.Layers.NameToLayer(EagleLayer))
        {
            hitEagle = true;
        }
    }
}
