using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Terrain;

/// <summary>
/// Glowing orange cracks running down from the top edge of a volcano piece's face, drawn unlit just
/// in front of the face. The top edge keeps its place when the stream welds the underside, so the
/// cracks can be made with the piece.
/// </summary>
public static class VolcanoCracks
{
    public static readonly Color Glow = Palette.VolcanoGlow;

    /// <summary>Depth of the cracks: in front of the face's upper part, which slopes from about −1 to −4.</summary>
    public const float Depth = -2.05f;

    public static Mesh Build(IReadOnlyList<Vector2> outline, int seed)
    {
        var random = new SeededRandom(seed);
        var vertices = new List<Vector3>();
        int half = outline.Count / 2;
        for (int i = 0; i + 1 < half; i++)
        {
            int count = 1 + (int)(Vector2.Distance(outline[i], outline[i + 1]) / 0.7f);
            for (int c = 0; c < count; c++)
            {
                Vector2 p = Vector2.Lerp(outline[i], outline[i + 1], random.Range(0.1f, 0.9f)) - new Vector2(0f, 0.3f);
                for (int s = 0; s < 4; s++)
                {
                    Vector2 q = p + new Vector2(random.Range(-0.3f, 0.3f), -random.Range(0.25f, 0.55f));
                    Vector2 across = Vector2.Normalize(new Vector2(q.Y - p.Y, p.X - q.X)) * (0.045f - 0.008f * s);
                    Quad(vertices, p - across, q - across, q + across, p + across, Depth);
                    p = q;
                }
            }
        }

        var mesh = new Mesh("volcano cracks")
        {
            Vertices = vertices.ToArray(),
            Triangles = Enumerable.Range(0, vertices.Count).ToArray(),
            Normals = Enumerable.Repeat(-Vector3.UnitZ, vertices.Count).ToArray(),
        };
        return mesh;
    }

    private static void Quad(List<Vector3> v, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float z)
    {
        // wound to face the viewer (−z)
        foreach (Vector2 p in new[] { a, b, c, a, c, d })
        {
            v.Add(new Vector3(p, z));
        }

        Vector3 n = Vector3.Cross(v[^5] - v[^6], v[^4] - v[^6]);
        if (n.Z > 0f)
        {
            (v[^5], v[^4]) = (v[^4], v[^5]);
            (v[^2], v[^1]) = (v[^1], v[^2]);
        }
    }
}
