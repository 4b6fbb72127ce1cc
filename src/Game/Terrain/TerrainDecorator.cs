/*
 * Adds scenery and the letter pickup to pieces as the stream grows. TerrainManager calls
 * TreeOrRock, then Letter outside caves, then Bones, once the stream holds three pieces and the
 * outline has at least 4 points; the piece is already joined, so world positions hold. The random
 * draws come from the same engine source that picks endless packets, and decoration runs between
 * those picks, so adding, removing or reordering a draw here shifts later picks too. The letter's
 * state lives on the manager: clearing letterPos and letterTemplate ends the search.
 */
using System.Globalization;
using System.Numerics;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Terrain;

/// <summary>
/// Dresses a freshly appended piece: a tree or a rock beside the slope (a cave prop inside caves),
/// the run's one letter of the word challenge, and bones on spike pieces. Placement only: none of
/// these objects has behaviour here.
/// </summary>
internal static class TerrainDecorator
{
    public static void TreeOrRock(TerrainManager manager, TerrainPiece piece, Vector3 centre)
    {
        Engine engine = manager.Engine;
        IRandomSource random = engine.Random;
        if (!(random.Value < manager.treeChance))
        {
            return;
        }

        Vector2[] p = piece.Outline;
        // Runs from the surface's lower end to its upper end; (-e.Y, e.X) below is this vector
        // turned a quarter, so it stands square to the slope.
        Vector2 e = p[0] - p[p.Length / 2 - 1];
        if (piece.cave)
        {
            CaveProp(manager, piece, centre, e, random);
            return;
        }

        bool tree = random.Range(0, 2) == 1;
        float d = random.Range(0, 2) == 1 ? -1.1f : 1.1f;
        string? template = tree ? manager.treeTemplate : manager.rockTemplate;
        GameObject? copy = Instantiate(manager, template, tree ? "tree" : "rock");
        if (copy == null)
        {
            return;
        }

        Transform t = copy.Transform;
        // Both kinds use these two draws; the rock branch then sets its own position with two
        // more.
        t.Position = centre + new Vector3(0f, 0f, d) + new Vector3(random.Range(1.1f, 1.6f), 0f, 0f) + new Vector3(0f, random.Range(-1.6f, 1.6f), 0f);
        if (tree)
        {
            float u3 = random.Range(7.7f, 9.9f);
            // The target lies square to the slope, raised by 9 and pushed out to the tree's own
            // side: d = -1.1 with u3 = 8 gives -8.8 in Z.
            t.LookAt(t.Position + new Vector3(-e.Y, e.X + 9f, d * u3), Vector3.UnitY);
            Transform? first = t.GetChild(0);
            // Drawn outside the null check, so the number of draws does not depend on the template
            // having a child.
            int k = random.Range(-180, 180);
            if (first != null)
            {
                first.LocalRotation = MathUtil.Euler(0f, 0f, k);
            }

            float u = d < 0f ? random.Range(0.3f, 0.9f) : random.Range(0.7f, 1.4f);
            t.LocalScale = new Vector3(u);
        }
        else
        {
            // Z is the same for either sign of d: 0.4 - 1.1 = -0.7.
            t.Position = centre + new Vector3(0f, 0f, 0.4f - MathF.Abs(d)) + new Vector3(random.Range(1.7f, 2.2f), 0f, 0f) + new Vector3(0f, random.Range(-1.6f, 1.6f), 0f);
            t.Rotation = MathUtil.Euler(random.Range(-180, 180), random.Range(-180, 180), random.Range(-180, 180));
            t.LocalScale = new Vector3(random.Range(0.4f, 0.8f));
        }

        // Parented last with the world pose kept, since everything above was set in world space.
        t.SetParent(piece.Transform, keepWorld: true);
    }

    public static void Letter(TerrainManager manager, TerrainPiece piece)
    {
        if (manager.letterTemplate == null || !(manager.letterPos > 0f))
        {
            return;
        }

        float height = piece.Transform.Position.Y;
        // With letterPos 120, a piece whose origin is at 118 is passed over, and so is a spike
        // piece at 124; the letter waits for the next ice or stone piece above 120.
        if (!(manager.letterPos < height) || piece.type is not (TerrainType.Ice or TerrainType.Stone))
        {
            return;
        }

        Engine engine = manager.Engine;
        string? letter = CurrentLetter(engine);
        if (letter == null)
        {
            // every word spelled, or the current word complete: nothing to place this run
            manager.letterPos = 0f;
            manager.letterTemplate = null;
            return;
        }

        engine.Log.Info("PLACE LETTER, pos = " + height.ToString(CultureInfo.InvariantCulture) + ", letter = " + letter);
        Vector2[] p = piece.Outline;
        Vector2 n = Vector2.Normalize(p[0] - p[1]);
        // The top segment's direction turned a quarter counter-clockwise: (0.6, 0.8) becomes
        // (-0.8, 0.6). It serves as both the lift off the surface and the letter's upright.
        var q = new Vector2(-n.Y, n.X);
        GameObject? copy = Instantiate(manager, manager.letterTemplate, "letter");
        if (copy != null)
        {
            Vector3 mid = piece.Transform.TransformPoint(new Vector3((p[0] + p[1]) / 2f, 0f));
            copy.Transform.SetParent(piece.Transform, keepWorld: false);
            copy.Transform.Position = mid + new Vector3(q.X, q.Y, 0f) * 0.6f;
            // The 90 degrees come off because the letter's own Y axis must follow q: q = (0, 1)
            // has an angle of 90 and needs no rotation.
            copy.Transform.Rotation = MathUtil.Euler(0f, 0f, MathF.Atan2(q.Y, q.X) * MathUtil.Rad2Deg - 90f);
            TextLabel? label = copy.GetComponentInChildren<TextLabel>(includeInactive: true);
            if (label != null)
            {
                label.Text = letter;
            }
        }

        // Cleared even when the copy failed, so a missing template is reported once and not for
        // each later piece.
        manager.letterPos = 0f;
        manager.letterTemplate = null;
    }

    /// <summary>Character "letterUnlocked" of word "wordUnlocked", or none when either index is outside its word or list.</summary>
    public static string? CurrentLetter(Engine engine)
    {
        string[]? words = GlobalValues.Of(engine).GetInstance().words;
        int word = engine.Store.GetInt(PrefKeys.WordUnlocked);
        int letter = engine.Store.GetInt(PrefKeys.LetterUnlocked);
        if (words == null || word < 0 || word >= words.Length || words[word] == null)
        {
            return null;
        }

        // An index equal to the word's length means the word is complete: in a word of 4, index 3
        // gives the last letter and 4 gives null.
        return letter >= 0 && letter < words[word].Length ? words[word][letter].ToString() : null;
    }

    public static void Bones(TerrainManager manager, TerrainPiece piece)
    {
        Engine engine = manager.Engine;
        // Drawn before the type check, so a piece of any type uses up one value.
        float r2 = engine.Random.Value;
        if (piece.type != TerrainType.Spikes || !(manager.bonesChance > r2))
        {
            return;
        }

        GameObject? copy = Instantiate(manager, manager.bonesTemplate, "bones");
        if (copy == null)
        {
            return;
        }

        copy.Transform.SetParent(piece.Transform, keepWorld: false);
        Vector2[] p = piece.Outline;
        int half = p.Length / 2;
        // With 8 outline points half is 4 and j is 1 or 2, which picks segment 0-1 or 1-2. With 4
        // points j is 1 and nothing is drawn.
        int j = half - 1 > 1 ? engine.Random.Range(1, half - 1) : 1;
        Vector2 mid = (p[j] + p[j - 1]) / 2f;
        copy.Transform.LocalPosition = new Vector3(mid, 0f) + new Vector3(0f, 0f, -0.4f);
        Vector2 v = p[j - 1] - p[j];
        // Multiplied onto the template's own rotation, so its authored pose is kept and tilted
        // along the segment.
        copy.Transform.LocalRotation *= MathUtil.Euler(0f, 0f, MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg);
        Transform? first = copy.Transform.GetChild(0);
        int a = engine.Random.Range(-180, 180);
        int b = engine.Random.Range(-28, 28);
        if (first != null)
        {
            first.LocalRotation = MathUtil.Euler(0f, a, b);
        }
    }

    private static void CaveProp(TerrainManager manager, TerrainPiece piece, Vector3 centre, Vector2 e, IRandomSource random)
    {
        // One draw decides depth, sideways shift, facing and scale together: 1 stands at Z -3.8
        // and faces further negative, 0 stands at 1.1 and faces positive with some scatter.
        int v = random.Range(0, 2);
        float d = v == 1 ? -3.8f : 1.1f;
        float s = v == 1 ? random.Range(1.05f, 1.1f) : random.Range(0.1f, 0.3f);
        GameObject? copy = Instantiate(manager, manager.treeTemplate, "cave prop");
        if (copy == null)
        {
            return;
        }

        Transform t = copy.Transform;
        t.Position = centre + new Vector3(0f, 0f, d) + new Vector3(s, 0f, 0f) + new Vector3(0f, random.Range(-1.6f, 1.6f), 0f);
        Vector3 offset;
        if (v == 1)
        {
            offset = new Vector3(-e.Y, e.X, -random.Range(0.7f, 1.1f));
        }
        else
        {
            float a = random.Range(-1f, 1f);
            float b = random.Range(-1f, 1f);
            offset = new Vector3(a - e.Y, e.X + b, random.Range(0.7f, 1.5f));
        }

        t.LookAt(t.Position + offset, Vector3.UnitY);
        Transform? first = t.GetChild(0);
        int k1 = random.Range(-180, 180);
        if (first != null)
        {
            first.LocalRotation = MathUtil.Euler(0f, 0f, k1);
        }

        t.LocalScale = new Vector3(v == 1 ? random.Range(0.8f, 0.98f) : random.Range(0.7f, 1.4f));
        int k2 = random.Range(-180, 180);
        if (first != null)
        {
            first.LocalRotation = MathUtil.Euler(0f, 0f, k2);
            // Only the prop at Z 1.1 is stretched: a child scale of (1, 1, 1) becomes (1, 1, 1.5).
            if (d > 0f)
            {
                Vector3 scale = first.LocalScale;
                first.LocalScale = new Vector3(scale.X, scale.Y, scale.Z + 0.5f);
            }
        }

        t.SetParent(piece.Transform, keepWorld: true);
    }

    /// <summary>
    /// Null covers both an unset template name and one that fails to build; either is logged here,
    /// so callers just return or skip.
    /// </summary>
    private static GameObject? Instantiate(TerrainManager manager, string? template, string what)
    {
        GameObject? copy = template == null ? null : manager.Engine.Templates.Instantiate(template);
        if (copy == null)
        {
            manager.Engine.Log.Warning($"{manager}: {what} template {template ?? "(none)"} is missing; nothing placed");
        }

        return copy;
    }
}
