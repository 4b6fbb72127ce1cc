/*
 * Turns a piece's 2D outline into meshes: Build makes the slab and Cracks the glowing strips.
 * Build cuts the outline into triangles for the front face at FrontZ, then adds a quad for each
 * outline edge running back to BackZ; it makes no back face. Both methods pass corners through
 * AddTriangle, which settles the winding and adds three fresh vertices per triangle, so the index
 * list is simply 0, 1, 2 and onwards. Random values are drawn in loop order, so adding or moving a
 * draw changes the look that a seed gives.
 */
using System.Numerics;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Labs;

/// <summary>
/// The look of a test-slope piece: its outline extruded in depth into a faceted slab, the faces
/// that look up coloured as the surface (ice white, stone grey, volcano rock near black), the
/// others as the piece's side; volcano rock gets glowing cracks on its face. Outline points follow
/// the piece convention: the top surface from its upper end down, then the underside back up.
/// </summary>
internal static class SlopePieceMesh
{
    public const float FrontZ = -1.1f;
    public const float BackZ = 2.6f;

    public static readonly Color IceTop = Color.FromHex("#E8F8FF");
    public static readonly Color IceSide = Color.FromHex("#9ED3EA");
    public static readonly Color StoneTop = Color.FromHex("#A39A8E");
    public static readonly Color StoneSide = Color.FromHex("#6E655B");
    public static readonly Color VolcanoRock = Color.FromHex("#2A2624");
    public static readonly Color VolcanoGlow = Color.FromHex("#FF7A1A");

    public static (Color Top, Color Side) Colors(TerrainType type) => type switch
    {
        TerrainType.Stone => (StoneTop, StoneSide),
        TerrainType.Volcano => (Color.FromHex("#3A3330"), VolcanoRock),
        _ => (IceTop, IceSide),
    };

    public static Mesh Build(Vector2[] outline, TerrainType type, IRandomSource shapes)
    {
        (Color top, Color side) = Colors(type);
        var vertices = new List<Vector3>();
        var colors = new List<Color>();

        // the front face, split into triangles
        foreach ((int a, int b, int c) in Triangulate(outline))
        {
            // One draw per triangle gives each facet a single flat shade, up to 5% lighter or
            // darker than the side colour.
            Color shade = Shade(side, shapes, 0.05f);
            AddTriangle(vertices, colors, At(outline[a], FrontZ), At(outline[b], FrontZ), At(outline[c], FrontZ), -Vector3.UnitZ, shade);
        }

        // the rim: one quad per outline edge, running back into the mountain
        int n = outline.Length;
        // The winding decides which of an edge's two perpendiculars points out of the piece.
        bool counterClockwise = SignedArea(outline) > 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = outline[i];
            Vector2 q = outline[(i + 1) % n];
            Vector2 edge = q - p;
            // Edges shorter than 0.0001 are skipped, because normalizing a zero-length edge would
            // give a NaN normal.
            if (edge.LengthSquared() < 1e-8f)
            {
                continue;
            }

            // outward normal of the edge in the x-y plane
            Vector2 outward = Vector2.Normalize(counterClockwise ? new Vector2(edge.Y, -edge.X) : new Vector2(-edge.Y, edge.X));
            // The Y of a unit normal is the cosine of the surface's tilt, so 0.35 counts slopes up
            // to about 69 degrees as top surface.
            bool facesUp = outward.Y > 0.35f;
            Color c = facesUp ? Shade(top, shapes, 0.03f) : Shade(side, shapes, 0.06f);
            Vector3 normal = new(outward, 0f);
            Vector3 a = At(p, FrontZ);
            Vector3 b = At(q, FrontZ);
            Vector3 bb = At(q, BackZ);
            Vector3 ab = At(p, BackZ);
            AddTriangle(vertices, colors, a, b, bb, normal, c);
            AddTriangle(vertices, colors, a, bb, ab, normal, c);
        }

        var mesh = new Mesh($"{type} slab")
        {
            Vertices = vertices.ToArray(),
            Triangles = Enumerable.Range(0, vertices.Count).ToArray(),
            Colors = colors.ToArray(),
        };
        // Works from the finished triangles, so it has to follow the assignment of vertices and
        // indices.
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Thin glowing cracks across a volcano piece's face, just in front of it.</summary>
    public static Mesh Cracks(Vector2[] outline, IRandomSource shapes)
    {
        // By the piece convention the first half of the points is the top surface. Eight points
        // give half = 4 and so three cracks, one per top edge; fewer than four points give an
        // empty mesh.
        int half = outline.Length / 2;
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        for (int i = 0; i + 1 < half; i++)
        {
            // a zigzag from just below the surface downwards
            Vector2 start = Vector2.Lerp(outline[i], outline[i + 1], shapes.Range(0.2f, 0.8f)) - new Vector2(0f, 0.15f);
            Vector2 p = start;
            for (int s = 0; s < 4; s++)
            {
                // Each step drops by 0.25 to 0.5, so four steps reach 1 to 2 units below the
                // start, and p and q stay apart for the normalizing below.
                Vector2 q = p + new Vector2(shapes.Range(-0.35f, 0.35f), -shapes.Range(0.25f, 0.5f));
                // Perpendicular to the segment and half the strip's width, which makes a crack
                // 0.07 wide.
                Vector2 across = Vector2.Normalize(new Vector2(q.Y - p.Y, p.X - q.X)) * 0.035f;
                // The face looks towards -Z, so subtracting 0.01 puts the strip in front of it and
                // keeps the two from flickering.
                float z = FrontZ - 0.01f;
                AddTriangle(vertices, colors, At(p - across, z), At(q - across, z), At(q + across, z), -Vector3.UnitZ, VolcanoGlow);
                AddTriangle(vertices, colors, At(p - across, z), At(q + across, z), At(p + across, z), -Vector3.UnitZ, VolcanoGlow);
                p = q;
            }
        }

        return new Mesh("cracks")
        {
            Vertices = vertices.ToArray(),
            Triangles = Enumerable.Range(0, vertices.Count).ToArray(),
            Colors = colors.ToArray(),
            Normals = Enumerable.Repeat(-Vector3.UnitZ, vertices.Count).ToArray(),
        };
    }

    private static Vector3 At(Vector2 p, float z) => new(p.X, p.Y, z);

    private static Color Shade(Color c, IRandomSource shapes, float amount)
    {
        // One factor for all three channels changes the brightness but keeps the hue; alpha is
        // left alone.
        float k = 1f + shapes.Range(-amount, amount);
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }

    private static void AddTriangle(List<Vector3> vertices, List<Color> colors, Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        // The cross product gives the side the corners wind around. If it points against outward,
        // swapping b and c turns the triangle over, so callers may pass corners in either order.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            (b, c) = (c, b);
        }

        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        colors.Add(color);
        colors.Add(color);
        colors.Add(color);
    }

    private static float SignedArea(Vector2[] outline)
    {
        // Shoelace sum, positive for counter-clockwise. A unit square gives 0 + 1 + 1 + 0 = 2,
        // halved to 1.
        float area = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 p = outline[i];
            Vector2 q = outline[(i + 1) % outline.Length];
            area += p.X * q.Y - q.X * p.Y;
        }

        return area * 0.5f;
    }

    /// <summary>Ear clipping of a simple polygon (either winding).</summary>
    private static List<(int, int, int)> Triangulate(Vector2[] outline)
    {
        var result = new List<(int, int, int)>();
        var index = Enumerable.Range(0, outline.Length).ToList();
        // Only the index list is reversed, so the tests below can assume counter-clockwise order
        // while the triples still point into the caller's array.
        if (SignedArea(outline) < 0f)
        {
            index.Reverse();
        }

        int guard = 0;
        while (index.Count > 3 && guard++ < 1000)
        {
            bool clipped = false;
            for (int i = 0; i < index.Count; i++)
            {
                // Adding Count - 1 instead of subtracting 1 keeps the index from going negative:
                // with five corners left, i = 0 gives 4.
                int ia = index[(i + index.Count - 1) % index.Count];
                int ib = index[i];
                int ic = index[(i + 1) % index.Count];
                Vector2 a = outline[ia];
                Vector2 b = outline[ib];
                Vector2 c = outline[ic];
                // A corner that bends inwards or is nearly straight cannot be an ear.
                if (Cross(b - a, c - b) <= 1e-7f)
                {
                    continue;
                }

                bool empty = true;
                foreach (int j in index)
                {
                    if (j != ia && j != ib && j != ic && Inside(outline[j], a, b, c))
                    {
                        empty = false;
                        break;
                    }
                }

                if (!empty)
                {
                    continue;
                }

                result.Add((ia, ib, ic));
                // Removal shifts the later indices, so the scan starts again from the front.
                index.RemoveAt(i);
                clipped = true;
                break;
            }

            // With no ear left to cut, the loop ends and the triangles found so far are returned.
            if (!clipped)
            {
                break;
            }
        }

        // The last three corners form the final triangle, so a quad yields one ear plus this one.
        // An outline of fewer than three points yields none.
        if (index.Count == 3)
        {
            result.Add((index[0], index[1], index[2]));
        }

        return result;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Expects a, b, c counter-clockwise. A point on an edge counts as inside, so an ear
        // touching another corner is refused.
        return Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
    }
}
