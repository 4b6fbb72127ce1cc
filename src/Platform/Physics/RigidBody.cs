using System.Numerics;
using Frostpeak.Platform.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// A 2D rigid body; the colliders on its object and its children move with it. Each step writes the
/// body's pose back to the transform (x, y and the rotation about z; the transform's z and its x/y
/// rotation stay). Setting the transform from outside teleports the body on the next step.
/// Mass defaults to 1 whatever the collider sizes; the colliders only set the centre of mass and
/// how the mass spreads for rotation. Velocity is that of the centre of mass, and the body turns
/// about it. Disabling the component takes the body and its colliders out of the world (it keeps its
/// place and comes back there); destroying it leaves its colliders static.
/// </summary>
public sealed class RigidBody : Component
{
    // A body that moves less than this share of its smallest half-width per step cannot cross a thin
    // edge between two steps, so it needs no swept (continuous) test; faster ones get one. Skipping
    // the sweep for slow bodies saves time and the library's allocations for each sweep.
    private const float SweepShare = 0.25f;

    private BodyKind _kind = BodyKind.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocityDegrees;
    private float _gravityScale = 1f;
    private float _linearDrag;
    private float _angularDrag;
    private bool _freezeRotation;
    private bool _isBullet;
    private bool _canSleep = true;
    private float _mass = 1f;
    private Vector2 _force;
    private float _torque;
    private Vector2? _moveTarget;
    private bool _moving;
    private AVector2 _velocityBeforeMove;

    // pose bookkeeping: what we last wrote to (or read from) the transform
    private int _writtenVersion = int.MinValue;
    private AVector2 _writtenPosition;
    private float _writtenAngle;
    private float _keptZ;
    private float _keptTiltX;
    private float _keptTiltY;

    // extent of the solid shapes, for the swept-test choice
    private float _coreSize = float.PositiveInfinity;
    private float _reach;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (_kind != value)
            {
                _kind = value;
                World?.OnKindChanged(this);
            }
        }
    }

    /// <summary>World position of the body's origin.</summary>
    public Vector2 Position
    {
        get
        {
            if (Body != null)
            {
                return Body.Position.ToNumerics();
            }

            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (Body != null && World != null)
            {
                if (World.IsLocked)
                {
                    World.RunUnlocked(() => Position = value);
                }
                else
                {
                    Teleport(value.ToAether(), Body.Rotation);
                }

                return;
            }

            Transform.Position = new Vector3(value, Transform.Position.Z);
        }
    }

    /// <summary>Degrees about z, counter-clockwise (not wrapped: a body that turned twice reads 720).</summary>
    public float Rotation
    {
        get => Body != null ? Body.Rotation * MathUtil.Rad2Deg : Transform.EulerAngles.Z;
        set
        {
            if (Body != null && World != null)
            {
                if (World.IsLocked)
                {
                    World.RunUnlocked(() => Rotation = value);
                }
                else
                {
                    Teleport(Body.Position, value * MathUtil.Deg2Rad);
                }

                return;
            }

            Vector3 e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, value);
        }
    }

    public Vector2 Velocity
    {
        get => Body != null ? Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = Sane(value);
            if (Body != null)
            {
                Body.LinearVelocity = _velocity.ToAether();
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * MathUtil.Rad2Deg : _angularVelocityDegrees;
        set
        {
            _angularVelocityDegrees = float.IsFinite(value) ? value : 0f;
            if (Body != null)
            {
                Body.AngularVelocity = _angularVelocityDegrees * MathUtil.Deg2Rad;
            }
        }
    }

    /// <summary>How strongly the world's gravity pulls this body (0 = floats, 1 = normal).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Linear damping per second (velocity shrinks by drag × 0.02 of itself each step).</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (Body != null)
            {
                Body.LinearDamping = _linearDrag;
            }
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (Body != null)
            {
                Body.AngularDamping = _angularDrag;
            }
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value)
            {
                return;
            }

            _freezeRotation = value;
            if (Body != null && World != null)
            {
                World.RunUnlocked(() =>
                {
                    Body!.FixedRotation = _freezeRotation;
                    RefreshMass();
                });
            }
        }
    }

    /// <summary>Always sweep this body against everything, dynamic bodies included (fast bodies are swept against static and kinematic ones anyway).</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set => _isBullet = value;
    }

    /// <summary>Whether the body may fall asleep when it comes to rest (a sleeping body costs nothing until touched).</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            if (Body != null)
            {
                Body.SleepingAllowed = value;
            }
        }
    }

    /// <summary>True while the body rests asleep (it wakes when touched, pushed or moved).</summary>
    public bool IsSleeping => Body != null && !Body.Awake;

    /// <summary>Total mass in kg (default 1, whatever the collider sizes).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Engine.Log.Warning($"{this}: mass {value} is not positive; keeping {_mass}");
                return;
            }

            _mass = value;
            if (Body != null && World != null)
            {
                if (World.IsLocked)
                {
                    World.RunUnlocked(RefreshMass);
                }
                else
                {
                    RefreshMass();
                }
            }
        }
    }

    /// <summary>Rotational inertia about the centre of mass (kg·m², radian based; 0 while rotation is frozen or without shapes).</summary>
    public float Inertia
    {
        get
        {
            if (Body == null || Body.BodyType != BodyType.Dynamic)
            {
                return 0f;
            }

            AVector2 c = Body.LocalCenter;
            return Body.Inertia - Body.Mass * (c.X * c.X + c.Y * c.Y);
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector2 WorldCenterOfMass => Body != null ? Body.WorldCenter.ToNumerics() : Position;

    // ---- state kept by the world ----

    internal Body? Body { get; private set; }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>Grows when <see cref="ShapeFrame"/> changed, so the colliders on this body check their shapes.</summary>
    internal int ShapeEpoch { get; private set; }

    /// <summary>
    /// The object's own scale and x/y tilt as seen from the body (its world matrix without the position
    /// and the turn about z): what the colliders on this object apply to their local shapes.
    /// </summary>
    internal Matrix4x4 ShapeFrame { get; private set; } = Matrix4x4.Identity;

    internal bool IsLive => Enabled && !IsDestroyed && GameObjectOrNull != null && GameObject.ActiveInHierarchy;

    /// <summary>Applies the force over the next fixed step at the centre of mass: Δv = F / m × 0.02 s.</summary>
    public void AddForce(Vector2 force) => _force += Sane(force);

    /// <summary>Applies the torque over the next fixed step: Δω = τ / I × 0.02 s in radians per second (AngularVelocity reads degrees).</summary>
    public void AddTorque(float torque) => _torque += float.IsFinite(torque) ? torque : 0f;

    /// <summary>Adds the impulse to the velocity now: Δv = J / m.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Body != null && _kind == BodyKind.Dynamic)
        {
            Body.ApplyLinearImpulse(Sane(impulse).ToAether());
        }
    }

    /// <summary>
    /// Moves the body to the point over the next step by giving it the velocity that gets it there
    /// (contacts on the way respond); the velocity it had comes back after that step.
    /// </summary>
    public void MovePosition(Vector2 position) => _moveTarget = Sane(position);

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).EnableBody(this);

    protected internal override void OnDisable() => World?.DisableBody(this);

    internal override void OnDestroyRequested() => World?.DestroyBody(this);

    protected override void OnCloned()
    {
        Body = null;
        World = null;
        ShapeEpoch = 0;
        ShapeFrame = Matrix4x4.Identity;
        _writtenVersion = int.MinValue;
        _force = Vector2.Zero;
        _torque = 0f;
        _moveTarget = null;
        _moving = false;
        _coreSize = float.PositiveInfinity;
        _reach = 0f;
    }

    /// <summary>Makes the physics body (at the transform's pose) the first time something needs it.</summary>
    internal Body EnsureBody(PhysicsWorld world)
    {
        if (Body != null)
        {
            return Body;
        }

        World = world;
        ReadTransform(out AVector2 position, out float angle, previousAngle: null);
        Body body = world.CreateAetherBody(this, position, angle, ToAether(_kind));
        body.LinearDamping = _linearDrag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = _freezeRotation;
        body.SleepingAllowed = _canSleep;
        body.IgnoreCCD = _kind == BodyKind.Static;
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = _angularVelocityDegrees * MathUtil.Deg2Rad;
        Body = body;
        RecordWritten();
        RefreshMass();
        return body;
    }

    internal void ForgetBody()
    {
        if (Body != null)
        {
            _velocity = Body.LinearVelocity.ToNumerics();
            _angularVelocityDegrees = Body.AngularVelocity * MathUtil.Rad2Deg;
        }

        Body = null;
        World = null;
    }

    internal void ApplyKind()
    {
        if (Body == null)
        {
            return;
        }

        Body.BodyType = ToAether(_kind);
        Body.IgnoreCCD = _kind == BodyKind.Static;
        RefreshMass();
    }

    /// <summary>Before the step: teleport if the transform was set, then forces, gravity scale and the swept-test choice.</summary>
    internal void PreStep(float h, AVector2 gravity)
    {
        Body? b = Body;
        if (b == null || !b.Enabled)
        {
            return;
        }

        if (PhysicsWorld.ChainVersion(Transform) != _writtenVersion)
        {
            ReadTransform(out AVector2 position, out float angle, b.Rotation);
            Teleport(position, angle);
        }

        if (_kind == BodyKind.Dynamic)
        {
            if (_force != Vector2.Zero)
            {
                b.ApplyForce(_force.ToAether(), b.WorldCenter);
            }

            if (_torque != 0f)
            {
                b.ApplyTorque(_torque);
            }

            // The library has one gravity for all; a scaled body ignores it and gets m·g·scale as a force
            // instead, which its integrator turns into exactly g·scale·h of speed per step.
            if (_gravityScale == 1f)
            {
                b.IgnoreGravity = false;
            }
            else
            {
                b.IgnoreGravity = true;
                if (_gravityScale != 0f && b.Awake)
                {
                    b.ApplyForce(gravity * (_gravityScale * b.Mass), b.WorldCenter);
                }
            }
        }

        _force = Vector2.Zero;
        _torque = 0f;

        if (_moveTarget.HasValue)
        {
            if (_kind != BodyKind.Static)
            {
                _velocityBeforeMove = b.LinearVelocity;
                b.LinearVelocity = (_moveTarget.Value.ToAether() - b.Position) * (1f / h);
                _moving = true;
            }

            _moveTarget = null;
        }

        if (_kind != BodyKind.Static)
        {
            // what is near may hit us within this step and throw us as fast as itself
            float pushed = 0f;
            for (ContactEdge? edge = b.ContactList; edge != null; edge = edge.Next)
            {
                Body other = edge.Other;
                if (other.BodyType != BodyType.Static)
                {
                    pushed = MathF.Max(pushed, other.LinearVelocity.Length());
                }
            }

            float travel = (b.LinearVelocity.Length() + pushed + MathF.Abs(b.AngularVelocity) * _reach) * h;
            bool fast = travel > SweepShare * _coreSize;
            b.IsBullet = _isBullet || (_kind == BodyKind.Dynamic && fast);
            b.IgnoreCCD = _kind == BodyKind.Kinematic && !fast && !_isBullet;
        }
    }

    /// <summary>After the step: write the new pose to the transform when it moved.</summary>
    internal void PostStep()
    {
        Body? b = Body;
        if (b == null || !b.Enabled)
        {
            return;
        }

        if (_moving)
        {
            _moving = false;
            b.LinearVelocity = _velocityBeforeMove;
        }

        AVector2 p = b.Position;
        float a = b.Rotation;
        if (p == _writtenPosition && a == _writtenAngle)
        {
            return;
        }

        WriteTransform(p, a);
    }

    /// <summary>Mass, inertia and extents from the current fixtures (after any shape change).</summary>
    internal void RefreshMass()
    {
        Body? b = Body;
        if (b == null)
        {
            return;
        }

        ComputeExtents(b);
        if (b.BodyType != BodyType.Dynamic)
        {
            return;
        }

        // natural mass from the shapes (density 1), then scaled to the chosen mass with the same spread
        b.ResetMassData();
        float naturalMass = b.Mass;
        AVector2 c = b.LocalCenter;
        float offset = c.X * c.X + c.Y * c.Y;
        float centralInertia = b.Inertia - naturalMass * offset;
        b.Mass = _mass;
        if (centralInertia > 0f && !_freezeRotation)
        {
            b.Inertia = centralInertia * (_mass / naturalMass) + _mass * offset;
        }
    }

    private static BodyType ToAether(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private static Vector2 Sane(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;

    private void Teleport(AVector2 position, float angle)
    {
        if (Body == null)
        {
            return;
        }

        Body.SetTransform(position, angle);
        PhysicsWorld.WakeAround(Body);
        WriteTransform(position, angle);
    }

    /// <summary>Reads the pose from the transform, keeping the angle continuous with the body's.</summary>
    private void ReadTransform(out AVector2 position, out float angle, float? previousAngle)
    {
        Vector3 p = Transform.Position;
        Vector3 e = Transform.EulerAngles;
        _keptTiltX = e.X;
        _keptTiltY = e.Y;
        Matrix4x4 frame = PhysicsWorld.ShapeFrameOf(Transform, e.Z * MathUtil.Deg2Rad);
        if (!PhysicsWorld.NearlyEqual(frame, ShapeFrame))
        {
            ShapeFrame = frame;
            ShapeEpoch++;
        }

        _keptZ = p.Z;
        position = new AVector2(p.X, p.Y);
        angle = previousAngle.HasValue
            ? previousAngle.Value + MathUtil.DeltaAngle(previousAngle.Value * MathUtil.Rad2Deg, e.Z) * MathUtil.Deg2Rad
            : e.Z * MathUtil.Deg2Rad;
    }

    private void WriteTransform(AVector2 position, float angle)
    {
        Transform.Position = new Vector3(position.X, position.Y, _keptZ);
        if (_keptTiltX == 0f && _keptTiltY == 0f)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
        else
        {
            Transform.EulerAngles = new Vector3(_keptTiltX, _keptTiltY, angle * MathUtil.Rad2Deg);
        }

        _writtenPosition = position;
        _writtenAngle = angle;
        _writtenVersion = PhysicsWorld.ChainVersion(Transform);
    }

    private void RecordWritten()
    {
        _writtenPosition = Body!.Position;
        _writtenAngle = Body.Rotation;
        _writtenVersion = PhysicsWorld.ChainVersion(Transform);
    }

    private void ComputeExtents(Body b)
    {
        float core = float.PositiveInfinity;
        float reach = 0f;
        AVector2 center = b.LocalCenter;
        foreach (Fixture f in b.FixtureList)
        {
            if (f.IsSensor)
            {
                continue;
            }

            switch (f.Shape)
            {
                case CircleShape circle:
                    core = MathF.Min(core, circle.Radius);
                    reach = MathF.Max(reach, (circle.Position - center).Length() + circle.Radius);
                    break;
                case PolygonShape polygon:
                    AVector2 centroid = polygon.MassData.Centroid;
                    for (int i = 0; i < polygon.Vertices.Count; i++)
                    {
                        AVector2 n = polygon.Normals[i];
                        AVector2 d = polygon.Vertices[i] - centroid;
                        core = MathF.Min(core, n.X * d.X + n.Y * d.Y);
                        reach = MathF.Max(reach, (polygon.Vertices[i] - center).Length());
                    }

                    break;
                default:
                    // edges and loops are thin: any motion may carry them across something
                    core = MathF.Min(core, 0.01f);
                    reach = MathF.Max(reach, 1f);
                    break;
            }
        }

        _coreSize = core;
        _reach = reach;
    }
}
