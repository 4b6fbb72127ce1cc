using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Climber;

/// <summary>
/// Watches the triggers the body enters: volcano craters and eagles. The body has several colliders;
/// a trigger they enter together counts as one entry of the body.
/// </summary>
public sealed class Body : Component
{
    public const string VolcanoLayer = "volcano";
    public const string EagleLayer = "eagle";

    private TriggerEntries _entries = new();

    /// <summary>Raised with the crater's object when the body enters a volcano trigger.</summary>
    public event Action<GameObject>? HitVolcano;

    protected override void Awake()
    {
        // a flag left over from the previous run must not kill the new climber
        ClimberValues.Of(Engine).hitEagle = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger || !_entries.Enter(other))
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
            ClimberValues.Of(Engine).hitEagle = true;
        }
    }

    protected override void OnTriggerExit(Collider other) => _entries.Exit(other);

    protected override void OnCloned() => _entries = new TriggerEntries();
}
