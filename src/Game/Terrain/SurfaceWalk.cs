using System.Numerics;

namespace Frostpeak.Game.Terrain;

/// <summary>
/// The walk down a piece's top surface that places spikes, ice rocks and broken icicles: from point 0
/// in steps of a fixed length, carried over the joints, until the surface's lower end. The walk goes
/// by length along each segment, not by height, so a level or rising segment still ends; a step cap
/// bounds it whatever the outline.
/// </summary>
public static class SurfaceWalk
{
    /// <summary>Nothing is placed this close above the surface's lower end.</summary>
    public const float EndMargin = 0.1f;

    /// <summary>Upper bound on steps of one walk, far above any authored surface.</summary>
    public const int MaxSteps = 4000;

    /// <summary>
    /// The places along the top surface (outline points 0 .. N/2 − 1) where an object may stand, each
    /// with the walking direction there. Empty for an outline of fewer than 4 points or a step ≤ 0.
    /// </summary>
    public static List<(Vector2 Position, Vector2 Direction)> Places(IReadOnlyList<Vector2> outline, float step)
    {
        var places = new List<(Vector2, Vector2)>();
        int n = outline.Count;
        if (n < 4 || !(step > 0f) || !float.IsFinite(step))
        {
            return places;
        }

        int last = n / 2 - 1;
        float lowEnd = outline[last].Y;
        Vector2 w = outline[0];
        int i = 0;
        float along = 0f;
        for (int steps = 0; steps < MaxSteps; steps++)
        {
            if (w.Y <= lowEnd || i >= last)
            {
                break;
            }

            Vector2 segment = outline[i + 1] - outline[i];
            float length = segment.Length();
            if (length < 1e-6f)
            {
                i++;
                along = 0f;
                w = outline[i];
                steps--;
                continue;
            }

            Vector2 dir = segment / length;
            along += step;
            w = outline[i] + dir * along;

            // past the next point: carry the rest of the step onto the next segment
            while (along >= length - 1e-5f)
            {
                float rest = along - length;
                i++;
                if (i >= last)
                {
                    break;
                }

                segment = outline[i + 1] - outline[i];
                length = segment.Length();
                dir = length < 1e-6f ? dir : segment / length;
                along = rest;
                w = outline[i] + dir * along;
            }

            if (i >= last)
            {
                break;
            }

            if (w.Y - EndMargin > lowEnd)
            {
                places.Add((w, dir));
            }
        }

        return places;
    }
}
