using System.Numerics;
using Frostpeak.Platform.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// Base of the 2D colliders: an offset, a trigger flag and the world centre. A collider belongs to the
/// nearest rigid body up its hierarchy, or to a static body of its own when there is none; on a child
/// of the body it keeps its local offset, rotation and scale. It is in the world while it is active
/// and enabled: disabling, deactivating or destroying it takes it out at once (the other side of any
/// contact still gets its exit callback; the removed side gets none).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;
    private Action<GameObject>? _layerChangedHandler;
    private GameObject? _subscribedObject;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local coordinates.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset != value)
            {
                _offset = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Sliding friction (0 = ice); two sides mix as the square root of the product.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            foreach (Fixture f in Fixtures)
            {
                f.Friction = _friction;
            }
        }
    }

    /// <summary>Restitution 0..1 (0 = no bounce); the larger of the two sides wins.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            foreach (Fixture f in Fixtures)
            {
                f.Restitution = _bounciness;
            }
        }
    }

    /// <summary>The rigid body this collider moves with; none when it is static.</summary>
    public RigidBody? AttachedBody => Host;

    /// <summary>The collider's centre in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            Vector3 p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>True while the collider takes part in the simulation (live, with a usable shape, on a live body).</summary>
    public bool IsInWorld => Fixtures.Count > 0 && FixtureBody is { Enabled: true };

    // ---- state kept by the world ----

    internal int Id { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>The rigid body found up the hierarchy when attached; none for a static collider.</summary>
    internal RigidBody? Host { get; set; }

    /// <summary>The static body this collider owns when no rigid body is above it.</summary>
    internal Body? OwnBody { get; set; }

    /// <summary>The body that carries the fixtures now (the host's or our own), or none.</summary>
    internal Body? FixtureBody { get; set; }

    internal List<Fixture> Fixtures { get; private set; } = new();

    /// <summary>The edges of this collider's loop fixture, made once per build so overlap tests need not allocate.</summary>
    internal EdgeShape[]? LoopEdges { get; set; }

    /// <summary>The loop's edges by height, for the inside test of queries; made with <see cref="LoopEdges"/>.</summary>
    internal LoopBands? LoopBands { get; set; }

    /// <summary>The box around the loop in its body's coordinates.</summary>
    internal nkast.Aether.Physics2D.Collision.AABB LoopBounds { get; set; }

    /// <summary>Every collider this one touches or overlaps now, one entry per pair.</summary>
    internal List<Collider> Touching { get; private set; } = new();

    /// <summary>The map from this collider's local coordinates to its fixture body's.</summary>
    internal Affine2 Placement { get; set; }

    internal int PoseVersion { get; set; } = int.MinValue;

    internal int HostEpoch { get; set; } = -1;

    internal bool NeedsRebuild { get; set; }

    internal bool NeedsFilter { get; set; }

    internal bool NeedsAttach { get; set; }

    internal int AppliedLayer { get; set; }

    /// <summary>The trigger pass (by its stamp) that must test this collider afresh: set whenever it is built, moved or refiltered.</summary>
    internal int MovedStamp { get; set; }

    /// <summary>Touching anything (solid or trigger) on the layers of the mask now.</summary>
    public bool IsTouching(int layerMask = ~0)
    {
        foreach (Collider other in Touching)
        {
            if (((1 << other.GameObject.Layer) & layerMask) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Touching or overlapping that collider now.</summary>
    public bool IsTouching(Collider other) => Touching.Contains(other);

    /// <summary>Adds the shapes of this collider, mapped by <paramref name="toBody"/> into the body's coordinates.</summary>
    /// <param name="solid">False for a static, non-trigger outline, which may be built hollow (an edge loop).</param>
    internal abstract void BuildShapes(in Affine2 toBody, bool solid, float density, List<Shape> shapes);

    protected internal override void OnEnable()
    {
        _layerChangedHandler ??= OnLayerChanged;
        _subscribedObject = GameObject;
        _subscribedObject.LayerChanged += _layerChangedHandler;
        PhysicsWorld.Of(Engine).Register(this);
    }

    protected internal override void OnDisable() => Leave();

    internal override void OnDestroyRequested() => Leave();

    protected override void OnCloned()
    {
        _layerChangedHandler = null;
        _subscribedObject = null;
        Id = 0;
        World = null;
        Host = null;
        OwnBody = null;
        FixtureBody = null;
        Fixtures = new List<Fixture>();
        LoopEdges = null;
        LoopBands = null;
        Touching = new List<Collider>();
        PoseVersion = int.MinValue;
        HostEpoch = -1;
        NeedsRebuild = false;
        NeedsFilter = false;
        NeedsAttach = false;
    }

    /// <summary>The shape's inputs changed: rebuild it before the next step (or now, so queries see it).</summary>
    protected void ShapeChanged() => World?.RequestRebuild(this);

    private void Leave()
    {
        if (_subscribedObject != null && _layerChangedHandler != null)
        {
            _subscribedObject.LayerChanged -= _layerChangedHandler;
            _subscribedObject = null;
        }

        World?.Unregister(this);
    }

    private void OnLayerChanged(GameObject gameObject) => World?.RequestFilter(this);
}
