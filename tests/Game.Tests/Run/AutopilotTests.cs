/*
 * Lets the autopilot play the climber on small hand-built slopes and checks where it ends up, how
 * it strikes and that it survives. Rig builds the terrain, adds the autopilot and lets the body
 * settle; Run then steps frames and collects the climber's state after each. One test leaves the
 * autopilot out and plays a planned strike by hand, comparing the forecast with the physics.
 * Another checks the climb report against heights measured during the run.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Game.Tests.Climber;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Tests.Run;

public sealed class AutopilotTests
{
    private static ClimberRig Rig(Action<ClimberRig> slope, bool autopilot = true)
    {
        var rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r =>
        {
            // The starting ground is always added first, so tests can reach it as Pieces[0];
            // whatever the slope callback adds comes after it.
            r.Flat(TerrainType.Ice, -4f, 1f, 0f);
            slope(r);
        });
        // Left out when a test charges the hammer itself, as the two would compete for the same
        // climber.
        if (autopilot)
        {
            rig.Level.GameObject.AddComponent(new Autopilot { character = rig.Character });
        }

        rig.Step(2);
        return rig;
    }

    private static void RisingIce(ClimberRig r)
    {
        // The surface runs from (1, 0), where the flat ground ends, up to (30, 17), a rise of
        // 17/29 or about 30 degrees. The lower corners at -8 only give it depth.
        r.Piece(TerrainType.Ice, new Vector2(30f, 17f), new Vector2(1f, 0f), new Vector2(1f, -8f), new Vector2(30f, -8f));
    }

    private static List<State> Run(ClimberRig rig, double seconds)
    {
        var states = new List<State>();
        // Steps are sixtieths of a second, so 20 s makes 1200 frames.
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            rig.Step();
            states.Add(rig.Character.state);
        }

        return states;
    }

    [Fact]
    public void ClimbsARisingIceSlopeWithoutABounce()
    {
        using ClimberRig rig = Rig(RisingIce);
        float start = rig.BodyRb.Position.Y;

        List<State> states = Run(rig, 20);

        Autopilot pilot = rig.Level.GetComponent<Autopilot>()!;
        Assert.True(rig.BodyRb.Position.Y > start + 6f, $"climbed only to {rig.BodyRb.Position}");
        Assert.True(pilot.Strikes >= 3);
        Assert.Equal(0, pilot.Bounces);
        Assert.DoesNotContain(State.Dead, states);
    }

    // A stone shelf longer than the longest reach, then ice: only from near the shelf's far edge can
    // the hammer reach the ice, so the autopilot must choose the landing there.
    [Fact]
    public void LandsAtTheFarEdgeOfAFlatShelfToReachTheIceBeyondIt()
    {
        using ClimberRig rig = Rig(r =>
        {
            r.Piece(TerrainType.Ice, new Vector2(4f, 2f), new Vector2(1f, 0f), new Vector2(1f, -8f), new Vector2(4f, -8f));
            r.Flat(TerrainType.Stone, 4f, 9.5f, 2f, thickness: 10f);
            r.Piece(TerrainType.Ice, new Vector2(20f, 14f), new Vector2(9.5f, 2f), new Vector2(9.5f, -8f), new Vector2(20f, -8f));
        });
        // The ice behind the shelf was added last, so it is the last piece.
        GameObject beyond = rig.Pieces[^1].GameObject;

        bool reached = false;
        for (int i = 0; i < 60 * 40 && !reached; i++)
        {
            rig.Step();
            // Both conditions are needed: the body must have come to rest, and on the far ice, not
            // merely have touched it in passing.
            reached = rig.Character.state == State.Idle && rig.Character.currentSurface == beyond;
            Assert.NotEqual(State.Dead, rig.Character.state);
        }

        Assert.True(reached, $"stuck at {rig.BodyRb.Position}");
    }

    [Fact]
    public void ForeseenStrikeMatchesWhatTheClimberDoes()
    {
        using ClimberRig rig = Rig(RisingIce, autopilot: false);
        var planner = new StrikePlanner(rig.Engine, rig.Character);
        List<StrikePlan> plans = planner.Survey(77);
        // The longest charge among the good plans is tried, so the forecast is tested over a long
        // stroke. With no good plan First throws and the test fails here.
        StrikePlan plan = plans.Where(p => p.IsGood(0.5f)).OrderByDescending(p => p.ChargeSteps).First();
        var struck = new List<Collider>();
        // Subscribed before the release, so the first entry is the first thing the hammer touches.
        rig.Hammer.GetComponent<Frostpeak.Game.Climber.Hammer>()!.HitGround += c => struck.Add(c.Collider);

        rig.ChargeAndRelease(plan.ChargeSteps);
        Assert.True(Vector2.Distance(plan.HammerStart, rig.HammerRb.Position) < 0.1f, $"release: foreseen {plan.HammerStart}, real {rig.HammerRb.Position}");
        rig.StepUntil(() => rig.Character.state == State.Fly, 120);
        // The stages are compared in turn, with the tolerance growing from 0.1 at release to 0.2
        // when planted and 0.3 at landing, since each stage builds on the one before.
        Assert.True(Vector2.Distance(plan.HammerPlanted, rig.HammerRb.Position) < 0.2f, $"planted: foreseen {plan.HammerPlanted}, real {rig.HammerRb.Position}");
        rig.StepUntil(() => rig.Character.state == State.Idle, 240);

        Assert.Same(plan.Struck, struck[0]);
        Assert.True(Vector2.Distance(plan.BodyLanding, rig.BodyRb.Position) < 0.3f, $"landed: foreseen {plan.BodyLanding}, real {rig.BodyRb.Position}");
    }

    [Fact]
    public void ReachesPastRockInTheWayToBiteTheIceBehindIt()
    {
        using ClimberRig rig = Rig(r =>
        {
            // a stone step right in front, the ice slope only behind it
            r.Piece(TerrainType.Stone, new Vector2(2.6f, 1.2f), new Vector2(1f, 1.2f), new Vector2(1f, -6f), new Vector2(2.6f, -6f));
            // The ice begins at x 2.6, right where the stone step ends, so a stroke that falls
            // short hits stone and bounces.
            r.Piece(TerrainType.Ice, new Vector2(30f, 15f), new Vector2(2.6f, 1.2f), new Vector2(2.6f, -6f), new Vector2(30f, -6f));
        });

        List<State> states = Run(rig, 4);

        Autopilot pilot = rig.Level.GetComponent<Autopilot>()!;
        Assert.Contains(State.Fly, states);
        Assert.Equal(0, pilot.Bounces);
        // The last plan exists by now, because the climber can only have flown after a strike.
        Assert.Equal(TerrainType.Ice, TerrainPiece.Of(pilot.LastPlan!.Struck)!.type);
    }

    [Fact]
    public void RetriesOtherReachesAfterBounces()
    {
        using ClimberRig rig = Rig(r =>
        {
            // Turned from ice to stone after it was built, so no surface in reach lets the hammer
            // bite and every strike has to bounce.
            r.Pieces[0].GetComponent<TerrainPiece>()!.type = TerrainType.Stone;
            r.Piece(TerrainType.Stone, new Vector2(30f, 17f), new Vector2(1f, 0f), new Vector2(1f, -8f), new Vector2(30f, -8f));
        });
        Vector2 start = rig.BodyRb.Position;

        List<State> states = Run(rig, 15);

        Autopilot pilot = rig.Level.GetComponent<Autopilot>()!;
        Assert.True(pilot.Strikes >= 4);
        // The last strike may still be under way when the time runs out, so one may lack its
        // bounce.
        Assert.True(pilot.Bounces >= pilot.Strikes - 1, $"{pilot.Bounces} of {pilot.Strikes} came back");
        // The charge lengths are read from the log, so this test depends on the wording of the
        // autopilot's strike message.
        var reaches = Regex.Matches(string.Join("\n", rig.Host.LogSink.Entries.Select(e => e.ToString())), @"strike \d+ after (\d+) steps")
            .Select(m => m.Groups[1].Value).ToList();
        Assert.True(reaches.Distinct().Count() >= 4, string.Join(", ", reaches));
        Assert.DoesNotContain(State.Dead, states);
        Assert.DoesNotContain(State.Fly, states);
        // Bounces alone must not push the body along.
        Assert.True(Vector2.Distance(start, rig.BodyRb.Position) < 1e-3f);
    }

    // Eagles hovering over the slope where the long strokes vault: the autopilot must strike them
    // down with the hammer or keep its vaults out of their talons, never fly into them.
    [Theory]
    [InlineData(5f)]
    [InlineData(3.5f)]
    [InlineData(6.5f)]
    [InlineData(10f)]
    public void NeverVaultsIntoAnEaglesTalons(float x)
    {
        Eagle? eagle = null;
        using ClimberRig rig = Rig(r =>
        {
            RisingIce(r);
            var bird = new GameObject(r.Engine, "Eagle") { Layer = r.Engine.Layers.NameToLayer("eagle") };
            // Hovers 2.45 above the slope at its own x: for x = 5 the ice is at 4 × 17/29 ≈ 2.34,
            // so the eagle is at about 4.79.
            bird.Transform.Position = new Vector3(x, (x - 1f) * 17f / 29f + 2.45f, 0f);
            // A wide trigger circle surrounds a smaller solid one.
            bird.AddComponent(new CircleCollider { Radius = 0.75f, IsTrigger = true });
            bird.AddComponent(new CircleCollider { Radius = 0.32f });
            eagle = bird.AddComponent<Eagle>();
        });

        List<State> states = Run(rig, 20);

        Assert.DoesNotContain(State.Dead, states);
        // Staying alive is not enough, as a pilot that never moved would manage that; it must get
        // at least 3 past the eagle.
        Assert.True(rig.BodyRb.Position.X > x + 3f, $"stopped at {rig.BodyRb.Position} below the eagle at {eagle!.Transform.Position}");
    }

    [Fact]
    public void ReportHoldsTheHighestBodyHeightAndTheStateAtExit()
    {
        using ClimberRig rig = Rig(RisingIce);
        ClimbReport report = rig.Level.GameObject.AddComponent(new ClimbReport { character = rig.Character });
        float highest = float.MinValue;
        for (int i = 0; i < 600; i++)
        {
            rig.Step();
            // Taken after every step, since the body also comes down again and the final height
            // may not be the highest.
            highest = Math.Max(highest, rig.BodyRb.Position.Y);
        }

        var fields = new Dictionary<string, object?>();
        report.FillReport(fields);

        // The report holds three decimals, so the measured height is rounded the same way before
        // comparing.
        Assert.Equal(Math.Round(highest, 3), (double)fields["height"]!, 3);
        Assert.Equal(rig.Character.state.ToString(), fields["state"]);
    }
}
