/*
 * Keeps the collision and trigger callbacks of the object it sits on, so that a test can step the
 * world first and check afterwards. Each callback goes into a list of its own kind and also into
 * the shared journal, which alone keeps the order between kinds.
 */
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Platform.Tests.Physics;

/// <summary>Records every contact and trigger callback its object gets, in order.</summary>
internal sealed class ContactRecorder : Component
{
    public List<Collision> Enters { get; } = new();

    public List<Collision> Exits { get; } = new();

    public List<Collider> TriggerEnters { get; } = new();

    public List<Collider> TriggerExits { get; } = new();

    /// <summary>"enter Ground", "exit Ground", "trigger-enter Zone", "trigger-exit Zone" in arrival order.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>
    /// Runs last in the enter callback, so a handler already finds the collision in the list and in
    /// the journal. Exits and triggers don't call it.
    /// </summary>
    public Action<Collision>? OnEnter { get; set; }

    public int Total => Enters.Count + Exits.Count + TriggerEnters.Count + TriggerExits.Count;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Enters.Add(collision);
        Journal.Add($"enter {collision.GameObject.Name}");
        OnEnter?.Invoke(collision);
    }

    protected internal override void OnCollisionExit(Collision collision)
    {
        Exits.Add(collision);
        Journal.Add($"exit {collision.GameObject.Name}");
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        TriggerEnters.Add(other);
        Journal.Add($"trigger-enter {other.GameObject.Name}");
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        TriggerExits.Add(other);
        Journal.Add($"trigger-exit {other.GameObject.Name}");
    }
}
