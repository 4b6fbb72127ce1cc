/*
 * Builds small courses from hand-made pieces and checks where the terrain manager puts the letter,
 * the score marks and the bones. Saved progress and scores go into the rig's store first, a helper
 * then lays out pieces of known height, and AssembleCourse does the placing. The results are read
 * back from the children of the terrain segments, found by name, and for the letter also from the
 * log. The expected heights follow from the piece sizes in the helpers, so changing those sizes
 * moves the joints the cases rely on.
 */
using System.Numerics;
using Frostpeak.Content.Terrain;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Time;

namespace Frostpeak.Content.Tests.Terrain;

public sealed class DecorationTests
{
    /// <summary>
    /// The hours of a case are counted back from this instant to give the stored time of the last
    /// word, so 24.0 stores noon of the day before.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    // letterPos bounds by mode and progress; hours since the last word; the authored value
    [Theory]
    [InlineData(false, 1, 0, 48.0, 0f, 20f, 99f)]     // endless, first letter: early
    [InlineData(false, 1, 2, 48.0, 0f, 100f, 199f)]   // endless, later letters: higher
    [InlineData(true, 3, 0, 48.0, 0f, 30f, 49f)]      // level 3: a multiple of 3
    [InlineData(true, 4, 0, 48.0, 0f, 0f, 0f)]        // level 4 keeps the authored 0: no letter
    [InlineData(true, 4, 0, 48.0, 7f, 7f, 7f)]        // …or the authored height
    [InlineData(false, 1, 0, 23.0, 0f, 0f, 0f)]       // the day is not out yet
    [InlineData(false, 1, 0, 23.0, 40f, 0f, 0f)]      // an authored height does not skip the day wait
    [InlineData(false, 1, 0, 24.0, 0f, 20f, 99f)]     // a whole day is enough
    public void TheLetterHeightFollowsModeProgressAndTheDayWait(bool levelMode, int level, int letter, double hours, float authored, float min, float max)
    {
        using TerrainRig rig = TerrainRig.Create(store: s =>
        {
            s.SetBool(PrefKeys.LevelMode, levelMode);
            s.SetInt(PrefKeys.Level, level);
            s.SetInt(PrefKeys.LetterUnlocked, letter);
            s.SetLong(PrefKeys.LastWordTime, FileTime.FromLocal(Now.AddHours(-hours)));
        });

        TerrainManager manager;
        using (rig.Engine.BeginConstruction())
        {
            // The authored height goes in with the initializer, and the checks read the field only
            // after the construction scope has closed, so they see the height the manager settled
            // on.
            manager = new GameObject(rig.Engine, "t").AddComponent(new TerrainManager { letterTemplate = "Letter", letterPos = authored });
        }

        Assert.InRange(manager.letterPos, min, max);
        // A chosen height must be a whole number as well as inside the inclusive range.
        Assert.Equal(MathF.Round(manager.letterPos), manager.letterPos);
    }

    [Theory]
    [InlineData(0, 0, "S")]     // "Sand"
    [InlineData(15, 5, "r")]    // "Danger"
    [InlineData(16, 0, null)]   // every word spelled
    [InlineData(2, 4, null)]    // "Gems" complete
    [InlineData(-1, 0, null)]
    public void TheLetterIsTheCurrentWordsNextCharacterOrNone(int word, int letter, string? expected)
    {
        using TerrainRig rig = TerrainRig.Create(store: s =>
        {
            s.SetInt(PrefKeys.WordUnlocked, word);
            s.SetInt(PrefKeys.LetterUnlocked, letter);
        });
        TerrainManager manager = LetterCourse(rig, TerrainType.Ice);

        manager.AssembleCourse();

        Transform? placed = manager.terrainSegments.SelectMany(p => p.Transform.Children).FirstOrDefault(c => c.Name == "Letter");
        // A missing letter makes the whole chain null, which matches the cases that expect none.
        // Letter indexes count from zero: index 5 of "Danger" is "r", while index 4 of "Gems" is
        // already past its end.
        Assert.Equal(expected, placed?.GameObject.GetComponentInChildren<TextLabel>(includeInactive: true)?.Text);
        Assert.Equal(expected != null, rig.LogLines.Any(l => l.Contains("PLACE LETTER, pos = ", StringComparison.Ordinal)));
        // The template is cleared by the assembly in each case, whether or not a letter was
        // placed.
        Assert.Null(manager.letterTemplate);
    }

    [Fact]
    public void TheLetterSkipsHazardPiecesAndStandsOutFromTheNextIceTop()
    {
        using TerrainRig rig = TerrainRig.Create();
        // The two start pieces climb 3 each, so the spikes begin at 6, already above the letter
        // height of 5. Spikes and danger rise 1 each and are passed over, which leaves the stone
        // at 8 as the first piece that can hold the letter.
        TerrainManager manager = LetterCourse(rig, TerrainType.Spikes, TerrainType.Danger, TerrainType.Stone);

        manager.AssembleCourse();

        TerrainPiece holder = manager.terrainSegments.Single(p => p.Transform.Children.Any(c => c.Name == "Letter"));
        Assert.Equal(TerrainType.Stone, holder.type);
        Transform letter = holder.Transform.Children.Single(c => c.Name == "Letter");
        Vector2[] o = holder.Outline;
        Vector3 mid = holder.Transform.TransformPoint(new Vector3((o[0] + o[1]) / 2f, 0f));
        // The first two outline points are the ends of one edge; the letter stands 0.6 from its
        // middle, compared to three decimals in world space.
        Assert.Equal(0.6f, Vector3.Distance(mid, letter.Position), 3);
        Assert.Contains(rig.LogLines, l => l.Contains("PLACE LETTER, pos = ", StringComparison.Ordinal) && l.EndsWith(", letter = S", StringComparison.Ordinal));
        Assert.True(holder.Transform.Position.Y > 5f);
    }

    /// <summary>
    /// The average is the total divided by the games in whole numbers: 124 / 4 gives 31 and 92 / 4
    /// gives 23. Rows with no games expect no average mark. The heights expected to be marked all
    /// lie below the course's end at 60 and off its joints, which fall on multiples of 10.
    /// </summary>
    [Theory]
    [InlineData(57, 43, 0, 0, "Best: 57|Last: 43")]
    [InlineData(57, 57, 0, 0, "Best: 57")]             // last equal to best: no Last mark
    [InlineData(57, 0, 0, 0, "Best: 57")]              // last 0: no "Last: 0"
    [InlineData(57, 33, 10, 4, "Average: 2|Best: 57|Last: 33")] // 10 / 4 truncates to 2
    [InlineData(57, 33, 124, 4, "Average: 31|Best: 57|Last: 33")]
    [InlineData(57, 31, 124, 4, "Best: 57|Last: 31")]  // average equal to last
    [InlineData(0, 23, 92, 4, "")]                       // no best: neither Best nor Last; average 23 equals last
    [InlineData(0, 0, 92, 4, "Average: 23")]
    public void ScoreMarksStandOnceAtEarlierResults(int best, int last, int total, int games, string expected)
    {
        using TerrainRig rig = TerrainRig.Create(store: s =>
        {
            s.SetInt(PrefKeys.BestScore, best);
            s.SetInt(PrefKeys.LastScore, last);
            s.SetInt(PrefKeys.TotalScore, total);
            s.SetInt(PrefKeys.GamesPlayedScore, games);
        });
        TerrainManager manager = MarkCourse(rig);

        manager.AssembleCourse();

        // Sorting makes the text independent of the order along the course. A mark placed twice
        // would appear twice in the joined string and fail the comparison.
        List<string> marks = Marks(manager).Select(m => m.Text).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, string.Join("|", marks));
    }

    [Fact]
    public void AMarkStandsInsideThePieceSpanningItsHeightNotOnAJoint()
    {
        using TerrainRig rig = TerrainRig.Create(store: s => s.SetInt(PrefKeys.BestScore, 57));
        TerrainManager manager = MarkCourse(rig);

        manager.AssembleCourse();

        (string text, TerrainPiece piece, Transform mark) = Marks(manager).Single();
        Vector2[] o = piece.Outline;
        Assert.Equal("Best: 57", text);
        // The first half of the outline runs from the piece's upper end down to its lower end, so
        // its last point must lie below 57 and point 0 above it.
        Assert.True(piece.Transform.TransformPoint(new Vector3(o[o.Length / 2 - 1], 0f)).Y < 57f);
        Assert.True(piece.Transform.TransformPoint(new Vector3(o[0], 0f)).Y > 57f);
        Assert.Equal(57f, mark.Position.Y, 3);
        Assert.Equal(0.7f, mark.Position.Z, 3);
        Assert.Equal(new Color(0.5f, 0.99f, 0.64f, 1f), mark.GameObject.GetComponentInChildren<TextLabel>(includeInactive: true)!.Color);
    }

    [Fact]
    public void AJointExactlyAtTheScoreTakesNoMark()
    {
        using TerrainRig rig = TerrainRig.Create(store: s => s.SetInt(PrefKeys.BestScore, 50));
        // The start piece and the next four end at exactly 50, so the score falls on the joint
        // between two pieces and neither may take the mark.
        TerrainManager manager = MarkCourse(rig);

        manager.AssembleCourse();

        Assert.Empty(Marks(manager));
    }

    [Fact]
    public void BonesLieOnSpikePiecesFromTheThirdPieceOn()
    {
        using TerrainRig rig = TerrainRig.Create();
        PieceData spikes = TerrainRig.Piece(TerrainType.Spikes, (1f, 0.5f), (1f, 0.5f), (1f, 0.5f));
        TerrainManager manager = rig.Container(0f, spikes, spikes, spikes, spikes, spikes, spikes);
        // A chance of 1 takes luck out of the test, so the two leading zeros can only come from
        // the position in the course.
        manager.bonesChance = 1f;

        manager.AssembleCourse();

        Assert.Equal(new[] { 0, 0, 1, 1, 1, 1 }, manager.terrainSegments.Select(p => p.Transform.Children.Count(c => c.Name == "Bones")));
    }

    private static List<(string Text, TerrainPiece Piece, Transform Mark)> Marks(TerrainManager manager)
    {
        // Only direct children of a segment are searched, and a mark without a text label would
        // throw here.
        return manager.terrainSegments
            .SelectMany(p => p.Transform.Children.Where(c => c.Name == "ScoreMark").Select(c => (c.GameObject.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text, p, c)))
            .ToList();
    }

    /// <summary>A start piece at height 0 and five pieces of 10 each: joints at 0, 10, 20 … 50, 60.</summary>
    private static TerrainManager MarkCourse(TerrainRig rig)
    {
        // The two slopes rise 4 and 6, which makes the 10 per piece.
        PieceData ten = TerrainRig.Piece(TerrainType.Ice, (3f, 4f), (3f, 6f));
        TerrainManager manager = rig.Container(0f, ten);
        rig.RegisterPacket("Terrain00", ten, ten, ten, ten, ten);
        return manager;
    }

    /// <summary>Two start pieces, then the given pieces, then ice, all well above the letter height of 5.</summary>
    private static TerrainManager LetterCourse(TerrainRig rig, params TerrainType[] types)
    {
        PieceData climb = TerrainRig.Piece(TerrainType.Ice, (2f, 3f));
        TerrainManager manager = rig.Container(0f, climb, climb);
        manager.letterTemplate = "Letter";
        // Set after the container has built the manager, and before the caller assembles the
        // course, so the letter tests work from a fixed height.
        manager.letterPos = 5f;
        // Each given piece rises 1 in two halves, and the closing ice piece gives the letter a
        // place even when all the given ones are hazards.
        var pieces = types.Select(t => TerrainRig.Piece(t, (1f, 0.5f), (1f, 0.5f))).Append(TerrainRig.Piece(TerrainType.Ice, (1f, 1f), (1f, 1f))).ToArray();
        rig.RegisterPacket("Terrain00", pieces);
        return manager;
    }
}
