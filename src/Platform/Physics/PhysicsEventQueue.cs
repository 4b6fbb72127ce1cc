using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// Contact and trigger events of a step, held until the step is over and then delivered in the
/// order they happened: to every live component on the collider's object, then on its body's.
/// </summary>
internal sealed class PhysicsEventQueue
{
    private readonly List<PhysicsEvent> _events = new();

    /// <summary>True while handlers run: a step asked for from a handler waits.</summary>
    public bool Delivering { get; private set; }

    public int Count => _events.Count;

    public void Record(PhysicsEventKind kind, Collider self, Collider other, Collision? collision)
    {
        GameObject? bodyObject = self.Host?.GameObjectOrNull;
        if (bodyObject == self.GameObjectOrNull)
        {
            bodyObject = null;
        }

        _events.Add(new PhysicsEvent(kind, self, other, bodyObject, collision));
    }

    public void Deliver(Log log)
    {
        if (_events.Count == 0)
        {
            return;
        }

        // handlers may end more pairs (destroying objects); those exits join the end of this list
        Delivering = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                PhysicsEvent e = _events[i];
                GameObject? own = e.Self.GameObjectOrNull;
                if (own != null)
                {
                    DeliverTo(own, e, log);
                }

                if (e.BodyObject != null)
                {
                    DeliverTo(e.BodyObject, e, log);
                }
            }
        }
        finally
        {
            _events.Clear();
            Delivering = false;
        }
    }

    private static void DeliverTo(GameObject target, in PhysicsEvent e, Log log)
    {
        if (!target.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (e.Kind)
                {
                    case PhysicsEventKind.CollisionEnter:
                        c.OnCollisionEnter(e.Collision!);
                        break;
                    case PhysicsEventKind.CollisionExit:
                        c.OnCollisionExit(e.Collision!);
                        break;
                    case PhysicsEventKind.TriggerEnter:
                        c.OnTriggerEnter(e.Other);
                        break;
                    default:
                        c.OnTriggerExit(e.Other);
                        break;
                }
            }
            catch (Exception ex)
            {
                log.Error($"{c}: exception in {Callback(e.Kind)}", ex);
            }
        }
    }

    private static string Callback(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.CollisionEnter => "OnCollisionEnter",
        PhysicsEventKind.CollisionExit => "OnCollisionExit",
        PhysicsEventKind.TriggerEnter => "OnTriggerEnter",
        _ => "OnTriggerExit",
    };
}
