/*
 * Checks meshes and the primitive builders by working out geometry again from vertices and
 * triangle indices. Indices are read in threes, and the cross product of a triangle's two edges
 * from its first corner gives the face direction, which must point outwards under the winding used
 * here. Other tests cover what assigning an array does to bounds, version and ownership, and how a
 * bad index is reported. No engine is started: the meshes come from PrimitiveMeshes, from
 * SharedCornerBox or from arrays in the test.
 */
using System.Numerics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Each name selects an arm in Build, which takes any name it does not list as the capsule, so
    /// a new entry needs its own arm there.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "box", "sphere", "uvsphere", "cylinder", "cone", "capsule" };

    [Fact]
    public void Recalculated_normals_of_a_faceted_box_are_its_face_normals()
    {
        // a box with shared corners: smooth normals would point diagonally out of the corners
        Mesh shared = SharedCornerBox();
        shared.RecalculateNormals();
        // An equal blend of three faces has components of about 0.577, whose sum of 1.73 is far
        // from the 1 that IsAxis looks for.
        Assert.DoesNotContain(shared.Normals, n => IsAxis(n));

        Mesh faceted = shared.ToFaceted();
        Vector3[] v = faceted.Vertices;
        int[] t = faceted.Triangles;
        Vector3[] n = faceted.Normals;
        var faces = new HashSet<Vector3>();
        for (int i = 0; i < t.Length; i += 3)
        {
            // For corners 0, 2, 3 of the box the edges are (0, 2, 0) and (2, 2, 0). Their cross
            // product (0, 0, -4) normalises to (0, 0, -1), out of the low-Z side.
            Vector3 face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            for (int k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Distance(face, n[t[i + k]]) < 1e-5f, $"vertex normal {n[t[i + k]]} is not the face normal {face}");
            }

            Assert.True(IsAxis(face));
            // Rounding removes float noise, so the two triangles of one side fall on the same set
            // entry and twelve triangles leave six directions.
            faces.Add(Round(face));
        }

        Assert.Equal(6, faces.Count);
        // Six sides of two triangles, each triangle with three corners of its own: 12 × 3 = 36
        // vertices, up from 8.
        Assert.Equal(36, faceted.VertexCount);
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_faces_point_outwards(string kind)
    {
        Mesh mesh = Build(kind);
        Vector3 centre = mesh.Bounds.Center;
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;

        Assert.True(mesh.TriangleCount > 0);
        Assert.True(mesh.IsValid(out _));
        for (int i = 0; i < t.Length; i += 3)
        {
            // Left unnormalised, as only the sign of the dot product counts. A triangle without
            // area gives a zero vector and fails the strict comparison as well.
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Vector3 mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // Comparing with the centre of the bounds works because these shapes are convex: seen
            // from a point inside, each face must look away. A hollow or concave shape would need
            // another check.
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"{kind}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Plane_faces_up_and_has_its_segments()
    {
        Mesh plane = PrimitiveMeshes.Plane(4f, 2f, segmentsX: 4, segmentsZ: 2);

        // 4 × 2 cells of two triangles each make 16.
        Assert.Equal(16, plane.TriangleCount);
        Assert.All(plane.Normals, n => Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-5f));
        // Extents are half sizes, so 4 by 2 gives 2 and 1, and a flat plane has none in Y.
        Assert.Equal(new Vector3(2f, 0f, 1f), plane.Bounds.Extents);
    }

    [Fact]
    public void Assigning_vertices_updates_bounds_and_version()
    {
        var mesh = new Mesh();
        int before = mesh.Version;

        mesh.Vertices = new[] { new Vector3(-1f, 0f, 0f), new Vector3(3f, 2f, 1f) };

        Assert.Equal(new Vector3(-1f, 0f, 0f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(3f, 2f, 1f), mesh.Bounds.Max);
        Assert.True(mesh.Version > before);
    }

    // a same-length assignment lands in the mesh's own array: the caller's array stays the caller's,
    // and copies read earlier keep what they read
    [Fact]
    public void An_assigned_array_is_copied_whether_or_not_its_length_changes()
    {
        var mesh = new Mesh();
        var given = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f) };
        mesh.UV = given;
        // Taken before the second assignment, so it must still hold the first values after the
        // mesh's array has been overwritten.
        Vector2[] read = mesh.UV;
        int version = mesh.Version;

        var again = new[] { new Vector2(5f, 5f), new Vector2(6f, 6f) };
        mesh.UV = again;
        // Both source arrays are spoiled after they were assigned. Had the mesh kept a reference
        // to the second one, its last element would now read (9, 9).
        given[0] = new Vector2(9f, 9f);
        again[1] = new Vector2(9f, 9f);

        Assert.Equal(new[] { new Vector2(5f, 5f), new Vector2(6f, 6f) }, mesh.UV);
        Assert.Equal(new[] { new Vector2(0f, 0f), new Vector2(1f, 0f) }, read);
        Assert.True(mesh.Version > version);
        // One element where there were two: the span must shrink with it and show nothing left
        // over from the longer array.
        mesh.UV = new[] { new Vector2(1f, 1f) };
        Assert.Equal(new[] { new Vector2(1f, 1f) }, mesh.UvSpan.ToArray());
    }

    [Fact]
    public void Out_of_range_triangle_index_makes_the_mesh_invalid_without_throwing()
    {
        // Three vertices allow indices 0 to 2, so 5 is out of range.
        var mesh = new Mesh { Vertices = new Vector3[3], Triangles = new[] { 0, 1, 5 } };

        Assert.False(mesh.IsValid(out string problem));
        Assert.Contains("5", problem);
        // Recalculating must get past the bad index too, and still leave one normal per vertex.
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        Assert.Equal(3, mesh.Normals.Length);
    }

    [Fact]
    public void Tangents_follow_growing_u_and_are_perpendicular_to_normals()
    {
        Mesh quad = PrimitiveMeshes.Quad(2f, 2f);
        Vector4[] tangents = quad.Tangents;
        Vector3[] normals = quad.Normals;

        for (int i = 0; i < tangents.Length; i++)
        {
            // Only the direction in X, Y and Z is compared; W takes no part in the check.
            var t = new Vector3(tangents[i].X, tangents[i].Y, tangents[i].Z);
            Assert.True(Vector3.Distance(Vector3.UnitX, t) < 1e-5f, $"tangent {t}");
            Assert.True(MathF.Abs(Vector3.Dot(t, normals[i])) < 1e-5f);
        }
    }

    private static Mesh Build(string kind) => kind switch
    {
        "box" => PrimitiveMeshes.Box(new Vector3(1f, 2f, 3f)),
        "sphere" => PrimitiveMeshes.Sphere(1f, 2),
        "uvsphere" => PrimitiveMeshes.UvSphere(1f, 10, 6),
        "cylinder" => PrimitiveMeshes.Cylinder(0.5f, 2f, 9),
        "cone" => PrimitiveMeshes.Cone(1f, 2f, 7),
        _ => PrimitiveMeshes.Capsule(0.5f, 2f, 10, 3),
    };

    private static Mesh SharedCornerBox()
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The corner's number holds its position in bits: bit 0 picks the X side, bit 1 Y and
            // bit 2 Z. Corner 5 is binary 101, so it lies at (1, -1, 1).
            corners[i] = new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f);
        }

        // faces as quads of corner indices, wound clockwise seen from outside
        int[][] quads =
        {
            new[] { 0, 2, 3, 1 }, new[] { 4, 5, 7, 6 }, new[] { 0, 4, 6, 2 },
            new[] { 1, 3, 7, 5 }, new[] { 0, 1, 5, 4 }, new[] { 2, 6, 7, 3 },
        };
        var triangles = new List<int>();
        foreach (int[] q in quads)
        {
            // Cuts the quad along the diagonal from its first to its third corner and keeps the
            // winding in both halves: 0, 2, 3, 1 becomes 0, 2, 3 and 0, 3, 1.
            triangles.AddRange(new[] { q[0], q[1], q[2], q[0], q[2], q[3] });
        }

        return new Mesh { Vertices = corners, Triangles = triangles.ToArray() };
    }

    /// <summary>
    /// Holds for unit vectors only. Their absolute components add up to 1 just along an axis, while
    /// (0.6, 0.8, 0) gives 1.4; a shorter vector such as (0.5, 0.5, 0) would pass wrongly.
    /// </summary>
    private static bool IsAxis(Vector3 n) => MathF.Abs(MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z) - 1f) < 1e-4f;

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
