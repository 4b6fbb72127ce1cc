using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Physics;

/// <summary>One callback to deliver after the step: what happened to <see cref="Self"/>, seen from its side.</summary>
internal readonly struct PhysicsEvent
{
    public PhysicsEvent(PhysicsEventKind kind, Collider self, Collider other, GameObject? bodyObject, Collision? collision)
    {
        Kind = kind;
        Self = self;
        Other = other;
        BodyObject = bodyObject;
        Collision = collision;
    }

    public PhysicsEventKind Kind { get; }

    public Collider Self { get; }

    public Collider Other { get; }

    /// <summary>The object of the body <see cref="Self"/> moved with when it happened, when that is another object.</summary>
    public GameObject? BodyObject { get; }

    public Collision? Collision { get; }
}
