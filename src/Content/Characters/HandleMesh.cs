using System.Numerics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Characters;

/// <summary>
/// The stretchable pole of a climber's hammer: a thin box along local +z from the grip (z = 0) to
/// its far end. Its 24 vertices are laid out so that 0, 1, 6, 7, 16, 19, 20 and 23 are exactly the
/// side faces' far corners, which the climber's handle moves to stretch the pole. The far cap has
/// corners of its own that stay put; they end up inside the stretched pole.
/// </summary>
internal static class HandleMesh
{
    /// <summary>The far-end vertices moved by the handle's stretch.</summary>
    public static readonly int[] FarEnd = { 0, 1, 6, 7, 16, 19, 20, 23 };

    /// <summary>
    /// A pole of the given half-width across the view (<paramref name="halfWidth"/>, local y) and
    /// depth (local x, near and far), <paramref name="length"/> long before any stretch.
    /// </summary>
    public static Mesh Build(float halfWidth, float nearHalfDepth, float farHalfDepth, float length)
    {
        float h = halfWidth;
        float w = nearHalfDepth;
        float f = farHalfDepth;
        float z = length;
        var v = new Vector3[24];

        // +y side: far 0, 1; near 2, 3
        v[0] = new(f, h, z);
        v[1] = new(-f, h, z);
        v[2] = new(w, h, 0f);
        v[3] = new(-w, h, 0f);

        // −y side: near 4, 5; far 6, 7
        v[4] = new(w, -h, 0f);
        v[5] = new(-w, -h, 0f);
        v[6] = new(f, -h, z);
        v[7] = new(-f, -h, z);

        // near cap at the grip
        v[8] = new(w, h, 0f);
        v[9] = new(-w, h, 0f);
        v[10] = new(-w, -h, 0f);
        v[11] = new(w, -h, 0f);

        // far cap where the pole starts out; the stretch leaves it inside
        v[12] = new(f, h, z);
        v[13] = new(-f, h, z);
        v[14] = new(-f, -h, z);
        v[15] = new(f, -h, z);

        // +x side: far 16, near 17, 18, far 19
        v[16] = new(f, -h, z);
        v[17] = new(w, -h, 0f);
        v[18] = new(w, h, 0f);
        v[19] = new(f, h, z);

        // −x side: far 20, near 21, 22, far 23
        v[20] = new(-f, -h, z);
        v[21] = new(-w, -h, 0f);
        v[22] = new(-w, h, 0f);
        v[23] = new(-f, h, z);

        var triangles = new List<int>();
        var normals = new Vector3[24];
        Vector3 inside = new(0f, 0f, z * 0.5f);
        Face(v, normals, triangles, inside, 0, 1, 3, 2);
        Face(v, normals, triangles, inside, 4, 5, 7, 6);
        Face(v, normals, triangles, inside, 8, 9, 10, 11);
        Face(v, normals, triangles, inside, 12, 13, 14, 15);
        Face(v, normals, triangles, inside, 16, 17, 18, 19);
        Face(v, normals, triangles, inside, 20, 21, 22, 23);

        var mesh = new Mesh("Handle")
        {
            Vertices = v,
            Triangles = triangles.ToArray(),
            Normals = normals,
            UV = v.Select(p => new Vector2(p.Y > 0f ? 1f : 0f, p.Z > 0f ? 1f : 0f)).ToArray(),
        };
        mesh.RecalculateTangents();
        return mesh;
    }

    /// <summary>Two triangles over a quad of four vertex indices, wound to face away from the inside point.</summary>
    private static void Face(Vector3[] v, Vector3[] normals, List<int> triangles, Vector3 inside, int a, int b, int c, int d)
    {
        Vector3 normal = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        Vector3 center = (v[a] + v[b] + v[c] + v[d]) / 4f;
        bool flip = Vector3.Dot(normal, center - inside) < 0f;
        if (flip)
        {
            triangles.AddRange(new[] { a, c, b, a, d, c });
            normal = -normal;
        }
        else
        {
            triangles.AddRange(new[] { a, b, c, a, c, d });
        }

        Vector3 n = normal.LengthSquared() > 1e-14f ? Vector3.Normalize(normal) : Vector3.UnitY;
        normals[a] = n;
        normals[b] = n;
        normals[c] = n;
        normals[d] = n;
    }
}
