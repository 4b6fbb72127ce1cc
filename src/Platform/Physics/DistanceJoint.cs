using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// Holds the body on this object at a fixed distance from the connected body (or from a world point when
/// none): rigid, both ways. The distance may change every step.
/// </summary>
public sealed class DistanceJoint : Component
{
    public RigidBody? ConnectedBody { get; set; }

    /// <summary>The held distance; negative until set (then the distance at creation is taken).</summary>
    public float Distance { get; set; } = -1f;

    /// <summary>Anchor on this body, in its local coordinates.</summary>
    public Vector2 Anchor { get; set; }

    /// <summary>Anchor on the connected body in its local coordinates, or a world point when there is no connected body.</summary>
    public Vector2 ConnectedAnchor { get; set; }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision { get; set; }
}
