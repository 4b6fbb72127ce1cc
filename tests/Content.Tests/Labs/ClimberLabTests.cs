/*
 * Tests the climber lab both as laid out and as climbed. Load starts a host with the scene in
 * place, and the autopilot joins only when its setting is given. Two tests step the engine frame
 * by frame while watching the climber's state, one checks the terrain pieces in the loaded scene,
 * and one reads the slope's static data without an engine.
 */
using System.Numerics;
using Frostpeak.Content.Characters;
using Frostpeak.Content.Labs;
using Frostpeak.Content.Templates;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Content.Tests.Labs;

public sealed class ClimberLabTests
{
    /// <summary>
    /// The setting goes in before the host starts, and the templates are registered before the
    /// scene loads. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Load(bool autoplay)
    {
        var settings = new Dictionary<string, string>();
        if (autoplay)
        {
            settings[Autopilot.Setting] = "true";
        }

        HeadlessHost host = HeadlessHost.Start(settings: settings);
        GlobalManagerTemplate.Register(host.Engine);
        CharModel0.Register(host.Engine);
        ClimberLab.Register(host.Engine);
        host.Engine.LoadSceneNow(ClimberLab.SceneName);
        host.Step();
        return host;
    }

    [Fact]
    public void SlopeHasIceStoneAndVolcanoPiecesWithOutlinesTopFirst()
    {
        using HeadlessHost host = Load(autoplay: false);

        List<TerrainPiece> pieces = host.Engine.FindAll<TerrainPiece>();
        Assert.Contains(pieces, p => p.type == TerrainType.Ice);
        Assert.Contains(pieces, p => p.type == TerrainType.Stone);
        Assert.Contains(pieces, p => p.type == TerrainType.Volcano);
        foreach (TerrainPiece piece in pieces)
        {
            Vector2[] outline = piece.GetComponent<PolygonCollider>()!.Points;
            // The outline holds the top points first and as many underside points after them: with
            // 8 points, 0 to 3 are the top and 4 to 7 the underside.
            int half = outline.Length / 2;
            Assert.True(outline.Length % 2 == 0);

            // the top runs from its upper end down, the underside lies below it
            Assert.True(outline[0].Y >= outline[half - 1].Y);
            // Stricter than comparing point by point: the highest underside point must lie below
            // the lowest top point.
            Assert.True(outline[half..].All(p => p.Y < outline[..half].Min(q => q.Y)));
        }

        Character climber = host.Engine.FindFirst<Character>()!;
        Assert.Equal(State.Idle, climber.state);
        Assert.Null(host.Engine.FindFirst<Autopilot>());
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void AutopilotClimbsTheLabWithoutDying()
    {
        using HeadlessHost host = Load(autoplay: true);
        Character climber = host.Engine.FindFirst<Character>()!;
        ClimbReport report = host.Engine.FindFirst<ClimbReport>()!;
        float start = climber.body.Transform.Position.Y;
        bool died = false;

        // 1800 frames, thirty seconds at 60 frames a second. Death is latched on every frame, so a
        // climber who dies and recovers still fails the test.
        for (int i = 0; i < 60 * 30; i++)
        {
            host.Step();
            died |= climber.state == State.Dead;
        }

        Assert.False(died);
        Assert.True(report.HighestBodyY - start >= 15f, $"climbed {report.HighestBodyY - start}");
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    // Stone and volcano rock do not hold the hammer: a rock piece longer than the longest reach
    // would leave a climber who lands near its start nothing to strike. Only the summit may be wide.
    [Fact]
    public void EveryRockPieceBelowTheSummitIsShorterThanTheLongestReach()
    {
        // Read from a fresh Character, so the limit follows the field's default value.
        float reach = new Character().jointMaxLength;

        // the floor the climber starts on may be long: the start is near its far end
        Assert.True(ClimberLab.Slope[0].Top[^1].X - ClimberLab.Start.X < reach - 0.5f);
        // Starts at 1 because the floor was measured above from the start point, and stops before
        // the summit, which may be wide.
        for (int i = 1; i < ClimberLab.SummitIndex; i++)
        {
            (TerrainType type, Vector2[] top) = ClimberLab.Slope[i];
            if (type == TerrainType.Ice)
            {
                continue;
            }

            // Measured straight from the first top point to the last, not along the surface, and
            // kept half a unit under the reach as a margin.
            float length = Vector2.Distance(top[0], top[^1]);
            Assert.True(length < reach - 0.5f, $"piece {i} ({type}) is {length:0.00} long; the reach is {reach}");
        }

        Assert.True(ClimberLab.Slope.Take(ClimberLab.SummitIndex).All(p => p.Top.Max(q => q.Y) <= ClimberLab.SummitHeight));
    }

    [Fact]
    public void AutopilotStandsOnTheSummitWithinTwoMinutes()
    {
        using HeadlessHost host = Load(autoplay: true);
        Character climber = host.Engine.FindFirst<Character>()!;
        // Finds the summit by its name, made of the terrain type and slope index. Single throws if
        // no piece or more than one has that name.
        GameObject summit = host.Engine.FindAll<TerrainPiece>().Single(p => p.GameObject.Name == $"{TerrainType.Stone} {ClimberLab.SummitIndex}").GameObject;

        int frame = 0;
        // The climber must be idle and on the summit piece at once; resting lower down or merely
        // touching the summit does not count. The limit is 7200 frames, and a death ends the test
        // at once.
        while (frame < 60 * 120 && !(climber.state == State.Idle && climber.currentSurface == summit))
        {
            host.Step();
            frame++;
            Assert.NotEqual(State.Dead, climber.state);
        }

        Assert.True(frame < 60 * 120, $"still at {climber.body.Transform.Position} after two minutes");
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }
}
