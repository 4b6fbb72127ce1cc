/*
 * Turns stored scores into labelled objects standing on the slope. TerrainManager calls Place for
 * each appended piece with at least 4 outline points, after joining it to the stream, so the world
 * heights of its ends are settled. Place takes a score directly as a world Y and, where it fits,
 * sets the manager's placed flag and hands over to Mark, which builds, positions and colours the
 * copy. The flags live on the manager, so each stream keeps its own.
 */
using System.Globalization;
using System.Numerics;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Terrain;

/// <summary>
/// The Best, Last and Average marks: each stands once per run at the height of the player's earlier
/// result, on the piece whose surface spans that height (strictly inside, so a joint takes none).
/// </summary>
internal static class ScoreMarks
{
    public static readonly Color BestTint = new(0.5f, 0.99f, 0.64f, 1f);
    public static readonly Color AverageTint = new(0.19f, 0.95f, 1f, 1f);

    public static void Place(TerrainManager manager, TerrainPiece piece, Vector3 centre)
    {
        if (manager.scoreMarkTemplate == null)
        {
            return;
        }

        Engine engine = manager.Engine;
        Vector2[] p = piece.Outline;
        // Point 0 is the surface's upper end and point N/2 − 1 its lower one; with 8 outline
        // points that is p[3].
        float low = piece.Transform.TransformPoint(new Vector3(p[p.Length / 2 - 1], 0f)).Y;
        float high = piece.Transform.TransformPoint(new Vector3(p[0], 0f)).Y;
        bool Falls(int v) => low < v && v < high;

        int best = engine.Store.GetInt(PrefKeys.BestScore);
        int last = engine.Store.GetInt(PrefKeys.LastScore);
        if (!manager.placedBest && best >= 1 && Falls(best))
        {
            // Set before Mark, so a template that fails to build costs one warning and is not
            // tried again on later pieces.
            manager.placedBest = true;
            Mark(manager, piece, centre, best, "Best: ", BestTint);
        }

        // a last score of 0 is no result worth marking
        if (!manager.placedLast && last != best && best >= 1 && last >= 1 && Falls(last))
        {
            manager.placedLast = true;
            Mark(manager, piece, centre, last, "Last: ", null);
        }

        int games = engine.Store.GetInt(PrefKeys.GamesPlayedScore);
        if (!manager.placedAverage && games >= 1)
        {
            // Whole-number division: a total of 100 over 3 games gives 33. The games check above
            // keeps the divisor from being zero.
            int avg = engine.Store.GetInt(PrefKeys.TotalScore) / games;
            if (avg >= 1 && avg != last && avg != best && Falls(avg))
            {
                manager.placedAverage = true;
                Mark(manager, piece, centre, avg, "Average: ", AverageTint);
            }
        }
    }

    private static void Mark(TerrainManager manager, TerrainPiece piece, Vector3 centre, int v, string prefix, Color? tint)
    {
        GameObject? mark = manager.Engine.Templates.Instantiate(manager.scoreMarkTemplate!);
        if (mark == null)
        {
            manager.Engine.Log.Warning($"{manager}: score mark template {manager.scoreMarkTemplate} is missing; no {prefix.TrimEnd(':', ' ')} mark");
            return;
        }

        mark.Transform.SetParent(piece.Transform, keepWorld: false);
        // Set after parenting and in world space, so v stays a world height wherever the piece
        // sits; only X comes from centre.
        mark.Transform.Position = new Vector3(centre.X + 0.5f, v, 0.7f);
        mark.Transform.Rotation = Quaternion.Identity;
        TextLabel? label = mark.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (label != null)
        {
            label.Text = prefix + v.ToString(CultureInfo.InvariantCulture);
        }

        if (tint is Color c)
        {
            MeshRenderer? renderer = mark.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            if (renderer != null)
            {
                renderer.Material.Color = c;
            }

            if (label != null)
            {
                label.Color = c;
            }
        }
    }
}
