/*
 * Runs the terrain lab scene headless and checks how a course is put together, streamed around the
 * climber and climbed. Each test goes through Load, which fills a memory store, starts a host on a
 * given seed, registers the templates, loads the scene and takes one step. The test then reads the
 * main stream's TerrainManager, directly or through the dictionary that Report has it fill. The
 * seed and the stored preferences decide the course, so both must be in place before the scene
 * loads. Each test holds its own host in a using declaration, so no state passes between tests.
 */
using Frostpeak.Content.Characters;
using Frostpeak.Content.Labs;
using Frostpeak.Content.Templates;
using Frostpeak.Content.Terrain;
using Frostpeak.Content.Terrain.Models;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Store;

namespace Frostpeak.Content.Tests.Labs;

public sealed class TerrainLabTests
{
    /// <summary>
    /// The preset runs after ConfigInitialized is written, so a test can override that too, and
    /// before the host starts, so the scene already finds the test's preferences when it is built.
    /// </summary>
    private static HeadlessHost Load(int seed, bool autoplay, Action<MemoryStore> preset)
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        preset(store);
        var settings = new Dictionary<string, string>();
        if (autoplay)
        {
            settings[Autopilot.Setting] = "true";
        }

        HeadlessHost host = HeadlessHost.Start(seed, store, settings: settings);
        GlobalManagerTemplate.Register(host.Engine);
        CharModel0.Register(host.Engine);
        PacketLibrary.RegisterShipped(host.Engine);
        TerrainTemplates.RegisterAll(host.Engine);
        // Registration comes before the load because the scene is looked up by name, and the
        // single step afterwards gives it one frame before a test reads it.
        TerrainLab.Register(host.Engine);
        host.Engine.LoadSceneNow(TerrainLab.SceneName);
        host.Step();
        return host;
    }

    /// <summary>
    /// Single throws unless exactly one manager, inactive ones included, is marked as the main
    /// stream, so a second one would fail the test here rather than be measured by chance.
    /// </summary>
    private static TerrainManager MainStream(HeadlessHost host) => host.Engine.FindAll<TerrainManager>(includeInactive: true).Single(m => m.IsMainStream);

    private static Dictionary<string, object?> Report(HeadlessHost host)
    {
        var report = new Dictionary<string, object?>();
        MainStream(host).FillReport(report);
        return report;
    }

    [Fact]
    public void TheFreeCameraFliesAlongTheCourseAndStopsAtItsTop()
    {
        using HeadlessHost host = Load(1, false, s => s.SetBool(PrefKeys.LevelMode, true));
        FreeCamera free = host.Engine.FindFirst<FreeCamera>()!;
        (float low, float high) = free.CourseSpan();
        // The span is also the yardstick for the assertions below; a course of 20 units or less
        // would make them too easy to meet.
        Assert.True(high - low > 20f, $"a level's course spans {low}..{high}");

        host.Input.PressKey(Platform.Input.Key.F2);
        host.Step();
        host.Input.ReleaseKey(Platform.Input.Key.F2);
        Assert.True(free.IsFree);
        float startY = free.Transform.Position.Y;
        host.Input.PressKey(Platform.Input.Key.LeftShift);
        host.Input.PressKey(Platform.Input.Key.Up);
        host.StepSeconds(60);
        float topY = free.Transform.Position.Y;
        // The keys are still held for these five seconds. Without a stop at the top the camera
        // would climb on, and the comparison to three decimals below would fail.
        host.StepSeconds(5);

        // far past the course's length at 70 units a second, yet the view holds at the top
        Assert.True(topY > startY + (high - low) * 0.8f);
        Assert.Equal(topY, free.Transform.Position.Y, 3);
        // The rise is bounded from above as well: the camera may pass the course's length by no
        // more than one unit.
        Assert.InRange(topY - startY, 0f, high - low + 1f);
        Assert.Contains(host.LogSink.Lines, l => l.Contains("free camera on") && l.Contains("heights"));
    }

    [Fact]
    public void AnEndlessCourseIsTheStartingAreaAndFivePacketsOfEachGroupWithASeededHash()
    {
        static void Endless(MemoryStore s) => s.SetBool(PrefKeys.LevelMode, false);
        int expected = PacketLibrary.Shipped.Single(p => p.Name == TerrainGenerator.StartAreaName).Pieces.Count;
        using HeadlessHost first = Load(1, false, Endless);
        // A packet contributes many pieces, so Distinct reduces the segments to one name per
        // packet, in order of first appearance. The starting area is first, which is why Skip(1)
        // below leaves just the drawn packets.
        List<string> packets = MainStream(first).terrainSegments.Select(p => p.PacketName).Distinct().ToList();
        foreach (string name in packets.Skip(1))
        {
            expected += PacketLibrary.Shipped.Single(p => p.Name == name).Pieces.Count;
        }

        using HeadlessHost again = Load(1, false, Endless);
        using HeadlessHost other = Load(2, false, Endless);

        // One starting area and five packets from each of four groups make 21. Because the names
        // are distinct, a packet drawn twice would lower the count and fail here.
        Assert.Equal(1 + 4 * 5, packets.Count);
        Assert.Equal(expected, Report(first)["pieces"]);
        // Two hosts on seed 1 must agree on the hash, while seed 2 must differ; the second check
        // shows that the hash really depends on the draw.
        Assert.Equal(Report(first)["courseHash"], Report(again)["courseHash"]);
        Assert.NotEqual(Report(first)["courseHash"], Report(other)["courseHash"]);
        Assert.Equal(0, first.Engine.Log.ErrorCount);

        // the log names the drawn packets in course order
        string line = ": endless packets " + string.Join(", ", packets.Skip(1));
        Assert.Contains(first.LogSink.Lines, l => l.Contains(line, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 7, "Level7", null)]
    [InlineData(true, 7, "eLevel7", null)]
    [InlineData(false, 90, "Level50", "level packet Level90 does not exist; using Level50")]
    [InlineData(true, 90, "eLevel81", "level packet eLevel90 does not exist; using eLevel81")]
    public void LevelModeClimbsTheStoredLevelsPacket(bool newLevels, int level, string packet, string? line)
    {
        using HeadlessHost host = Load(1, false, s =>
        {
            s.SetBool(PrefKeys.LevelMode, true);
            // ConfigNewLevels selects between the "Level" and "eLevel" packets. Level 90 is in
            // neither set, so the rows expect Level50 and eLevel81 instead, each with a log line
            // naming the replacement.
            s.SetBool(PrefKeys.ConfigNewLevels, newLevels);
            s.SetInt(PrefKeys.Level, level);
        });

        TerrainManager main = MainStream(host);
        // The last segment is read because the starting area lies below the level's own packet.
        Assert.Equal(packet, main.terrainSegments[^1].PacketName);
        // The total must be these two packets and nothing more, so a leftover endless packet would
        // show up as extra pieces.
        int count = PacketLibrary.Shipped.Single(p => p.Name == packet).Pieces.Count + PacketLibrary.Shipped.Single(p => p.Name == TerrainGenerator.StartAreaName).Pieces.Count;
        Assert.Equal(count, Report(host)["pieces"]);
        if (line != null)
        {
            Assert.Contains(host.LogSink.Lines, l => l.Contains(line, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void DuringAnAutoplayClimbTheStreamKeepsNearPiecesAwakeAndDropsFarOnes()
    {
        using HeadlessHost host = Load(3, true, s => s.SetBool(PrefKeys.LevelMode, false));
        TerrainManager main = MainStream(host);
        Character climber = host.Engine.FindFirst<Character>()!;
        float start = climber.body.Transform.Position.Y;
        int checkedPasses = 0;
        int lastPass = main.Passes;

        // 60 steps a second for 120 seconds, 7200 frames in all.
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            host.Step();
            // The distances are checked only on a frame in which a pass ran. Between passes the
            // body moves on while the pieces wait, so a piece may be briefly out of range without
            // anything being wrong.
            if (main.Passes == lastPass)
            {
                continue;
            }

            lastPass = main.Passes;
            checkedPasses++;
            float body = climber.body.Transform.Position.Y;
            foreach (TerrainPiece piece in main.terrainSegments)
            {
                float y = piece.Transform.Position.Y;
                Assert.False(body - y > TerrainManager.DropBelow, $"pass {lastPass}: a piece {body - y:0.00} below the body is still there");
                // Only pieces within WakeAbove are checked, and those below the body count too,
                // since their difference is negative. A piece farther up may be asleep or awake.
                if (y - body < TerrainManager.WakeAbove)
                {
                    Assert.True(piece.GameObject.ActiveSelf, $"pass {lastPass}: a piece {y - body:0.00} above the body sleeps");
                }
            }
        }

        // 590 passes in 120 seconds is about one every 0.2 seconds. The count also proves that the
        // assertions in the loop were reached.
        Assert.True(checkedPasses >= 590, $"{checkedPasses} passes in 120 s");
        // A climber that stayed near the ground would meet the distance rules without any
        // streaming, so a real climb is required as well.
        Assert.True(climber.body.Transform.Position.Y - start > 30f, $"climbed {climber.body.Transform.Position.Y - start:0.0}: too little to move the stream");
        Assert.True(main.terrainSegments.Count < main.AssembledPieces, "nothing was dropped");
    }

    // The autopilot climbs a course as a player would: most of its height in five minutes of game time.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 10)]
    [InlineData(false, 0)]
    public void TheAutopilotClimbsMostOfACourseInFiveMinutes(bool levelMode, int level)
    {
        using HeadlessHost host = Load(5, true, s =>
        {
            s.SetBool(PrefKeys.LevelMode, levelMode);
            s.SetInt(PrefKeys.Level, level);
        });
        TerrainManager main = MainStream(host);
        Character climber = host.Engine.FindFirst<Character>()!;
        float start = climber.body.Transform.Position.Y;
        TerrainPiece top = main.terrainSegments[^1];
        // The goal is 60 % of the way from the body's start to the last piece's first outline
        // point, taken into world space. With a start at 2 and that point at 102 it is 2 + 0.6 *
        // 100 = 62.
        float goal = start + 0.6f * (top.Transform.TransformPoint(new System.Numerics.Vector3(top.Outline[0], 0f)).Y - start);
        float best = start;

        // At most 18000 frames, five minutes at 60 a second, and the loop ends as soon as the goal
        // is reached.
        for (int frame = 0; frame < 60 * 300 && best < goal; frame++)
        {
            host.Step();
            // The highest point is kept because the climber may slip back after reaching it.
            best = Math.Max(best, climber.body.Transform.Position.Y);
        }

        Assert.True(best >= goal, $"reached {best:0.0} of the {goal:0.0} needed; state {climber.state}");
    }
}
