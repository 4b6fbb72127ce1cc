using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// Do two shape children overlap? Uses the library's contact functions, which allocate nothing (its
/// general overlap test allocates two arrays per call, too much for a pass that runs every step).
/// Shapes that touch within their skins count as overlapping.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(Shape a, ref ATransform xfA, Shape b, ref ATransform xfB)
    {
        var m = default(Manifold);
        switch (a)
        {
            case CircleShape ca when b is CircleShape cb:
                nkast.Aether.Physics2D.Collision.Collision.CollideCircles(ref m, ca, ref xfA, cb, ref xfB);
                break;
            case PolygonShape pa when b is CircleShape cb:
                nkast.Aether.Physics2D.Collision.Collision.CollidePolygonAndCircle(ref m, pa, ref xfA, cb, ref xfB);
                break;
            case CircleShape ca when b is PolygonShape pb:
                nkast.Aether.Physics2D.Collision.Collision.CollidePolygonAndCircle(ref m, pb, ref xfB, ca, ref xfA);
                break;
            case PolygonShape pa when b is PolygonShape pb:
                nkast.Aether.Physics2D.Collision.Collision.CollidePolygons(ref m, pa, ref xfA, pb, ref xfB);
                break;
            case EdgeShape ea when b is CircleShape cb:
                nkast.Aether.Physics2D.Collision.Collision.CollideEdgeAndCircle(ref m, ea, ref xfA, cb, ref xfB);
                break;
            case CircleShape ca when b is EdgeShape eb:
                nkast.Aether.Physics2D.Collision.Collision.CollideEdgeAndCircle(ref m, eb, ref xfB, ca, ref xfA);
                break;
            case EdgeShape ea when b is PolygonShape pb:
                nkast.Aether.Physics2D.Collision.Collision.CollideEdgeAndPolygon(ref m, ea, ref xfA, pb, ref xfB);
                break;
            case PolygonShape pa when b is EdgeShape eb:
                nkast.Aether.Physics2D.Collision.Collision.CollideEdgeAndPolygon(ref m, eb, ref xfB, pa, ref xfA);
                break;
            default:
                // two edges never overlap in area
                return false;
        }

        return m.PointCount > 0;
    }

    /// <summary>The shape of one child: an edge of a loop (from the collider's cache), or the shape itself.</summary>
    public static Shape Child(Fixture fixture, int child)
    {
        if (fixture.Shape is not ChainShape chain)
        {
            return fixture.Shape;
        }

        if (fixture.Tag is Collider c && c.LoopEdges != null && child < c.LoopEdges.Length)
        {
            return c.LoopEdges[child];
        }

        return chain.GetChildEdge(child);
    }
}
