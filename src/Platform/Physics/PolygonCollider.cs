using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// A closed outline in local coordinates (concave allowed); assigning the points rebuilds the shape.
/// A static solid outline is built as an edge loop (smooth rolling, no seams between pieces; it has
/// no inside for contacts: a body that somehow ends up inside stays there; queries still count a
/// point inside the outline as inside). On a
/// dynamic or kinematic body, or as a trigger, the outline is split into convex pieces, so its
/// inside is solid and a body wholly inside a trigger is reported.
/// </summary>
public sealed class PolygonCollider : Collider
{
    // Aether refuses edges shorter than its linear slop (0.005); merge points closer than this.
    private const float MinEdge = 0.01f;

    private Vector2[] _points = Array.Empty<Vector2>();
    private bool _reported;

    /// <summary>The outline (a copy is kept: change the shape by assigning a new array).</summary>
    public Vector2[] Points
    {
        get => _points;
        set
        {
            _points = value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone();
            _reported = false;
            ShapeChanged();
        }
    }

    /// <summary>How many convex pieces or loops the last build made (0 when the outline was unusable).</summary>
    public int ShapeCount { get; private set; }

    internal override void BuildShapes(in Affine2 toBody, bool solid, float density, List<Shape> shapes)
    {
        int before = shapes.Count;
        Vertices? outline = Clean(toBody);
        if (outline == null)
        {
            Report($"{this}: outline of {_points.Length} points is unusable (needs 3 distinct points and some area); no shape built");
        }
        else if (!solid)
        {
            shapes.Add(new ChainShape(outline, createLoop: true));
        }
        else if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
        {
            shapes.Add(new PolygonShape(outline, density));
        }
        else
        {
            AddConvexPieces(outline, density, shapes);
        }

        ShapeCount = shapes.Count - before;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _points = (Vector2[])_points.Clone();
        _reported = false;
    }

    private Vertices? Clean(in Affine2 toBody)
    {
        var v = new Vertices(_points.Length);
        foreach (Vector2 p in _points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                continue;
            }

            Vector2 q = toBody.Apply(p + Offset);
            var a = new AVector2(q.X, q.Y);
            if (v.Count == 0 || (a - v[v.Count - 1]).LengthSquared() > MinEdge * MinEdge)
            {
                v.Add(a);
            }
        }

        while (v.Count > 1 && (v[0] - v[v.Count - 1]).LengthSquared() <= MinEdge * MinEdge)
        {
            v.RemoveAt(v.Count - 1);
        }

        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < 1e-6f)
        {
            return null;
        }

        v.ForceCounterClockWise();
        if (!v.IsSimple())
        {
            Report($"{this}: outline crosses itself; contacts along it may be wrong");
        }

        return v;
    }

    private void AddConvexPieces(Vertices outline, float density, List<Shape> shapes)
    {
        List<Vertices>? pieces = Partition(outline, TriangulationAlgorithm.Bayazit) ?? Partition(outline, TriangulationAlgorithm.Earclip);
        if (pieces == null)
        {
            Report($"{this}: outline could not be split into convex pieces; no shape built");
            return;
        }

        foreach (Vertices piece in pieces)
        {
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > 1e-7f)
            {
                shapes.Add(new PolygonShape(piece, density));
            }
        }
    }

    private static List<Vertices>? Partition(Vertices outline, TriangulationAlgorithm algorithm)
    {
        try
        {
            List<Vertices> pieces = Triangulate.ConvexPartition(new Vertices(outline), algorithm, true, 0.001f, false);
            return pieces.Count > 0 ? pieces : null;
        }
        catch (Exception)
        {
            // the decomposers throw on outlines they cannot handle; the caller tries the next one
            return null;
        }
    }

    private void Report(string message)
    {
        if (_reported)
        {
            return;
        }

        _reported = true;
        World?.Engine.Log.Warning(message);
    }
}
