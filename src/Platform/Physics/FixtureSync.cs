using Frostpeak.Platform.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Transform = Frostpeak.Platform.Core.Transform;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// Keeps each collider's library fixtures in step with its object: which body carries them (its
/// rigid body's, or a static one of its own), where on that body they sit, their shapes, and the
/// layer filter they collide by.
/// </summary>
internal sealed class FixtureSync
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly uint[] _matrix;
    private readonly TriggerPass _triggers;
    private readonly List<Shape> _shapes = new();

    public FixtureSync(PhysicsWorld owner, World world, uint[] matrix, TriggerPass triggers)
    {
        _owner = owner;
        _world = world;
        _matrix = matrix;
        _triggers = triggers;
    }

    /// <summary>Finds the collider's body (or gives it a static one of its own) and builds its fixtures.</summary>
    public void Attach(Collider c)
    {
        c.NeedsAttach = false;
        RemoveFixtures(c);
        RigidBody? host = c.GetComponentInParent<RigidBody>();
        c.Host = host;
        Body body;
        if (host != null)
        {
            if (c.OwnBody != null)
            {
                _world.Remove(c.OwnBody);
                c.OwnBody = null;
            }

            c.PoseVersion = PhysicsWorld.ChainVersion(c.Transform, host.Transform);
            if (!host.IsLive)
            {
                // waits out of the world until its body is enabled again
                c.FixtureBody = null;
                return;
            }

            body = host.EnsureBody(_owner);
            if (!body.Enabled)
            {
                body.Enabled = true;
            }

            c.HostEpoch = host.ShapeEpoch;
            c.Placement = HostedPlacement(c, host);
        }
        else
        {
            Frame(c.Transform, out AVector2 position, out float angle);
            if (c.OwnBody == null)
            {
                c.OwnBody = _world.CreateBody(position, angle, BodyType.Static);
                c.OwnBody.Tag = c;
                c.OwnBody.IgnoreCCD = true;
            }
            else
            {
                c.OwnBody.SetTransform(position, angle);
            }

            body = c.OwnBody;
            c.PoseVersion = PhysicsWorld.ChainVersion(c.Transform);
            c.Placement = Affine2.FromMatrix(PhysicsWorld.ShapeFrameOf(c.Transform, angle));
        }

        c.FixtureBody = body;
        BuildFixtures(c);
    }

    /// <summary>Notices a moved collider: a new body above it, a changed placement on its body, or a moved static body.</summary>
    public void CheckPose(Collider c)
    {
        RigidBody? host = c.Host;
        int version = PhysicsWorld.ChainVersion(c.Transform, host?.Transform);
        if (version == c.PoseVersion && (host == null || host.ShapeEpoch == c.HostEpoch))
        {
            return;
        }

        if (c.GetComponentInParent<RigidBody>() != host)
        {
            Attach(c);
            return;
        }

        c.PoseVersion = version;
        if (host != null)
        {
            c.HostEpoch = host.ShapeEpoch;
            if (host.Body == null || c.FixtureBody == null)
            {
                return;
            }

            Affine2 placement = HostedPlacement(c, host);
            if (!placement.NearlyEquals(c.Placement))
            {
                c.Placement = placement;
                BuildFixtures(c);
            }

            return;
        }

        if (c.OwnBody == null)
        {
            return;
        }

        Frame(c.Transform, out AVector2 position, out float angle);
        c.OwnBody.SetTransform(position, angle);
        PhysicsWorld.WakeAround(c.OwnBody);
        c.MovedStamp = _triggers.Stamp + 1;
        Affine2 moved = Affine2.FromMatrix(PhysicsWorld.ShapeFrameOf(c.Transform, angle));
        if (!moved.NearlyEquals(c.Placement))
        {
            c.Placement = moved;
            BuildFixtures(c);
        }
    }

    /// <summary>
    /// The map from a collider's local coordinates to its body's: the local matrices from the collider
    /// up to the body's object (small numbers), then the body object's own scale and tilt.
    /// </summary>
    private static Affine2 HostedPlacement(Collider c, RigidBody host)
    {
        Matrix4x4 chain = Matrix4x4.Identity;
        for (Transform? t = c.Transform; t != null && t != host.Transform; t = t.Parent)
        {
            chain *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        }

        return Affine2.FromMatrix(chain * host.ShapeFrame);
    }

    /// <summary>The rigid part of a transform: position in the plane and the rotation about z.</summary>
    private static void Frame(Transform t, out AVector2 position, out float angle)
    {
        System.Numerics.Vector3 p = t.Position;
        position = new AVector2(p.X, p.Y);
        angle = t.EulerAngles.Z * MathUtil.Deg2Rad;
    }

    public void BuildFixtures(Collider c)
    {
        c.NeedsRebuild = false;
        RemoveFixtures(c);
        Body? body = c.FixtureBody;
        if (body == null)
        {
            return;
        }

        // only a wholly static outline may be hollow: anything that moves, or reports what is inside, is solid
        bool solid = c.IsTrigger || (c.Host != null && c.Host.Kind != BodyKind.Static);
        float density = c.IsTrigger ? 0f : 1f;
        _shapes.Clear();
        try
        {
            c.BuildShapes(c.Placement, solid, density, _shapes);
        }
        catch (Exception e)
        {
            _owner.Engine.Log.Error($"{c}: could not build its shape", e);
            _shapes.Clear();
        }

        foreach (Shape shape in _shapes)
        {
            var f = new Fixture(shape)
            {
                Tag = c,
                IsSensor = c.IsTrigger,
                Friction = c.Friction,
                Restitution = c.Bounciness,
            };
            body.Add(f);
            c.Fixtures.Add(f);
            if (f.Shape is ChainShape chain)
            {
                var edges = new EdgeShape[chain.ChildCount];
                for (int i = 0; i < edges.Length; i++)
                {
                    edges[i] = chain.GetChildEdge(i);
                }

                c.LoopEdges = edges;
                c.LoopBands = LoopBands.Of(chain);
                c.LoopBounds = chain.Vertices.GetAABB();
            }
        }

        _shapes.Clear();
        ApplyFilter(c);
        if (c.Host != null && c.Host.Body == body)
        {
            c.Host.RefreshMass();
        }
    }

    public void RemoveFixtures(Collider c)
    {
        if (c.Fixtures.Count == 0)
        {
            return;
        }

        Body? body = null;
        foreach (Fixture f in c.Fixtures)
        {
            body = f.Body;
            if (body != null && body.World != null)
            {
                // ends the fixture's touching contacts first: their exits are recorded
                body.Remove(f);
            }
        }

        c.Fixtures.Clear();
        c.LoopEdges = null;
        c.LoopBands = null;
        if (c.Host != null && body != null && c.Host.Body == body)
        {
            c.Host.RefreshMass();
        }
    }

    public void ApplyFilter(Collider c)
    {
        c.NeedsFilter = false;
        c.MovedStamp = _triggers.Stamp + 1;
        int layer = c.GameObject.Layer;
        c.AppliedLayer = layer;
        var category = (Category)(int)(1u << layer);

        // triggers make no library contacts at all: our own pass finds their overlaps
        Category collidesWith = c.IsTrigger ? Category.None : (Category)(int)_matrix[layer];
        foreach (Fixture f in c.Fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = collidesWith;
        }
    }
}
