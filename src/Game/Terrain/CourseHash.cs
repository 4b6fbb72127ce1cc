using System.Globalization;
using System.Numerics;
using System.Text;

namespace Frostpeak.Game.Terrain;

/// <summary>
/// A 64-bit FNV-1a hash of an assembled course: every piece's packet name, world position and outline,
/// in stream order. Positions are rounded to 1/1000 so that float noise of the join does not move it.
/// </summary>
public sealed class CourseHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _hash = Offset;

    public void Add(string packet, Vector2 position, IReadOnlyList<Vector2> outline)
    {
        AddText(packet);
        AddPoint(position);
        foreach (Vector2 p in outline)
        {
            AddPoint(p);
        }
    }

    public override string ToString() => _hash.ToString("x16", CultureInfo.InvariantCulture);

    private void AddPoint(Vector2 p)
    {
        AddLong((long)MathF.Round(p.X * 1000f));
        AddLong((long)MathF.Round(p.Y * 1000f));
    }

    private void AddText(string text)
    {
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            AddByte(b);
        }

        AddByte(0);
    }

    private void AddLong(long v)
    {
        for (int i = 0; i < 8; i++)
        {
            AddByte((byte)(v >> (8 * i)));
        }
    }

    private void AddByte(byte b)
    {
        _hash ^= b;
        _hash *= Prime;
    }
}
