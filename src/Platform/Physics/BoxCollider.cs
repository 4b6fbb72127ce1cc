/*
 * Supplies a collider's rectangle as one convex polygon. A changed size asks the world for a
 * rebuild, which calls BuildShapes with the map into the body's coordinates.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Frostpeak.Platform.Physics;

/// <summary>A rectangle centred on the offset, in local units.</summary>
public sealed class BoxCollider : Collider
{
    private const float MinSide = 0.002f;

    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            // Sides are made positive and finite before the comparison: (-2, NaN) is stored as (2,
            // 0.002).
            var s = new Vector2(MathF.Max(MinSide, Sane(value.X)), MathF.Max(MinSide, Sane(value.Y)));
            if (s != _size)
            {
                _size = s;
                ShapeChanged();
            }
        }
    }

    internal override void BuildShapes(in Affine2 toBody, bool solid, float density, List<Shape> shapes)
    {
        Vector2 h = _size * 0.5f;
        var vertices = new Vertices(4)
        {
            Map(toBody, Offset + new Vector2(-h.X, -h.Y)),
            Map(toBody, Offset + new Vector2(h.X, -h.Y)),
            Map(toBody, Offset + new Vector2(h.X, h.Y)),
            Map(toBody, Offset + new Vector2(-h.X, h.Y)),
        };
        // A zero scale on one axis flattens the corners to a line; adding no shape then leaves the
        // collider without fixtures, so IsInWorld is false.
        if (MathF.Abs(vertices.GetSignedArea()) < 1e-8f)
        {
            return;
        }

        // A mirroring scale such as (-1, 1) reverses the corner order, which the polygon needs
        // counter-clockwise.
        vertices.ForceCounterClockWise();
        shapes.Add(new PolygonShape(vertices, density));
    }

    private static AVector2 Map(in Affine2 m, Vector2 p)
    {
        Vector2 q = m.Apply(p);
        return new AVector2(q.X, q.Y);
    }

    private static float Sane(float v) => float.IsFinite(v) ? MathF.Abs(v) : MinSide;
}
