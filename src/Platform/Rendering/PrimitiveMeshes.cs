/*
 * Builds ready-to-use meshes for simple solids and flat sheets. Each shape method clamps its
 * counts where it has any, computes corner points and hands triangles to a Builder, then calls
 * Build once at the end. The Builder drops triangles without area and turns the others away from
 * an inside point, so the shape code need not care about winding but must choose that point well.
 * Build then creates the mesh, computes normals, smooths them if asked and adds tangents. No state
 * is kept between calls.
 */
using System.Numerics;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// Low-poly meshes built in code: box, spheres, cylinder, cone, capsule, plane and quad. Faceted by
/// default (every triangle its own vertices and face normal); with <c>faceted: false</c> the normals
/// are averaged over vertices at the same position for a smooth look.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, bool faceted = true)
    {
        var b = new Builder(Vector3.Zero);
        Vector3 h = size * 0.5f;
        // each face: four corners walked round, the outward test fixes the winding
        Vector3[] c =
        {
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
        };
        // Corners 0 to 3 lie at -h.Z and 4 to 7 at +h.Z, in the same walking order. Each call must
        // name its four corners going round the face; the direction does not matter, so negative
        // sizes still give outward faces.
        b.Quad(c[0], c[1], c[2], c[3]);
        b.Quad(c[5], c[4], c[7], c[6]);
        b.Quad(c[4], c[0], c[3], c[7]);
        b.Quad(c[1], c[5], c[6], c[2]);
        b.Quad(c[3], c[2], c[6], c[7]);
        b.Quad(c[4], c[5], c[1], c[0]);
        return b.Build("Box", faceted);
    }

    public static Mesh Cube(float size = 1f, bool faceted = true) => Box(new Vector3(size), faceted);

    /// <summary>An icosphere: 20 triangles, four times as many per subdivision (0–4).</summary>
    public static Mesh Sphere(float radius = 0.5f, int subdivisions = 1, bool faceted = true)
    {
        // Each round multiplies the triangles by four, so the upper limit means 20 * 4^4 = 5120.
        subdivisions = Math.Clamp(subdivisions, 0, 4);
        // The golden ratio: with it the twelve points below are the corners of a regular
        // icosahedron, each edge 2 long before normalising.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int A, int B, int C)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        // Points are kept at unit length until the triangles are emitted, because Midpoint pushes
        // new points out to the unit sphere and SphereUv expects unit vectors. The radius is
        // applied only at the end.
        for (int i = 0; i < points.Count; i++)
        {
            points[i] = Vector3.Normalize(points[i]);
        }

        for (int s = 0; s < subdivisions; s++)
        {
            // Two faces share each edge, so the cache lets both use one midpoint: the first round
            // adds 30 points to the 12, not 60. A fresh cache per round is enough, as every edge
            // is split and none returns in the next round.
            var midpoints = new Dictionary<(int, int), int>();
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach ((int a, int b, int c) in faces)
            {
                int ab = Midpoint(points, midpoints, a, b);
                int bc = Midpoint(points, midpoints, b, c);
                int ca = Midpoint(points, midpoints, c, a);
                // Three corner triangles and the middle one replace the parent.
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }

            faces = next;
        }

        var builder = new Builder(Vector3.Zero);
        foreach ((int a, int b, int c) in faces)
        {
            builder.Triangle(points[a] * radius, points[b] * radius, points[c] * radius, SphereUv(points[a]), SphereUv(points[b]), SphereUv(points[c]));
        }

        return builder.Build("Sphere", faceted);
    }

    /// <summary>A latitude-longitude sphere with the given segments round and rings from pole to pole.</summary>
    public static Mesh UvSphere(float radius = 0.5f, int segments = 12, int rings = 6, bool faceted = true)
    {
        segments = Math.Max(3, segments);
        // Two rings is the least that works: one fan of triangles round each pole.
        rings = Math.Max(2, rings);
        var b = new Builder(Vector3.Zero);
        for (int r = 0; r < rings; r++)
        {
            // v runs down from the top pole, while the texture coordinate is 1 - v, so the top
            // pole gets 1.
            float v0 = (float)r / rings;
            float v1 = (float)(r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float u0 = (float)s / segments;
                float u1 = (float)(s + 1) / segments;
                Vector3 p00 = SpherePoint(u0, v0) * radius;
                Vector3 p10 = SpherePoint(u1, v0) * radius;
                Vector3 p01 = SpherePoint(u0, v1) * radius;
                Vector3 p11 = SpherePoint(u1, v1) * radius;
                // In the first ring p00 and p10 meet at the pole, and in the last ring p01 and p11
                // do, so one triangle of each cell there would be empty. The defaults give 12 * 5
                // * 2 = 120 triangles.
                if (r > 0)
                {
                    b.Triangle(p00, p10, p11, new(u0, 1 - v0), new(u1, 1 - v0), new(u1, 1 - v1));
                }

                if (r < rings - 1)
                {
                    b.Triangle(p00, p11, p01, new(u0, 1 - v0), new(u1, 1 - v1), new(u0, 1 - v1));
                }
            }
        }

        return b.Build("UvSphere", faceted);
    }

    /// <summary>A cylinder along y, centred on the origin, with capped ends.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 12, bool faceted = true)
    {
        return Frustum(radius, radius, height, segments, faceted, "Cylinder");
    }

    /// <summary>A cone along y with its base at y = 0 and its tip at y = height.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, bool faceted = true)
    {
        segments = Math.Max(3, segments);
        // The base lies in the plane y = 0, so the origin could not tell its two sides apart. A
        // point on the axis a third of the way up is strictly inside: seen from there the sides
        // face outward and the base faces down.
        var b = new Builder(new Vector3(0f, height / 3f, 0f));
        var apex = new Vector3(0f, height, 0f);
        for (int s = 0; s < segments; s++)
        {
            Vector3 a = Ring(radius, s, segments, 0f);
            Vector3 c = Ring(radius, s + 1, segments, 0f);
            // The tip takes the u halfway along its segment, so the texture narrows evenly towards
            // it.
            b.Triangle(a, apex, c, new((float)s / segments, 0f), new((s + 0.5f) / segments, 1f), new((float)(s + 1) / segments, 0f));
            // The base has no mapping of its own: all its corners share texture coordinate (0, 0).
            b.Triangle(a, c, Vector3.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        }

        return b.Build("Cone", faceted);
    }

    /// <summary>A capsule along y, centred on the origin; <paramref name="height"/> includes the round ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 3, bool faceted = true)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight part: height 2 with radius 0.5 gives 0.5 * 2 - 0.5 =
        // 0.5. If height is below twice the radius this is 0, and the result is a sphere of the
        // full radius, taller than asked for.
        float half = Math.Max(0f, height / 2f - radius);
        var b = new Builder(Vector3.Zero);
        // rings from the top pole to the bottom pole; the two equator rings are split by the straight part
        var ringY = new List<float>();
        var ringR = new List<float>();
        // The angle falls from 90 degrees at the pole to 0 at the equator; the second loop runs it
        // back up for the lower half. Each loop adds capRings + 1 rings, so both equators are
        // present and the pair between them forms the straight wall. With half at 0 that wall has
        // no area and the Builder drops it.
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2f * (1f - (float)i / capRings);
            ringY.Add(half + MathF.Sin(a) * radius);
            ringR.Add(MathF.Cos(a) * radius);
        }

        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2f * ((float)i / capRings);
            ringY.Add(-half - MathF.Sin(a) * radius);
            ringR.Add(MathF.Cos(a) * radius);
        }

        for (int r = 0; r + 1 < ringY.Count; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                Vector3 p00 = Ring(ringR[r], s, segments, ringY[r]);
                Vector3 p10 = Ring(ringR[r], s + 1, segments, ringY[r]);
                Vector3 p01 = Ring(ringR[r + 1], s, segments, ringY[r + 1]);
                Vector3 p11 = Ring(ringR[r + 1], s + 1, segments, ringY[r + 1]);
                // The cosine of a float 90 degrees is a tiny number rather than exactly 0, so the
                // pole rings are recognised by a threshold.
                if (ringR[r] > 1e-6f)
                {
                    b.Triangle(p00, p10, p11);
                }

                if (ringR[r + 1] > 1e-6f)
                {
                    b.Triangle(p00, p11, p01);
                }
            }
        }

        return b.Build("Capsule", faceted);
    }

    /// <summary>A flat grid in the x-z plane facing up (+y), centred on the origin.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int segmentsX = 1, int segmentsZ = 1, bool faceted = true)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        // The sheet passes through the origin, so the inside point is set one unit below it to
        // make all triangles face up, even with a negative width or depth.
        var b = new Builder(new Vector3(0f, -1f, 0f));
        for (int z = 0; z < segmentsZ; z++)
        {
            for (int x = 0; x < segmentsX; x++)
            {
                float u0 = (float)x / segmentsX;
                float u1 = (float)(x + 1) / segmentsX;
                float v0 = (float)z / segmentsZ;
                float v1 = (float)(z + 1) / segmentsZ;
                var p00 = new Vector3((u0 - 0.5f) * width, 0f, (v0 - 0.5f) * depth);
                var p10 = new Vector3((u1 - 0.5f) * width, 0f, (v0 - 0.5f) * depth);
                var p01 = new Vector3((u0 - 0.5f) * width, 0f, (v1 - 0.5f) * depth);
                var p11 = new Vector3((u1 - 0.5f) * width, 0f, (v1 - 0.5f) * depth);
                // Both triangles share the diagonal from p00 to p11, so the cell is covered once.
                b.Triangle(p00, p01, p11, new(u0, v0), new(u0, v1), new(u1, v1));
                b.Triangle(p00, p11, p10, new(u0, v0), new(u1, v1), new(u1, v0));
            }
        }

        return b.Build("Plane", faceted);
    }

    /// <summary>A rectangle in the x-y plane facing the viewer (−z), centred on the origin.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        // An inside point behind the rectangle, at +z, turns it towards -z.
        var b = new Builder(new Vector3(0f, 0f, 1f));
        var p00 = new Vector3(-width / 2f, -height / 2f, 0f);
        var p10 = new Vector3(width / 2f, -height / 2f, 0f);
        var p01 = new Vector3(-width / 2f, height / 2f, 0f);
        var p11 = new Vector3(width / 2f, height / 2f, 0f);
        b.Triangle(p00, p01, p11, new(0, 0), new(0, 1), new(1, 1));
        b.Triangle(p00, p11, p10, new(0, 0), new(1, 1), new(1, 0));
        // Both triangles lie in one plane with the same normal, so there is nothing to smooth.
        return b.Build("Quad", faceted: true);
    }

    /// <summary>
    /// Each segment adds two wall triangles and one for each cap, so 12 segments give 48. The ends
    /// lie at equal distances above and below the origin, which makes the origin a valid inside
    /// point. The caps use the Builder's default texture coordinates.
    /// </summary>
    private static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, bool faceted, string name)
    {
        segments = Math.Max(3, segments);
        var b = new Builder(Vector3.Zero);
        float y0 = -height / 2f;
        float y1 = height / 2f;
        for (int s = 0; s < segments; s++)
        {
            float u0 = (float)s / segments;
            float u1 = (float)(s + 1) / segments;
            Vector3 a0 = Ring(bottomRadius, s, segments, y0);
            Vector3 a1 = Ring(bottomRadius, s + 1, segments, y0);
            Vector3 b0 = Ring(topRadius, s, segments, y1);
            Vector3 b1 = Ring(topRadius, s + 1, segments, y1);
            b.Triangle(a0, b0, b1, new(u0, 0), new(u0, 1), new(u1, 1));
            b.Triangle(a0, b1, a1, new(u0, 0), new(u1, 1), new(u1, 0));
            b.Triangle(b0, new Vector3(0, y1, 0), b1);
            b.Triangle(a0, a1, new Vector3(0, y0, 0));
        }

        return b.Build(name, faceted);
    }

    /// <summary>
    /// Step 0 lies on +x and the steps turn towards +z: with 4 segments, step 1 is (0, y, radius)
    /// up to rounding.
    /// </summary>
    private static Vector3 Ring(float radius, int step, int segments, float y)
    {
        float a = MathF.Tau * step / segments;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    /// <summary>
    /// Maps u to the angle round y and v to the angle down from the top pole: v = 0 is (0, 1, 0)
    /// and v = 0.5 the equator. The result has unit length, so callers scale it.
    /// </summary>
    private static Vector3 SpherePoint(float u, float v)
    {
        float theta = u * MathF.Tau;
        float phi = v * MathF.PI;
        return new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
    }

    /// <summary>
    /// Expects a unit vector: (1, 0, 0) maps to (0.5, 0.5) and the top pole to (0.5, 1). The clamp
    /// matters because rounding can push Y just past 1, where Asin returns NaN.
    /// </summary>
    private static Vector2 SphereUv(Vector3 p) => new(0.5f + MathF.Atan2(p.Z, p.X) / MathF.Tau, 0.5f + MathF.Asin(Math.Clamp(p.Y, -1f, 1f)) / MathF.PI);

    /// <summary>
    /// Neighbouring faces walk their shared edge in opposite directions, so the key puts the
    /// smaller index first. New points are only appended, which keeps existing indices valid.
    /// </summary>
    private static int Midpoint(List<Vector3> points, Dictionary<(int, int), int> cache, int a, int b)
    {
        (int, int) key = a < b ? (a, b) : (b, a);
        if (!cache.TryGetValue(key, out int index))
        {
            index = points.Count;
            points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
            cache[key] = index;
        }

        return index;
    }

    /// <summary>A triangle soup whose windings are turned to face away from an inside point.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// Must lie on the inner side of each face, which one point can do for convex shapes such
        /// as these. For a flat sheet it stands behind the sheet.
        /// </summary>
        private readonly Vector3 _inside;
        /// <summary>
        /// Runs parallel to _uv: each accepted triangle adds three entries to both.
        /// </summary>
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector2> _uv = new();

        public Builder(Vector3 inside)
        {
            _inside = inside;
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c) => Triangle(a, b, c, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1));

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            // The cross product is twice the triangle's area long, so the test below drops
            // anything under about 5e-8 in area, which has no dependable normal.
            Vector3 normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-14f)
            {
                return;
            }

            Vector3 centroid = (a + b + c) / 3f;
            // A negative dot product means the normal points back at the inside point. Swapping b
            // and c reverses it, and their texture coordinates must move with them. At exactly 0
            // the given order stays.
            if (Vector3.Dot(normal, centroid - _inside) < 0f)
            {
                (b, c) = (c, b);
                (ub, uc) = (uc, ub);
            }

            _vertices.Add(a);
            _vertices.Add(b);
            _vertices.Add(c);
            _uv.Add(ua);
            _uv.Add(ub);
            _uv.Add(uc);
        }

        /// <summary>
        /// The corners must follow one another round the edge, as the face is split along a to c; a
        /// crossed order would give overlapping triangles.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            Triangle(a, b, c, new(0, 0), new(1, 0), new(1, 1));
            Triangle(a, c, d, new(0, 0), new(1, 1), new(0, 1));
        }

        /// <summary>
        /// No vertex is shared, so the indices simply count up and each triangle can keep its own
        /// flat normal. The order matters: smoothing averages the normals just computed, and
        /// tangents come once the normals are final.
        /// </summary>
        public Mesh Build(string name, bool faceted)
        {
            var mesh = new Mesh(name)
            {
                Vertices = _vertices.ToArray(),
                Triangles = Enumerable.Range(0, _vertices.Count).ToArray(),
                UV = _uv.ToArray(),
            };
            mesh.RecalculateNormals();
            if (!faceted)
            {
                SmoothNormals(mesh);
            }

            mesh.RecalculateTangents();
            return mesh;
        }

        /// <summary>
        /// Groups vertices by exactly equal coordinates and gives each group one averaged normal.
        /// Three perpendicular unit normals at a corner become about (0.577, 0.577, 0.577). Each
        /// triangle adds its own share, so a box face that meets the corner with two triangles
        /// counts twice.
        /// </summary>
        private static void SmoothNormals(Mesh mesh)
        {
            Vector3[] vertices = mesh.Vertices;
            Vector3[] normals = mesh.Normals;
            var sums = new Dictionary<Vector3, Vector3>();
            for (int i = 0; i < vertices.Length; i++)
            {
                // A position seen for the first time starts from the zero vector.
                sums[vertices[i]] = sums.GetValueOrDefault(vertices[i]) + normals[i];
            }

            for (int i = 0; i < vertices.Length; i++)
            {
                Vector3 sum = sums[vertices[i]];
                // Opposite normals can cancel out, and normalising a zero vector would give NaN,
                // so such a vertex keeps its own normal.
                normals[i] = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : normals[i];
            }

            mesh.Normals = normals;
        }
    }
}
