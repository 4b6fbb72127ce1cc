using System.Runtime.CompilerServices;
using Frostpeak.Platform.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Transform = Frostpeak.Platform.Core.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// The 2D world: steps once per fixed step, then delivers the contact and trigger callbacks recorded in
/// that step, in the order they happened, to every component of the collider's object (and of its
/// body's object when that is another one). Solid contacts come from the library and need a dynamic
/// body; trigger overlaps come from our own pass after the step, for every pair whatever the body
/// kinds. A collider leaving the world ends its pairs at once: the exits are delivered after the next
/// step to whoever is still live (a destroyed or deactivated object gets nothing).
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    public override int Order => SystemOrder.Physics;

    // The library keeps scratch shapes in static fields (contacts on edge loops share one), so two
    // worlds must not step on two threads at once (parallel tests do that); uncontended it costs nothing.
    internal static readonly object LibraryGate = new();

    private readonly World _world;
    private readonly DynamicTreeBroadPhase<FixtureProxy> _broadPhase;
    private readonly uint[] _matrix = new uint[32];
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<DistanceJoint> _joints = new();
    private readonly PhysicsEventQueue _events = new();
    private readonly PhysicsQueries _queries;
    private readonly TriggerPass _triggers;
    private readonly ContactLedger _contacts;
    private readonly FixtureSync _fixtures;
    private readonly List<Action> _deferred = new();
    private bool _matrixChanged;
    private bool _stepping;
    private int _nextColliderId;
    private Body? _anchorBody;
    private Vector2 _gravity = new(0f, -9.81f);

    public PhysicsWorld()
    {
        Array.Fill(_matrix, uint.MaxValue);
        _world = new World(_gravity.ToAether());
        _broadPhase = (DynamicTreeBroadPhase<FixtureProxy>)_world.ContactManager.BroadPhase;
        _contacts = new ContactLedger(_events);
        _world.ContactManager.BeginContact = _contacts.OnBeginContact;
        _world.ContactManager.EndContact = _contacts.OnEndContact;
        _queries = new PhysicsQueries(this, _world, _broadPhase, _colliders);
        _triggers = new TriggerPass(this, _broadPhase, _colliders, _matrix, _events);
        _fixtures = new FixtureSync(this, _world, _matrix, _triggers);
    }

    public static PhysicsWorld Of(Engine engine) => engine.GetOrAddSystem(() => new PhysicsWorld());

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            RunUnlocked(() => _world.Gravity = _gravity.ToAether());
        }
    }

    /// <summary>Whether overlap queries and ray casts report triggers (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Collider pairs in solid contact now.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Collider pairs overlapping with at least one trigger now.</summary>
    public int TriggerOverlapCount => _triggers.Count;

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Steps run so far.</summary>
    public long StepCount { get; private set; }

    internal World AetherWorld => _world;

    internal IReadOnlyList<Collider> Colliders => _colliders;

    internal DynamicTreeBroadPhase<FixtureProxy> BroadPhase => _broadPhase;

    internal IReadOnlyList<DistanceJoint> Joints => _joints;

    /// <summary>True while the library is stepping (bodies and fixtures cannot change then).</summary>
    internal bool IsLocked => _stepping || _world.IsLocked;

    /// <summary>Turns contacts between two layers on or off (all pairs collide until told otherwise); takes effect on the next step.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if (!IsLayer(layerA) || !IsLayer(layerB))
        {
            Engine?.Log.Warning($"physics: layer pair ({layerA}, {layerB}) is out of range 0..31; ignored");
            return;
        }

        uint bitA = 1u << layerA;
        uint bitB = 1u << layerB;
        _matrix[layerA] = collide ? _matrix[layerA] | bitB : _matrix[layerA] & ~bitB;
        _matrix[layerB] = collide ? _matrix[layerB] | bitA : _matrix[layerB] & ~bitA;
        _matrixChanged = true;
    }

    public bool GetLayerCollision(int layerA, int layerB) => IsLayer(layerA) && IsLayer(layerB) && (_matrix[layerA] & (1u << layerB)) != 0;

    /// <summary>By layer names (unknown names are logged and ignored).</summary>
    public void SetLayerCollision(string layerA, string layerB, bool collide)
    {
        int a = Engine.Layers.NameToLayer(layerA);
        int b = Engine.Layers.NameToLayer(layerB);
        if (a < 0 || b < 0)
        {
            Engine.Log.Warning($"physics: unknown layer in pair ({layerA}, {layerB}); ignored");
            return;
        }

        SetLayerCollision(a, b, collide);
    }

    /// <summary>One physics step of <paramref name="stepSeconds"/>, then its callbacks (the engine calls this every fixed step).</summary>
    public void Simulate(float stepSeconds)
    {
        if (_stepping || _events.Delivering || !(stepSeconds > 0f))
        {
            return;
        }

        lock (LibraryGate)
        {
            PrepareStep(stepSeconds);
            _stepping = true;
            try
            {
                _world.Step(stepSeconds);
            }
            finally
            {
                _stepping = false;
            }

            StepCount++;
            for (int i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].PostStep();
            }

            RunDeferred();
            _triggers.Run();
            _events.Deliver(Engine.Log);
        }
    }

    // ---- queries ----

    /// <summary>The first collider overlapping the circle on the layers of the mask, or none.</summary>
    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = ~0) => _queries.OverlapCircle(center, radius, layerMask);

    /// <summary>Adds every collider overlapping the circle to the list; returns how many were added.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider> results, int layerMask = ~0) =>
        _queries.OverlapCircleAll(center, radius, results, layerMask);

    /// <summary>The first collider containing the point, or none.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = ~0) => _queries.OverlapPoint(point, layerMask);

    /// <summary>The nearest collider along the ray within the distance (a ray starting inside a shape does not hit it).</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit hit, int layerMask = ~0) =>
        _queries.Raycast(origin, direction, distance, out hit, layerMask);

    /// <summary>Whether a query on the layers of the mask reports this collider (a tree leaf of ours, triggers as set).</summary>
    internal bool Answers(Collider c, int layerMask) =>
        c.World == this && (!c.IsTrigger || QueriesHitTriggers) && ((1 << c.AppliedLayer) & layerMask) != 0;

    // ---- engine hooks ----

    protected internal override void OnFixedStep(float stepSeconds) => Simulate(stepSeconds);

    // ---- registration (called by the components) ----

    /// <summary>
    /// A stamp of the transforms from <paramref name="transform"/> up to (not including) <paramref name="stopAt"/>:
    /// it changes when any of them changes or the chain itself does (a new parent).
    /// </summary>
    internal static int ChainVersion(Transform transform, Transform? stopAt = null)
    {
        int stamp = 17;
        for (Transform? t = transform; t != null && t != stopAt; t = t.Parent)
        {
            stamp = unchecked((stamp * 486187739) + (t.Version * 16777619) + RuntimeHelpers.GetHashCode(t));
        }

        return stamp;
    }

    /// <summary>Makes the library body for a rigid body and steps it from now on.</summary>
    internal Body CreateAetherBody(RigidBody owner, AVector2 position, float angle, BodyType type)
    {
        Body body = _world.CreateBody(position, angle, type);
        body.Tag = owner;
        _bodies.Add(owner);
        return body;
    }

    /// <summary>Wakes the body and whatever touches it (a teleport or a moved static shape should not leave sleepers in the air).</summary>
    internal static void WakeAround(Body body)
    {
        if (body.BodyType != BodyType.Static)
        {
            body.Awake = true;
        }

        for (ContactEdge? edge = body.ContactList; edge != null; edge = edge.Next)
        {
            if (edge.Other.BodyType != BodyType.Static)
            {
                edge.Other.Awake = true;
            }
        }
    }

    internal void RunUnlocked(Action action)
    {
        if (IsLocked)
        {
            _deferred.Add(action);
        }
        else
        {
            action();
        }
    }

    internal void Register(Collider collider)
    {
        if (collider.World == this)
        {
            return;
        }

        if (IsLocked)
        {
            _deferred.Add(() => Register(collider));
            return;
        }

        if (!collider.IsActiveAndEnabled)
        {
            return;
        }

        collider.World = this;
        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }

        _colliders.Add(collider);
        _fixtures.Attach(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        if (IsLocked)
        {
            _deferred.Add(() => Unregister(collider));
            return;
        }

        _fixtures.RemoveFixtures(collider);
        _triggers.EndPairsOf(collider);
        if (collider.OwnBody != null)
        {
            _world.Remove(collider.OwnBody);
            collider.OwnBody = null;
        }

        collider.FixtureBody = null;
        collider.Host = null;
        collider.World = null;
        _colliders.Remove(collider);
    }

    internal void RequestRebuild(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        if (IsLocked)
        {
            collider.NeedsRebuild = true;
            return;
        }

        if (collider.FixtureBody != null)
        {
            _fixtures.BuildFixtures(collider);
        }
    }

    internal void RequestFilter(Collider collider) => collider.NeedsFilter = true;

    internal void EnableBody(RigidBody body)
    {
        if (IsLocked)
        {
            _deferred.Add(() => EnableBody(body));
            return;
        }

        if (!body.IsLive)
        {
            return;
        }

        Body b = body.EnsureBody(this);
        b.Enabled = true;

        // colliders below that belong to this body now (it may be new above them)
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if ((c.Host != body || c.FixtureBody == null) && c.Transform.IsChildOf(body.Transform))
            {
                _fixtures.Attach(c);
            }
        }
    }

    internal void DisableBody(RigidBody body)
    {
        if (body.Body == null)
        {
            return;
        }

        if (IsLocked)
        {
            _deferred.Add(() => DisableBody(body));
            return;
        }

        // the library ends every contact of a disabled body (exits are recorded); end trigger pairs too
        body.Body.Enabled = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].Host == body)
            {
                _triggers.EndPairsOf(_colliders[i]);
            }
        }
    }

    internal void DestroyBody(RigidBody body)
    {
        if (body.Body == null)
        {
            return;
        }

        if (IsLocked)
        {
            _deferred.Add(() => DestroyBody(body));
            return;
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.Host == body)
            {
                _fixtures.RemoveFixtures(c);
                _triggers.EndPairsOf(c);
                c.Host = null;
                c.FixtureBody = null;
                c.NeedsAttach = true;
            }
        }

        Body b = body.Body;
        body.ForgetBody();
        _world.Remove(b);
        _bodies.Remove(body);
    }

    internal void OnKindChanged(RigidBody body)
    {
        if (body.Body == null)
        {
            return;
        }

        if (IsLocked)
        {
            _deferred.Add(() => OnKindChanged(body));
            return;
        }

        body.ApplyKind();

        // outlines are hollow on static bodies and solid on moving ones; mass and sweeps follow the kind too
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.Host == body && c is PolygonCollider && c.FixtureBody != null)
            {
                _fixtures.BuildFixtures(c);
            }
        }
    }

    internal void Register(DistanceJoint joint)
    {
        if (!_joints.Contains(joint))
        {
            _joints.Add(joint);
        }
    }

    internal void Unregister(DistanceJoint joint)
    {
        if (IsLocked)
        {
            _deferred.Add(() => Unregister(joint));
            return;
        }

        RemoveJoint(joint);
        _joints.Remove(joint);
    }

    // ---- the step ----

    private static bool IsLayer(int layer) => layer is >= 0 and < 32;

    internal static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id);
        int hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private void PrepareStep(float h)
    {
        RunDeferred();
        AVector2 gravity = _gravity.ToAether();
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PreStep(h, gravity);
        }

        bool matrixChanged = _matrixChanged;
        _matrixChanged = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.NeedsAttach)
            {
                _fixtures.Attach(c);
            }
            else if (c.NeedsRebuild)
            {
                _fixtures.BuildFixtures(c);
            }
            else
            {
                _fixtures.CheckPose(c);
            }

            if (c.NeedsFilter || matrixChanged)
            {
                _fixtures.ApplyFilter(c);
            }
        }

        for (int i = 0; i < _joints.Count; i++)
        {
            PrepareJoint(_joints[i]);
        }
    }

    private void RunDeferred()
    {
        if (_deferred.Count == 0)
        {
            return;
        }

        Action[] actions = _deferred.ToArray();
        _deferred.Clear();
        foreach (Action a in actions)
        {
            a();
        }
    }

    /// <summary>
    /// A transform's world matrix without its position and without its turn about z: the scale and
    /// tilt its shapes carry, relative to a body frame at its position turned by <paramref name="angle"/>.
    /// Built from the linear part only, so positions far from the origin cost no precision.
    /// </summary>
    internal static Matrix4x4 ShapeFrameOf(Transform t, float angle)
    {
        Matrix4x4 m = t.LocalToWorld;
        m.M41 = 0f;
        m.M42 = 0f;
        m.M43 = 0f;
        return m * Matrix4x4.CreateRotationZ(-angle);
    }

    internal static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float tolerance = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < tolerance && MathF.Abs(a.M12 - b.M12) < tolerance && MathF.Abs(a.M13 - b.M13) < tolerance
            && MathF.Abs(a.M21 - b.M21) < tolerance && MathF.Abs(a.M22 - b.M22) < tolerance && MathF.Abs(a.M23 - b.M23) < tolerance
            && MathF.Abs(a.M31 - b.M31) < tolerance && MathF.Abs(a.M32 - b.M32) < tolerance && MathF.Abs(a.M33 - b.M33) < tolerance;
    }

    private void PrepareJoint(DistanceJoint j)
    {
        RigidBody? own = j.GetComponent<RigidBody>();
        Body? a = own != null && own.IsLive ? own.EnsureBody(this) : null;
        RigidBody? connected = j.ConnectedBody;
        Body? b;
        if (connected == null)
        {
            b = _anchorBody ??= CreateAnchorBody();
        }
        else
        {
            b = connected.IsLive ? connected.EnsureBody(this) : null;
        }

        if (a == null || b == null || a == b || !j.IsActiveAndEnabled)
        {
            RemoveJoint(j);
            if (own == null)
            {
                j.ReportMissingBody();
            }

            return;
        }

        AJoint? joint = j.Joint;
        if (joint == null || joint.World == null || joint.BodyA != a || joint.BodyB != b
            || joint.LocalAnchorA != j.Anchor.ToAether() || joint.LocalAnchorB != j.ConnectedAnchor.ToAether()
            || joint.CollideConnected != j.EnableCollision)
        {
            RemoveJoint(j);
            joint = new AJoint(a, b, j.Anchor.ToAether(), j.ConnectedAnchor.ToAether(), false)
            {
                Frequency = 0f,
                DampingRatio = 0f,
                CollideConnected = j.EnableCollision,
            };
            if (j.Distance < 0f)
            {
                j.Distance = joint.Length;
            }

            _world.Add(joint);
            j.Joint = joint;
        }

        float length = MathF.Max(0.005f, j.Distance);
        if (joint.Length != length)
        {
            joint.Length = length;
            a.Awake = true;
            b.Awake = true;
        }
    }

    private Body CreateAnchorBody()
    {
        Body anchor = _world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        anchor.IgnoreCCD = true;
        return anchor;
    }

    private void RemoveJoint(DistanceJoint j)
    {
        if (j.Joint != null && j.Joint.World != null)
        {
            _world.Remove(j.Joint);
        }

        j.Joint = null;
    }
}
