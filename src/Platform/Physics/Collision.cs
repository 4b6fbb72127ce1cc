using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// A solid contact as seen from one side. Each begin or end of a contact gets its own instance, so a
/// handler may keep it.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider ownCollider, IReadOnlyList<ContactPoint> contacts)
        : this(collider, ownCollider, contacts, Vector2.Zero)
    {
    }

    public Collision(Collider collider, Collider ownCollider, IReadOnlyList<ContactPoint> contacts, Vector2 relativeVelocity)
    {
        Collider = collider;
        OwnCollider = ownCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>This side's collider.</summary>
    public Collider OwnCollider { get; }

    /// <summary>The other side's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other side's body, or none when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedBody;

    /// <summary>Points in world space, each with the normal pointing away from the other collider (none on an exit).</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    public int ContactCount => Contacts.Count;

    /// <summary>The other body's velocity minus ours when the contact began (zero on an exit).</summary>
    public Vector2 RelativeVelocity { get; }

    public override string ToString() => $"Collision({OwnCollider} with {Collider}, {Contacts.Count} points)";
}
