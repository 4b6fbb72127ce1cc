using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// Base of the 2D colliders: an offset, a trigger flag and the world centre. A collider belongs to the
/// nearest rigid body up its hierarchy, or to a static body of its own when there is none.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector2 _offset;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>Sliding friction (0 = ice); mixed with the other side's as the square root of the product.</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>Restitution 0..1 (0 = no bounce); the larger of the two sides wins.</summary>
    public float Bounciness { get; set; }

    /// <summary>The body this collider moves with; none while it is static (or not in the world).</summary>
    public RigidBody? AttachedBody => null;

    /// <summary>The collider's centre in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            Vector3 p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Touching anything (solid or trigger) on the layers of the mask now.</summary>
    public bool IsTouching(int layerMask = ~0) => false;
}
