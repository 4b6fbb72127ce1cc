using System.Numerics;
using Frostpeak.Game.Terrain;

namespace Frostpeak.Content.Terrain;

/// <summary>
/// The top of an assembled stretch of course as one chain of points rising to the right, as the
/// stream joins pieces (each piece's lower end on the upper end of the one below). Every segment
/// knows the piece it belongs to and that piece's type; a piece can be marked as a goal (the finish
/// flag's piece, a cave's exit), where a stroke that lands has done its job. Touch tests treat the
/// mountain as everything on or below the chain, as the outline colliders do.
/// </summary>
public sealed class CourseSurface
{
    private readonly List<Vector2> _points = new();
    private readonly List<int> _segmentPiece = new();
    private readonly List<TerrainType> _pieceType = new();
    private readonly List<bool> _pieceGoal = new();
    private readonly List<int> _pieceFirstSegment = new();
    private readonly List<Vector2> _eagles = new();

    /// <summary>Top points from the lower end of the first piece up.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    public int PieceCount => _pieceType.Count;

    /// <summary>Where the eagles of the added packets hover.</summary>
    public IReadOnlyList<Vector2> Eagles => _eagles;

    public int SegmentCount => _segmentPiece.Count;

    /// <summary>The upper end of the last piece, where the next piece would join.</summary>
    public Vector2 End => _points.Count > 0 ? _points[^1] : Vector2.Zero;

    /// <summary>Appends a piece at the current end (or at <paramref name="start"/> for the first); returns its index.</summary>
    public int Add(TerrainType type, IReadOnlyList<Vector2> outline, bool goal = false, Vector2? start = null)
    {
        int half = outline.Count / 2;
        Vector2 lower = outline[half - 1];
        Vector2 at = _points.Count == 0 ? start ?? lower : _points[^1];
        if (_points.Count == 0)
        {
            _points.Add(at);
        }

        int index = _pieceType.Count;
        _pieceType.Add(type);
        _pieceGoal.Add(goal);
        _pieceFirstSegment.Add(_segmentPiece.Count);
        for (int k = half - 2; k >= 0; k--)
        {
            _points.Add(at + outline[k] - lower);
            _segmentPiece.Add(index);
        }

        return index;
    }

    /// <summary>Appends every piece of a packet; a level's finish flag piece and a cave's exit count as goals.</summary>
    public void AddPacket(PacketData packet, Vector2? start = null)
    {
        bool cave = packet.Pieces.Count > 0 && packet.Pieces.All(p => p.Cave);
        for (int i = 0; i < packet.Pieces.Count; i++)
        {
            PieceData p = packet.Pieces[i];
            bool finish = p.Placeholders.Any(h => h.Kind == PlaceholderKind.FinishFlag);
            bool exit = cave && i == packet.Pieces.Count - 1 && p.Type == TerrainType.Spikes;
            int index = Add(p.Type, p.Outline, finish || exit, i == 0 ? start ?? p.Position + p.Outline[p.Outline.Count / 2 - 1] : null);

            // objects stand in the piece's own frame, whose lower end the stream puts on the joint
            Vector2 frame = _points[_pieceFirstSegment[index]] - p.Outline[p.Outline.Count / 2 - 1];
            foreach (ObjectData o in p.Objects.Where(o => o.Template == Game.Terrain.Hazards.Eagle.TemplateName))
            {
                _eagles.Add(frame + o.Position);
            }
        }
    }

    public TerrainType TypeOf(int piece) => _pieceType[piece];

    public bool IsGoal(int piece) => _pieceGoal[piece];

    public int PieceOfSegment(int segment) => _segmentPiece[segment];

    /// <summary>Segments of a piece as [first, end).</summary>
    public (int First, int End) SegmentsOf(int piece)
    {
        int first = _pieceFirstSegment[piece];
        int end = piece + 1 < _pieceFirstSegment.Count ? _pieceFirstSegment[piece + 1] : _segmentPiece.Count;
        return (first, end);
    }

    public (Vector2 A, Vector2 B) Segment(int s) => (_points[s], _points[s + 1]);

    /// <summary>
    /// The segment a circle at <paramref name="center"/> with <paramref name="radius"/> touches (the
    /// nearest one), or −1. A centre under the chain touches the segment above or below it.
    /// </summary>
    public int Touch(Vector2 center, float radius)
    {
        if (_points.Count < 2 || center.X + radius < _points[0].X || center.X - radius > _points[^1].X)
        {
            return -1;
        }

        int first = Math.Max(0, FirstPointAtOrLeft(center.X - radius));
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int s = first; s < _segmentPiece.Count && _points[s].X <= center.X + radius; s++)
        {
            Vector2 a = _points[s];
            Vector2 b = _points[s + 1];
            float d = DistanceToSegment(center, a, b);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s;
            }

            if (center.X >= a.X && center.X <= b.X)
            {
                float t = b.X > a.X ? (center.X - a.X) / (b.X - a.X) : 0f;
                if (center.Y <= a.Y + (b.Y - a.Y) * t)
                {
                    return s;
                }
            }
        }

        return bestDistance <= radius ? best : -1;
    }

    /// <summary>Distance from a point to the chain; 0 on or under it.</summary>
    public float Clearance(Vector2 point)
    {
        if (_points.Count < 2)
        {
            return float.MaxValue;
        }

        if (point.X >= _points[0].X && point.X <= _points[^1].X && point.Y <= HeightAt(point.X))
        {
            return 0f;
        }

        float best = float.MaxValue;
        for (int s = 0; s < _segmentPiece.Count; s++)
        {
            best = Math.Min(best, DistanceToSegment(point, _points[s], _points[s + 1]));
        }

        return best;
    }

    /// <summary>Height of the chain at <paramref name="x"/> (clamped to its ends).</summary>
    public float HeightAt(float x)
    {
        if (_points.Count == 0)
        {
            return 0f;
        }

        int i = Math.Clamp(FirstPointAtOrLeft(x), 0, _points.Count - 2);
        if (_points.Count == 1)
        {
            return _points[0].Y;
        }

        Vector2 a = _points[i];
        Vector2 b = _points[i + 1];
        float t = b.X > a.X ? Math.Clamp((x - a.X) / (b.X - a.X), 0f, 1f) : 0f;
        return a.Y + (b.Y - a.Y) * t;
    }

    private int FirstPointAtOrLeft(float x)
    {
        int lo = 0;
        int hi = _points.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_points[mid].X <= x)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
