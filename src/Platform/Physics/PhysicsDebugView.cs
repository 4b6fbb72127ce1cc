/*
 * Turns the current physics state into debug lines for one frame. AddLines works in three passes:
 * the fixtures of each collider, coloured by ColorOf and outlined by DrawShape, then the joints,
 * then the touching contacts of the Aether world. OnBeforeDraw runs it while Enabled is set; a
 * direct call to AddLines draws whatever that flag says. The physics objects are only read, and
 * the lines go to DebugDraw.
 */
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Color = Frostpeak.Platform.Core.Color;
using Transform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// While enabled, adds every collider outline, joint, contact point and contact normal to the frame's
/// debug lines (just before the frame is drawn).
/// </summary>
public sealed class PhysicsDebugView : EngineSystem
{
    public override int Order => SystemOrder.Debug;

    private const float NormalLength = 0.3f;
    private const float PointSize = 0.05f;

    private static readonly Color s_static = new(0.45f, 0.8f, 0.45f);
    private static readonly Color s_kinematic = new(0.45f, 0.6f, 1f);
    private static readonly Color s_dynamic = new(1f, 0.75f, 0.3f);
    private static readonly Color s_sleeping = new(0.6f, 0.6f, 0.6f);
    private static readonly Color s_trigger = new(1f, 0.35f, 0.9f);
    private static readonly Color s_joint = new(0.3f, 0.9f, 0.9f);
    private static readonly Color s_contact = new(1f, 0.2f, 0.2f);
    private static readonly Color s_normal = new(1f, 1f, 0.2f);

    public bool Enabled { get; set; }

    /// <summary>Segments per circle outline.</summary>
    public int CircleSegments { get; set; } = 16;

    /// <summary>
    /// Enabled starts out false, so a view made here draws nothing by itself until a caller turns
    /// it on.
    /// </summary>
    public static PhysicsDebugView Of(Engine engine) => engine.GetOrAddSystem(() => new PhysicsDebugView());

    /// <summary>Adds this frame's lines now (the frame hook calls it while enabled).</summary>
    public void AddLines()
    {
        PhysicsWorld physics = PhysicsWorld.Of(Engine);
        DebugDraw draw = DebugDraw.Of(Engine);
        IReadOnlyList<Collider> colliders = physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            Body? body = c.FixtureBody;
            // A collider without a body, or with a disabled one, takes no part in the simulation,
            // so it gets no outline.
            if (body == null || !body.Enabled)
            {
                continue;
            }

            Color color = ColorOf(c, body);
            body.GetTransform(out Transform xf);
            foreach (Fixture f in c.Fixtures)
            {
                DrawShape(draw, f.Shape, ref xf, color);
            }
        }

        IReadOnlyList<DistanceJoint> joints = physics.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            // The component can be listed while it has no library joint, and then there are no
            // anchors to read.
            if (joints[i].Joint is { } joint)
            {
                draw.Line(joint.WorldAnchorA.ToNumerics(), joint.WorldAnchorB.ToNumerics(), s_joint);
            }
        }

        // The contact list is a ring whose head is a marker and not a contact: the walk ends on
        // coming back to it, and an empty list ends at once.
        ContactListHead head = physics.AetherWorld.ContactList;
        for (Contact contact = head.Next; contact != head; contact = contact.Next)
        {
            // The library makes a contact as soon as two fixtures' broad-phase boxes overlap, so
            // many listed pairs do not touch yet.
            if (!contact.IsTouching || !contact.Enabled)
            {
                continue;
            }

            contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> points);
            Vector2 n = normal.ToNumerics();
            // The points array has two slots whatever the contact, so only the first PointCount
            // hold real points.
            for (int k = 0; k < contact.Manifold.PointCount; k++)
            {
                Vector2 p = points[k].ToNumerics();
                // Two diagonals make a cross, 0.1 units wide and high, centred on the point.
                draw.Line(p - new Vector2(PointSize, PointSize), p + new Vector2(PointSize, PointSize), s_contact);
                draw.Line(p - new Vector2(PointSize, -PointSize), p + new Vector2(PointSize, -PointSize), s_contact);
                draw.Line(p, p + n * NormalLength, s_normal);
            }
        }
    }

    protected internal override void OnBeforeDraw()
    {
        if (Enabled)
        {
            AddLines();
        }
    }

    private static Color ColorOf(Collider c, Body body)
    {
        // Tested before the body type, so a trigger keeps its own colour on any body, asleep or
        // not.
        if (c.IsTrigger)
        {
            return s_trigger;
        }

        return body.BodyType switch
        {
            BodyType.Static => s_static,
            BodyType.Kinematic => s_kinematic,
            _ => body.Awake ? s_dynamic : s_sleeping,
        };
    }

    private void DrawShape(DebugDraw draw, Shape shape, ref Transform xf, Color color)
    {
        // Shape vertices are in the body's space, so each case moves them by the body's transform;
        // a shape of another kind draws nothing.
        switch (shape)
        {
            case CircleShape circle:
            {
                Vector2 center = Transform.Multiply(circle.Position, ref xf).ToNumerics();
                // At least six segments are used: a setting of 2 draws 6, the default 16 stays 16.
                draw.Circle(center, circle.Radius, color, Math.Max(6, CircleSegments));

                // a spoke shows the turn
                Vector2 spoke = Complex.Multiply(new AVector2(circle.Radius, 0f), ref xf.q).ToNumerics();
                // The product only rotates, without the body's position, so it is an offset to add
                // to the centre.
                draw.Line(center, center + spoke, color);
                break;
            }

            case PolygonShape polygon:
                DrawLoop(draw, polygon.Vertices, ref xf, color, closed: true);
                break;
            case ChainShape chain:
                // Left open, because a chain built as a loop already repeats its first vertex at
                // the end.
                DrawLoop(draw, chain.Vertices, ref xf, color, closed: false);
                break;
            case EdgeShape edge:
                draw.Line(Transform.Multiply(edge.Vertex1, ref xf).ToNumerics(), Transform.Multiply(edge.Vertex2, ref xf).ToNumerics(), color);
                break;
        }
    }

    private static void DrawLoop(DebugDraw draw, Vertices vertices, ref Transform xf, Color color, bool closed)
    {
        int count = vertices.Count;
        for (int i = 0; i < count - 1; i++)
        {
            draw.Line(Transform.Multiply(vertices[i], ref xf).ToNumerics(), Transform.Multiply(vertices[i + 1], ref xf).ToNumerics(), color);
        }

        // Four vertices give three lines above and the fourth here; with two, the closing line
        // would only repeat the first.
        if (closed && count > 2)
        {
            draw.Line(Transform.Multiply(vertices[count - 1], ref xf).ToNumerics(), Transform.Multiply(vertices[0], ref xf).ToNumerics(), color);
        }
    }
}
