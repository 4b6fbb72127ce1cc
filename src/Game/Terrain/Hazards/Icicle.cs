using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>
/// A falling icicle from the run's pool. Whatever it touches, solid or trigger, is reported through
/// the class-wide icicle event with no filtering; the run controller decides what the touch does.
/// A body with several colliders is reported once per entry, not once per collider.
/// </summary>
public sealed class Icicle : Component
{
    public const string TemplateName = "Icicle";

    private TriggerEntries _entries = new();

    protected override void OnEnable()
    {
        // a pooled copy comes back from its last fall still moving: every fall starts at rest
        _entries.Clear();
        RigidBody? rb = GetComponent<RigidBody>();
        if (rb != null)
        {
            rb.Velocity = System.Numerics.Vector2.Zero;
            rb.AngularVelocity = 0f;
            rb.Rotation = 0f;
        }
    }

    protected override void OnCollisionEnter(Collision collision) => HazardEvents.Of(Engine).RaiseIcicleHit(collision.Collider, GameObject);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_entries.Enter(other))
        {
            HazardEvents.Of(Engine).RaiseIcicleHit(other, GameObject);
        }
    }

    protected override void OnTriggerExit(Collider other) => _entries.Exit(other);

    protected override void OnCloned() => _entries = new TriggerEntries();
}
