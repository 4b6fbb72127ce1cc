using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// An edge loop cut into horizontal bands at its vertices' heights, each listing the edges that span
/// it, so the even-odd test of a point looks only at the edges its height crosses instead of all of
/// them. Same edges, same crossing arithmetic, so the same answer as walking the whole loop.
/// </summary>
internal sealed class LoopBands
{
    private static readonly LoopBands None = new(Array.Empty<AVector2>(), Array.Empty<float>(), new int[1], Array.Empty<int>());

    private readonly AVector2[] _vertices;
    private readonly float[] _heights;
    private readonly int[] _bandStart;
    private readonly int[] _bandEdges;

    private LoopBands(AVector2[] vertices, float[] heights, int[] bandStart, int[] bandEdges)
    {
        _vertices = vertices;
        _heights = heights;
        _bandStart = bandStart;
        _bandEdges = bandEdges;
    }

    /// <summary>The bands of a loop shape (anything else holds no point).</summary>
    public static LoopBands Of(Shape shape)
    {
        if (shape is not ChainShape chain || chain.Vertices.Count < 2)
        {
            return None;
        }

        Vertices v = chain.Vertices;
        var vertices = new AVector2[v.Count];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = v[i];
        }

        float[] heights = vertices.Select(p => p.Y).Distinct().Order().ToArray();

        // edge i runs from vertex i to the one before it (the first to the last); it spans the bands
        // from its lower end's height up to (not including) its upper end's
        int bands = Math.Max(0, heights.Length - 1);
        var start = new int[bands + 1];
        for (int i = 0, j = vertices.Length - 1; i < vertices.Length; j = i++)
        {
            (int from, int to) = Span(heights, vertices[i], vertices[j]);
            for (int band = from; band < to; band++)
            {
                start[band + 1]++;
            }
        }

        for (int band = 0; band < bands; band++)
        {
            start[band + 1] += start[band];
        }

        var edges = new int[start[bands]];
        var fill = (int[])start.Clone();
        for (int i = 0, j = vertices.Length - 1; i < vertices.Length; j = i++)
        {
            (int from, int to) = Span(heights, vertices[i], vertices[j]);
            for (int band = from; band < to; band++)
            {
                edges[fill[band]++] = i;
            }
        }

        return new LoopBands(vertices, heights, start, edges);
    }

    private static (int From, int To) Span(float[] heights, AVector2 a, AVector2 b) =>
        (Array.BinarySearch(heights, MathF.Min(a.Y, b.Y)), Array.BinarySearch(heights, MathF.Max(a.Y, b.Y)));

    /// <summary>Even-odd test of a point in the loop's coordinates.</summary>
    public bool Inside(AVector2 p)
    {
        // the band whose lower height is the last at or below the point: the edges with one end at
        // or below it and the other above are exactly those spanning that band
        float[] heights = _heights;
        if (heights.Length < 2 || !(p.Y >= heights[0]) || p.Y >= heights[^1])
        {
            return false;
        }

        int lo = 0;
        int hi = heights.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (heights[mid] <= p.Y)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        int band = lo;

        bool inside = false;
        for (int k = _bandStart[band]; k < _bandStart[band + 1]; k++)
        {
            int i = _bandEdges[k];
            AVector2 a = _vertices[i];
            AVector2 b = _vertices[i == 0 ? _vertices.Length - 1 : i - 1];
            if (p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
