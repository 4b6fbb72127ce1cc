/*
 * Checks that the lump, jitter and swell shapes of FacetedMesh move the corners of a mesh without
 * tearing it, and that a seed fixes the result. A name from Shapes picks the same case in Make,
 * which builds the altered mesh, and in Source, which builds the plain one it is compared with.
 * The comparison goes by vertex index, so the two switches must stay in step.
 */
using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Tests.Models;

public sealed class FacetedMeshTests
{
    public static TheoryData<string> Shapes => new() { "lump", "jitter", "swell" };

    /// <summary>
    /// Any name other than "lump" and "jitter" falls through to the swell, here and in Source, so a
    /// new shape needs its own arm in both.
    /// </summary>
    private static Mesh Make(string shape, int seed) => shape switch
    {
        "lump" => FacetedMesh.Lump(seed, 0.5f, 0.3f, new Vector3(1.2f, 0.8f, 1f)),
        "jitter" => FacetedMesh.Jitter(PrimitiveMeshes.Box(Vector3.One), new SeededRandom(seed), 0.1f),
        _ => FacetedMesh.Swell(PrimitiveMeshes.Sphere(1f, 1, faceted: true), new SeededRandom(seed), 0.2f),
    };

    private static Mesh Source(string shape) => shape switch
    {
        "lump" => PrimitiveMeshes.Sphere(0.5f, 1, faceted: true),
        "jitter" => PrimitiveMeshes.Box(Vector3.One),
        _ => PrimitiveMeshes.Sphere(1f, 1, faceted: true),
    };

    // faces that met at a corner still meet after it moved: a shape with cracks shows the sky through it
    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryCornerMovesOnceSoTheFacesStayJoinedAndStayFlat(string shape)
    {
        Mesh source = Source(shape);
        Mesh moved = Make(shape, 7);
        Vector3[] before = source.Vertices;
        Vector3[] after = moved.Vertices;
        Assert.Equal(before.Length, after.Length);

        // A faceted mesh repeats a corner for the faces that meet there. The plain position is the
        // key: its first vertex records where the corner went, and later vertices with the same
        // key must land on exactly the same point.
        var corner = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < before.Length; i++)
        {
            if (corner.TryGetValue(before[i], out Vector3 to))
            {
                Assert.Equal(to, after[i]);
            }
            else
            {
                corner[before[i]] = after[i];
            }
        }

        // Without this a mesh that was not changed at all would pass the loop above.
        Assert.Contains(corner, pair => pair.Key != pair.Value);

        // the normals are worked out again for the moved faces: each one square to its own face
        int[] t = moved.Triangles;
        Vector3[] n = moved.Normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges is perpendicular to the face. A dot product of 1 or
            // -1 with the stored normal means they are parallel, so the check accepts either
            // winding. It reads the normal of the triangle's first vertex.
            Vector3 face = Vector3.Normalize(Vector3.Cross(after[t[i + 1]] - after[t[i]], after[t[i + 2]] - after[t[i]]));
            Assert.True(MathF.Abs(MathF.Abs(Vector3.Dot(face, n[t[i]])) - 1f) < 1e-3f, $"{shape}: the normal of face {i / 3} is not square to it");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ASeedAlwaysGivesTheSameShapeAndAnotherSeedAnother(string shape)
    {
        Assert.Equal(Make(shape, 11).Vertices, Make(shape, 11).Vertices);
        // Seeds 11 and 12 must differ, or a shape that ignored its seed would pass the line above.
        Assert.NotEqual(Make(shape, 11).Vertices, Make(shape, 12).Vertices);
    }
}
