using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Physics;

/// <summary>A solid contact as seen from one side.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider ownCollider, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        OwnCollider = ownCollider;
        Contacts = contacts;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>This side's collider.</summary>
    public Collider OwnCollider { get; }

    /// <summary>The other side's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public IReadOnlyList<ContactPoint> Contacts { get; }

    public int ContactCount => Contacts.Count;

    public override string ToString() => $"Collision({OwnCollider} with {Collider}, {Contacts.Count} points)";
}
