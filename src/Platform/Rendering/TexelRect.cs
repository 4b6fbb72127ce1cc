namespace Frostpeak.Platform.Rendering;

/// <summary>A rectangle of whole texels of a render target, from its bottom-left corner (GL's way round).</summary>
public readonly record struct TexelRect(int X, int Y, int Width, int Height)
{
    public static TexelRect Empty => default;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public TexelRect Union(TexelRect other)
    {
        if (IsEmpty)
        {
            return other;
        }

        if (other.IsEmpty)
        {
            return this;
        }

        int x0 = Math.Min(X, other.X);
        int y0 = Math.Min(Y, other.Y);
        int x1 = Math.Max(X + Width, other.X + other.Width);
        int y1 = Math.Max(Y + Height, other.Y + other.Height);
        return new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
