/*
 * Exercises TerrainManager, which turns a container's own pieces and registered packets into one
 * joined course. TerrainRig supplies the engine, the container and the stored settings; the
 * settings are given when the rig is created, and packets are registered before AssembleCourse
 * looks for them. Most tests then read terrainSegments, the manager's list of pieces from the
 * start upwards, or the children hung on those pieces. Others hand over a packet or a loose piece
 * directly, or run the pass that wakes and drops pieces by height.
 */
using System.Numerics;
using Frostpeak.Content.Terrain;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Tests.Terrain;

public sealed class TerrainManagerTests
{
    /// <summary>
    /// Used where a test is about order, names or counts and the slope itself hardly matters.
    /// </summary>
    private static readonly PieceData Ramp = TerrainRig.Piece(TerrainType.Ice, (2f, 1.3f), (1.5f, 0.9f));

    [Fact]
    public void PiecesJoinEndToEndAndTheirUndersidesAreWelded()
    {
        using TerrainRig rig = TerrainRig.Create();
        TerrainPiece? first = null;
        TerrainManager manager = rig.Container(0f, TerrainRig.Piece(TerrainType.Stone, (3f, 0.4f)));
        first = manager.GetComponentsInChildren<TerrainPiece>(includeInactive: true)[0];
        // Moved off the origin before assembly, so the test shows that the course grows from
        // wherever its first piece stands and does not reset it.
        first.Transform.Position = new Vector3(-4f, 2.5f, 0f);
        rig.RegisterPacket("Terrain00", Ramp, TerrainRig.Piece(TerrainType.Stone, (1f, 2f)));

        manager.AssembleCourse();

        List<TerrainPiece> s = manager.terrainSegments;
        // One piece comes from the container and two from the packet.
        Assert.Equal(3, s.Count);
        Assert.Equal(new Vector3(-4f, 2.5f, 0f), s[0].Transform.Position);
        for (int i = 1; i < s.Count; i++)
        {
            // With six points, index 0 is the upper end of the top, 2 its lower end, 3 the first
            // point of the underside and 5 the last. Each piece's pair 2 and 3 must meet the pair
            // 0 and 5 of the piece below.
            Vector2[] below = s[i - 1].Outline;
            Vector2[] mine = s[i].Outline;
            // Outlines are local to their piece, so both sides of the seam are taken to world
            // space before they are compared.
            Vector3 upperEnd = s[i - 1].Transform.TransformPoint(new Vector3(below[0], 0f));
            Vector3 lowerEnd = s[i].Transform.TransformPoint(new Vector3(mine[mine.Length / 2 - 1], 0f));
            Vector3 lastUnder = s[i - 1].Transform.TransformPoint(new Vector3(below[^1], 0f));
            Vector3 firstUnder = s[i].Transform.TransformPoint(new Vector3(mine[mine.Length / 2], 0f));
            Assert.True(Vector3.Distance(upperEnd, lowerEnd) < 1e-4f, $"piece {i}: surface gap {upperEnd} to {lowerEnd}");
            Assert.True(Vector3.Distance(lastUnder, firstUnder) < 1e-4f, $"piece {i}: underside gap {lastUnder} to {firstUnder}");
            // The packet's pieces must have moved under the manager, since the packet object that
            // brought them does not stay.
            Assert.Same(manager.Transform, s[i].Transform.Parent);
        }
    }

    /// <summary>
    /// With nothing in the stream there is no upper end to join the first piece to. Both pieces
    /// must still be taken in, and only the emptied packet object may go.
    /// </summary>
    [Fact]
    public void APacketOnAnEmptyStreamKeepsItsFirstPiece()
    {
        using TerrainRig rig = TerrainRig.Create();
        TerrainManager manager = rig.Container();
        rig.RegisterPacket("Solo", Ramp, Ramp);
        GameObject packet = rig.Engine.Templates.Instantiate("Solo")!;

        manager.AddTerrainPacket(packet);
        // Exists is read after a host step, so the check sees the state the next frame would have.
        rig.Host.Step();

        Assert.Equal(2, manager.terrainSegments.Count);
        Assert.All(manager.terrainSegments, p => Assert.True(p.Exists));
        Assert.Same(manager.Transform, manager.terrainSegments[0].Transform.Parent);
        Assert.False(packet.Exists);
    }

    [Fact]
    public void NonPieceChildrenOfAPacketAreDiscarded()
    {
        using TerrainRig rig = TerrainRig.Create();
        TerrainManager manager = rig.Container(0f, Ramp);
        manager.AssembleCourse();
        rig.RegisterPacket("Mixed", Ramp);
        GameObject packet = rig.Engine.Templates.Instantiate("Mixed")!;
        var stray = new GameObject(rig.Engine, "stray", packet.Transform);

        manager.AddTerrainPacket(packet);
        rig.Host.Step();

        // The container's piece and the packet's single ramp. The stray object was a child of the
        // packet too, but must not be counted as a segment.
        Assert.Equal(2, manager.terrainSegments.Count);
        Assert.False(stray.Exists);
    }

    /// <summary>
    /// The container holds two pieces and the packet one, which makes the packet's piece the third.
    /// That is the smallest course that shows both sides of the rule.
    /// </summary>
    [Fact]
    public void DecorationsStartWithTheThirdPieceButScoreMarksDoNot()
    {
        using TerrainRig rig = TerrainRig.Create(store: s =>
        {
            s.SetInt(PrefKeys.BestScore, 1);
        });
        var low = TerrainRig.Piece(TerrainType.Spikes, (2f, 1f), (2f, 1f));
        TerrainManager manager = rig.Container(1f, low, low);
        // The height is set before assembly because the score mark for a best score of 1 depends
        // on where the pieces lie.
        manager.GetComponentsInChildren<TerrainPiece>(includeInactive: true)[0].Transform.Position = new Vector3(0f, 0.5f, 0f);
        rig.RegisterPacket("Terrain00", low);

        manager.AssembleCourse();

        List<TerrainPiece> s = manager.terrainSegments;
        static int Count(TerrainPiece p, string name) => p.Transform.Children.Count(c => c.Name == name);
        Assert.Equal(1, Count(s[0], "ScoreMark"));
        // Bones are counted here but not below: the first two pieces must have no decoration of
        // any kind, while the third must have exactly one tree or rock.
        Assert.All(s.Take(2), p => Assert.Equal(0, Count(p, "Tree") + Count(p, "Rock") + Count(p, "Bones")));
        Assert.Equal(1, Count(s[2], "Tree") + Count(s[2], "Rock"));
    }

    /// <summary>
    /// The rows cover a group larger than the limit of five, one smaller than it, and one with no
    /// packets, which must be passed over without trouble.
    /// </summary>
    [Theory]
    [InlineData(8, 5)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void AnEndlessGroupGivesAtMostFivePacketsInRandomOrder(int authored, int used)
    {
        var orders = new HashSet<string>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using TerrainRig rig = TerrainRig.Create(seed);
            TerrainManager manager = rig.Container(0f, Ramp);
            for (int k = 0; k < authored; k++)
            {
                rig.RegisterPacket($"Terrain0{k}", Ramp);
            }

            // Two pieces in the next group's packet put its name in the list twice, which shows
            // where group 0 ends.
            rig.RegisterPacket("Terrain10", Ramp, Ramp);

            manager.AssembleCourse();

            // The first segment is the container's own ramp and belongs to no packet under test.
            // Each group 0 packet has one piece, so counting names below counts packets.
            List<string> packets = manager.terrainSegments.Skip(1).Select(p => p.PacketName).ToList();
            List<string> group0 = packets.Where(p => p.StartsWith("Terrain0", StringComparison.Ordinal)).ToList();
            Assert.Equal(used, group0.Count);
            // No packet may be drawn twice within the group.
            Assert.Equal(used, group0.Distinct().Count());
            // Only Terrain10 may follow the drawn packets, so the groups stay in order although
            // the packets inside group 0 are shuffled.
            Assert.Equal(new[] { "Terrain10", "Terrain10" }, packets.Skip(used));
            orders.Add(string.Join(",", group0));
        }

        // With fewer than two packets there is just one order, so only the larger rows can be
        // asked to vary between the six seeds.
        Assert.True(used < 2 || orders.Count > 1, "every seed gave the same order");
    }

    /// <summary>
    /// Level 90 falls back to Level7, the highest plain level registered here, and level 0 to
    /// Level1. The maximum of 50 or 81 depends on the chosen series and not on how many packets
    /// exist.
    /// </summary>
    [Theory]
    [InlineData(false, 7, "Level7", 50, null)]
    [InlineData(true, 12, "eLevel12", 81, null)]
    [InlineData(false, 90, "Level7", 50, "level packet Level90 does not exist; using Level7")]
    [InlineData(false, 0, "Level1", 50, "level packet Level0 does not exist; using Level1")]
    public void LevelModeLoadsTheStoredLevelsPacket(bool newLevels, int level, string expected, int maxLevel, string? line)
    {
        using TerrainRig rig = TerrainRig.Create(store: s =>
        {
            s.SetBool(PrefKeys.LevelMode, true);
            s.SetBool(PrefKeys.ConfigNewLevels, newLevels);
            s.SetInt(PrefKeys.Level, level);
        });
        // The numbers leave a gap after 3, so the fallback to Level7 cannot come from counting
        // packets. eLevel12 belongs to the other series and must not be picked for plain level 90.
        foreach (string name in new[] { "Level1", "Level2", "Level3", "Level7", "eLevel12" })
        {
            rig.RegisterPacket(name, Ramp);
        }

        TerrainManager manager = rig.Container(0f, Ramp);
        manager.AssembleCourse();

        Assert.Equal(expected, manager.terrainSegments[^1].PacketName);
        Assert.Equal(maxLevel, GlobalValues.Of(rig.Engine).maxLevel);
        // A null line means the row makes no claim about the log.
        if (line != null)
        {
            Assert.Contains(rig.LogLines, l => l.Contains(line, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The label is the level after this one, 12 giving 13, and there is none on 81 of 81 or 50 of
    /// 50. The 49 row guards the edge: the last level is still announced.
    /// </summary>
    [Theory]
    [InlineData(true, 12, 81, "13")]
    [InlineData(true, 81, 81, null)]
    [InlineData(false, 50, 50, null)]
    [InlineData(false, 49, 50, "50")]
    public void TheFinishFlagShowsTheNextLevelUnlessItIsTheLast(bool newLevels, int level, int maxLevel, string? label)
    {
        using TerrainRig rig = TerrainRig.Create(store: s =>
        {
            s.SetBool(PrefKeys.LevelMode, true);
            s.SetBool(PrefKeys.ConfigNewLevels, newLevels);
            s.SetInt(PrefKeys.Level, level);
        });
        var flag = new[] { new PlaceholderData(PlaceholderKind.FinishFlag, new Vector2(1f, 1f), 0f) };
        rig.RegisterPacket((newLevels ? "eLevel" : "Level") + level, Ramp, TerrainRig.Piece(TerrainType.Ice, flag, (2f, 0.3f)));
        TerrainManager manager = rig.Container(0f, Ramp);

        manager.AssembleCourse();
        rig.Host.Step();

        TerrainPiece top = manager.terrainSegments[^1];
        Transform finish = top.Transform.Children.Single(c => c.Name == "FinishFlag");
        Assert.Equal(maxLevel, GlobalValues.Of(rig.Engine).maxLevel);
        // The flag's piece must be active after the step, or the finish would be hidden on a tall
        // course.
        Assert.True(top.GameObject.ActiveSelf, "the finish piece stays awake");
        Assert.Equal(0.8f, finish.Position.Z, 4);
        // The placeholder only marks the spot and must be gone once the real flag stands there.
        Assert.DoesNotContain(top.Transform.Children, c => c.GameObject.GetComponent<TerrainPlaceholder>() != null);
        // Inactive children are searched as well, so a label that was merely switched off would
        // still fail the rows that expect none.
        Assert.Equal(label, finish.GameObject.GetComponentInChildren<TextLabel>(includeInactive: true)?.Text);
    }

    [Theory]
    [InlineData(true, "StartFlag")]
    [InlineData(false, null)]
    public void TheStartFlagStandsOnlyInLevelMode(bool levelMode, string? expected)
    {
        using TerrainRig rig = TerrainRig.Create(store: s =>
        {
            s.SetBool(PrefKeys.LevelMode, levelMode);
            s.SetInt(PrefKeys.Level, 4);
        });
        var flag = new[] { new PlaceholderData(PlaceholderKind.StartFlag, new Vector2(0.5f, 0.2f), 0f) };
        TerrainManager manager = rig.Container(0f, TerrainRig.Piece(TerrainType.Stone, flag, (3f, 0.4f)));

        manager.AssembleCourse();
        rig.Host.Step();

        TerrainPiece start = manager.terrainSegments[0];
        Assert.Equal(expected, start.Transform.Children.SingleOrDefault(c => c.Name == "StartFlag")?.Name);
        // The placeholder goes in both modes, even when no flag takes its place.
        Assert.DoesNotContain(start.Transform.Children, c => c.GameObject.GetComponent<TerrainPlaceholder>() != null);
        if (levelMode)
        {
            // The start flag shows the level being played, whereas the finish flag shows the one
            // after it.
            Assert.Equal("4", start.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);
        }
    }

    /// <summary>
    /// The first two rows land on midpoints: (2, 1.3) and (1, 0) give (1.5, 0.65), and (1, 0) and
    /// (0, -0.5) give (0.5, -0.25). The second gem's x moves from 0.4 to 0.5, so it is not simply
    /// dropped straight onto the surface.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.6f, 1.5f, 0.65f)]    // between top points 0 and 1: onto the middle of that segment
    [InlineData(0.4f, -0.3f, 0.5f, -0.25f)]  // between top points 1 and 2
    [InlineData(1.5f, 1.6f, 1.5f, 1.6f)]     // above every point: nothing to snap to, left where authored
    public void AGemSnapsBetweenTheNearestPointsBelowAndAbove(float x, float y, float snappedX, float snappedY)
    {
        using TerrainRig rig = TerrainRig.Create();
        var gem = new[] { new PlaceholderData(PlaceholderKind.Gem, new Vector2(x, y), 0f) };
        // Built point by point, since the expected positions are worked out from these exact
        // outline corners.
        PieceData piece = new(TerrainType.Ice, false, Vector2.Zero,
            new[] { new Vector2(2f, 1.3f), new Vector2(1f, 0f), new Vector2(0f, -0.5f), new Vector2(0f, -5f), new Vector2(1f, -5f), new Vector2(2f, -5f) },
            gem, Array.Empty<ObjectData>());
        TerrainManager manager = rig.Container(0f, piece);

        manager.AssembleCourse();

        TerrainPiece p = manager.terrainSegments[0];
        Assert.NotNull(p.gem);
        // The local position is compared because the outline's points are local to the piece as
        // well.
        Vector3 at = p.gem!.Transform.LocalPosition;
        Assert.Equal(snappedX, at.X, 3);
        Assert.Equal(snappedY, at.Y, 3);
    }

    [Fact]
    public void StreamWakesBelowTwelveAboveAndDropsPastThirteenBelow()
    {
        using TerrainRig rig = TerrainRig.Create();
        TerrainManager manager = rig.Container();
        // Two pairs straddle the limits: -13.1 is dropped and -13 kept, 11.9 is awake and 12
        // asleep.
        float[] heights = { -13.1f, -13f, 0f, 11.9f, 12f };
        foreach (float h in heights)
        {
            manager.AddTerrainPiece(Loose(rig, h));
        }

        // pieces keep the heights they were given: place them after the joins
        for (int i = 0; i < heights.Length; i++)
        {
            manager.terrainSegments[i].Transform.Position = new Vector3(3f * i, heights[i], 0f);
        }

        // Called directly, so one pass runs on exactly these heights without waiting for the
        // stream's own timing.
        manager.Pass();
        rig.Host.Step();

        // Rounding takes out float noise. The dropped piece must be missing from the list and the
        // others must keep their order.
        Assert.Equal(new[] { -13f, 0f, 11.9f, 12f }, manager.terrainSegments.Select(p => MathF.Round(p.Transform.Position.Y, 2)));
        // A piece at 12 stays in the list but inactive, as it can still be woken later; only
        // pieces too far below are removed.
        Assert.Equal(new[] { true, true, true, false }, manager.terrainSegments.Select(p => p.GameObject.ActiveSelf));
    }

    [Fact]
    public void GameOverStopsTheStream()
    {
        using TerrainRig rig = TerrainRig.Create();
        TerrainManager manager = rig.Container(0f, Ramp);
        manager.AssembleCourse();
        rig.Host.StepSeconds(0.5);
        // Read just before the game ends, so that later passes would show as a difference.
        int passes = manager.Passes;

        manager.GameOver();
        rig.Host.StepSeconds(1);

        // Without this, a stream that had never run would satisfy the last check.
        Assert.True(passes >= 2);
        Assert.Equal(passes, manager.Passes);
    }

    /// <summary>
    /// Makes a piece that belongs to no packet. The height serves only as part of the object's
    /// name; the caller sets the real position after adding, because joining moves the piece.
    /// </summary>
    private static TerrainPiece Loose(TerrainRig rig, float y)
    {
        var go = new GameObject(rig.Engine, $"piece {y}");
        PieceData data = TerrainRig.Piece(TerrainType.Ice, (1f, 0.5f));
        return PacketBuilder.BuildPiece(rig.Engine, go.Transform, "loose", 0, data, 0);
    }
}
