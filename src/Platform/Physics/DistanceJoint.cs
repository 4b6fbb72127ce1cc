using System.Numerics;
using Frostpeak.Platform.Core;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// Holds the body on this object at a fixed distance from the connected body (or from a world point
/// when none): rigid both ways, not a spring. The distance may change every step. The anchors sit at
/// the two body origins unless offsets are given.
/// </summary>
public sealed class DistanceJoint : Component
{
    private float _distance = -1f;
    private bool _reported;

    public RigidBody? ConnectedBody { get; set; }

    /// <summary>The held distance; negative until set, and then the distance when the joint is made is taken.</summary>
    public float Distance
    {
        get => _distance;
        set => _distance = float.IsFinite(value) ? value : _distance;
    }

    /// <summary>Anchor on this body, in its local coordinates.</summary>
    public Vector2 Anchor { get; set; }

    /// <summary>Anchor on the connected body in its local coordinates, or a world point when there is no connected body.</summary>
    public Vector2 ConnectedAnchor { get; set; }

    /// <summary>Whether the two joined bodies still collide with each other (default false).</summary>
    public bool EnableCollision { get; set; }

    /// <summary>True while the joint acts (both bodies live).</summary>
    public bool IsConnected => Joint != null;

    /// <summary>The distance between the two anchors now.</summary>
    public float CurrentDistance
    {
        get
        {
            if (Joint == null)
            {
                return 0f;
            }

            return (Joint.WorldAnchorB - Joint.WorldAnchorA).Length();
        }
    }

    internal AJoint? Joint { get; set; }

    internal void ReportMissingBody()
    {
        if (!_reported)
        {
            _reported = true;
            Engine.Log.Warning($"{this}: needs a RigidBody on its own object; the joint does nothing");
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Register(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(Engine).Unregister(this);

    internal override void OnDestroyRequested() => PhysicsWorld.Of(Engine).Unregister(this);

    protected override void OnCloned()
    {
        Joint = null;
        _reported = false;
    }
}
