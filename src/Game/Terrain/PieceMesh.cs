using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Terrain;

/// <summary>
/// The faceted slab of a piece, built from its outline (top surface from its upper end down, then the
/// underside back up). Each outline point has two coincident vertices per layer, front and back, so
/// neighbouring segments never share a normal. Vertex colours run from white on the top band to a
/// cool blue shade on the underside, so the type's material colour reads lighter on top than down
/// the face, as snow-lit ice and rock do.
/// </summary>
public static class PieceMesh
{
    /// <summary>Underside depth of an ordinary piece and of a cave interior's piece.</summary>
    public const float NormalUnderside = -4f;
    public const float CaveUnderside = -54f;

    /// <summary>Depth of the band's edges at the four outline corners, so neighbours meet cleanly.</summary>
    public const float CornerDepth = 0.9f;

    public const float MinDepth = 0.9f;
    public const float MaxDepth = 1.8f;

    private const float UvPerUnit = 0.15f;
    private const float BackShiftU = -0.15f;
    private static readonly Vector2 UvAnchor = new(0.2f, 0.8f);
    private static readonly Color FaceShade = new(0.5f, 0.62f, 0.82f);

    /// <summary>
    /// Fills <paramref name="mesh"/> from the outline: 4N vertices, 12N − 12 indices. Returns false
    /// (and leaves the mesh empty) for an outline that is not an even number of at least 4 points.
    /// </summary>
    public static bool Build(Mesh mesh, IReadOnlyList<Vector2> outline, float underside, IRandomSource random)
    {
        int n = outline.Count;
        if (n < 4 || n % 2 != 0)
        {
            mesh.Clear();
            return false;
        }

        int half = n / 2;
        var vertices = new Vector3[4 * n];
        var uv = new Vector2[4 * n];
        var colors = new Color[4 * n];
        for (int j = 0; j < 2 * n; j++)
        {
            // one draw per vertex pair, even where the corner rule ignores it, so the sequence is fixed
            float r = random.Range(MinDepth, MaxDepth);
            bool front = j < n;
            int p = front ? j : j - n;
            bool corner = p == 0 || p == half - 1 || p == half || p == n - 1;
            float t = corner ? CornerDepth : r;
            float depth = front ? -t : t;
            Vector2 shift = front ? Vector2.Zero : new Vector2(BackShiftU, 0f);
            bool top = p < half;
            var v = new Vector3(outline[p].X, outline[p].Y, top ? depth : underside);
            vertices[2 * j] = v;
            vertices[2 * j + 1] = v;

            Vector2 d = new Vector2(vertices[0].X, vertices[0].Y) - new Vector2(v.X, v.Y);
            Vector2 coord = j < half
                ? new Vector2(UvAnchor.X, UvAnchor.Y - UvPerUnit * d.Y)
                : UvAnchor - UvPerUnit * d + shift;
            uv[2 * j] = coord;
            uv[2 * j + 1] = coord;
            Color c = top ? Color.White : FaceShade;
            colors[2 * j] = c;
            colors[2 * j + 1] = c;
        }

        var triangles = new int[12 * n - 12];
        for (int m = 0; m <= n - 2; m++)
        {
            int at = 6 * m;
            triangles[at] = 2 * m;
            triangles[at + 1] = 2 * n - 1 - 2 * m;
            triangles[at + 2] = 2 * m + 2;
            triangles[at + 3] = 2 * m + 3;
            triangles[at + 4] = 2 * n - 1 - 2 * m;
            triangles[at + 5] = 2 * n - 4 - 2 * m;
        }

        for (int l = 0; l <= n - 2; l++)
        {
            int at = 6 * (n - 1) + 6 * l;
            int a = l % 2 == 0 ? 2 * l + 1 : 2 * l;
            int b = l % 2 == 0 ? 2 * l + 3 : 2 * l + 2;
            triangles[at] = a;
            triangles[at + 1] = b;
            triangles[at + 2] = a + 2 * n;
            triangles[at + 3] = b;
            triangles[at + 4] = b + 2 * n;
            triangles[at + 5] = a + 2 * n;
        }

        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        mesh.UV = uv;
        mesh.Colors = colors;

        // normals first: the tangents are made perpendicular to them
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        return true;
    }
}
