using System.Numerics;
using Frostpeak.Content.Characters;
using Frostpeak.Content.Labs;
using Frostpeak.Content.Templates;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Content.Tests.Labs;

public sealed class ClimberLabTests
{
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
            int half = outline.Length / 2;
            Assert.True(outline.Length % 2 == 0);

            // the top runs from its upper end down, the underside lies below it
            Assert.True(outline[0].Y >= outline[half - 1].Y);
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

        for (int i = 0; i < 60 * 30; i++)
        {
            host.Step();
            died |= climber.state == State.Dead;
        }

        Assert.False(died);
        Assert.True(report.HighestBodyY - start >= 15f, $"climbed {report.HighestBodyY - start}");
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }
}
