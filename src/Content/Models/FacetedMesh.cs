using System.Numerics;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Models;

/// <summary>
/// The one builder of irregular faceted shapes (rocks, lumps, snow blocks, cones that are not
/// perfect): every corner of a mesh is moved once, so the faces that share it stay joined, and the
/// flat normals are worked out again. Corners are moved in the order they first appear, so a seed
/// always gives the same shape.
/// </summary>
internal static class FacetedMesh
{
    /// <summary>Moves each distinct corner of <paramref name="mesh"/> by <paramref name="move"/> (in place) and returns it.</summary>
    public static Mesh Displace(Mesh mesh, Func<Vector3, Vector3> move)
    {
        Vector3[] v = mesh.Vertices;
        var moved = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < v.Length; i++)
        {
            if (!moved.TryGetValue(v[i], out Vector3 to))
            {
                to = move(v[i]);
                moved[v[i]] = to;
            }

            v[i] = to;
        }

        mesh.Vertices = v;
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A faceted lump: an icosphere whose corners are pushed in and out by a fixed seed, then squashed.</summary>
    public static Mesh Lump(int seed, float radius, float roughness, Vector3 squash)
    {
        var random = new SeededRandom(seed);
        return Displace(PrimitiveMeshes.Sphere(radius, 1, faceted: true), v => v * (1f + random.Range(-roughness, roughness)) * squash);
    }

    /// <summary>Moves every corner a little at random in any direction, for rocks and blocks that are not perfect.</summary>
    public static Mesh Jitter(Mesh mesh, IRandomSource random, float amount)
    {
        return Displace(mesh, v => v + new Vector3(random.Range(-amount, amount), random.Range(-amount, amount), random.Range(-amount, amount)));
    }

    /// <summary>Pushes every corner in or out from the middle by up to <paramref name="amount"/> of its distance.</summary>
    public static Mesh Swell(Mesh mesh, IRandomSource random, float amount)
    {
        return Displace(mesh, v => v * (1f + random.Range(-amount, amount)));
    }
}
