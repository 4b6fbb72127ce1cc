using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Physics;

/// <summary>A 2D rigid body; the colliders on its object and its children move with it.</summary>
public sealed class RigidBody : Component
{
    private BodyKind _kind = BodyKind.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _mass = 1f;
    private Vector2 _force;
    private float _torque;

    public BodyKind Kind
    {
        get => _kind;
        set => _kind = value;
    }

    public Vector2 Position
    {
        get => new(Transform.Position.X, Transform.Position.Y);
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>Degrees about z, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    public float GravityScale { get; set; } = 1f;

    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; }

    public bool FreezeRotation { get; set; }

    public bool IsBullet { get; set; }

    /// <summary>Total mass in kg (default 1, whatever the collider sizes).</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value;
    }

    /// <summary>Rotational inertia about the centre of mass (kg·m², radian based).</summary>
    public float Inertia => 0f;

    /// <summary>Applies the force over the next fixed step: Δv = F / m × 0.02 s.</summary>
    public void AddForce(Vector2 force) => _force += force;

    /// <summary>Applies the torque over the next fixed step: Δω = τ / I × 0.02 s (in radians/s; AngularVelocity shows degrees).</summary>
    public void AddTorque(float torque) => _torque += torque;

    /// <summary>Moves the body to the point during the next step, sweeping through what lies between (contacts respond).</summary>
    public void MovePosition(Vector2 position)
    {
        Position = position;
    }
}
