using System.Numerics;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// The part of an image a fill shows, in the image's unit square (u, v in 0..1 from the lower-left).
/// A radial fill measures angles about the centre in that square, starting from the middle of the
/// origin side and sweeping clockwise or counter-clockwise as seen on screen.
/// </summary>
public static class ImageFill
{
    /// <summary>Whether the point of the unit square is shown.</summary>
    public static bool Contains(Vector2 uv, FillMethod method, FillOrigin origin, float amount, bool clockwise)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return false;
        }

        switch (method)
        {
            case FillMethod.Horizontal:
                return origin == FillOrigin.Right ? uv.X >= 1f - amount : uv.X <= amount;
            case FillMethod.Vertical:
                return origin == FillOrigin.Top ? uv.Y >= 1f - amount : uv.Y <= amount;
            default:
                if (amount >= 1f)
                {
                    return true;
                }

                Vector2 p = uv - new Vector2(0.5f, 0.5f);
                if (p.LengthSquared() < 1e-12f)
                {
                    return true;
                }

                float theta = MathF.Atan2(p.Y, p.X) * (180f / MathF.PI);
                return Swept(theta, origin, clockwise) <= amount * 360f;
        }
    }

    /// <summary>
    /// The shown part as a triangle fan in the unit square: the first point is the fan's centre,
    /// the rest run along the outline. Empty when nothing is shown.
    /// </summary>
    public static void BuildFan(FillMethod method, FillOrigin origin, float amount, bool clockwise, List<Vector2> fan)
    {
        fan.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }

        if (method != FillMethod.Radial360)
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (method == FillMethod.Horizontal)
            {
                if (origin == FillOrigin.Right)
                {
                    min.X = 1f - amount;
                }
                else
                {
                    max.X = amount;
                }
            }
            else if (origin == FillOrigin.Top)
            {
                min.Y = 1f - amount;
            }
            else
            {
                max.Y = amount;
            }

            fan.Add(min);
            fan.Add(new Vector2(max.X, min.Y));
            fan.Add(max);
            fan.Add(new Vector2(min.X, max.Y));
            return;
        }

        float start = StartAngle(origin);
        float sweep = amount * 360f;
        float sign = clockwise ? -1f : 1f;
        fan.Add(new Vector2(0.5f, 0.5f));
        fan.Add(OnSquare(start));

        // corners of the square sit at 45° + k·90°; add those the sweep passes
        for (int k = 0; k < 4; k++)
        {
            float corner = 45f + 90f * k;
            float along = Swept(corner, origin, clockwise);
            if (along > 0f && along < sweep)
            {
                InsertInOrder(fan, corner, origin, clockwise);
            }
        }

        fan.Add(OnSquare(start + sign * sweep));
    }

    /// <summary>How far (degrees, 0..360) the fill sweeps from its start to reach the angle.</summary>
    internal static float Swept(float thetaDegrees, FillOrigin origin, bool clockwise)
    {
        float start = StartAngle(origin);
        float d = clockwise ? start - thetaDegrees : thetaDegrees - start;
        d %= 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return d;
    }

    private static float StartAngle(FillOrigin origin) => origin switch
    {
        FillOrigin.Bottom => -90f,
        FillOrigin.Right => 0f,
        FillOrigin.Top => 90f,
        _ => 180f,
    };

    /// <summary>The point of the unit square's outline in that direction from the centre.</summary>
    private static Vector2 OnSquare(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        Vector2 p = new Vector2(0.5f, 0.5f) + d * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }

    private static void InsertInOrder(List<Vector2> fan, float corner, FillOrigin origin, bool clockwise)
    {
        float along = Swept(corner, origin, clockwise);
        Vector2 point = OnSquare(corner);
        int at = fan.Count;
        for (int i = 2; i < fan.Count; i++)
        {
            Vector2 p = fan[i] - new Vector2(0.5f, 0.5f);
            float theta = MathF.Atan2(p.Y, p.X) * (180f / MathF.PI);
            if (Swept(theta, origin, clockwise) > along)
            {
                at = i;
                break;
            }
        }

        fan.Insert(at, point);
    }
}
