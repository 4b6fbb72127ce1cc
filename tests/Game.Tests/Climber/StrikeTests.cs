/*
 * Drives hammer strikes through the simulated climber rig and checks how each one ends: a bounce
 * back to Idle, a flight over the planted hammer, or a turn that meets nothing. Most tests build a
 * rig, let it run two frames, call ChargeAndRelease and then step frame by frame until the
 * character's state changes. The somersault, landing and idle-clock tests skip that swing: they
 * pass a hand-made Collision straight to HammerHitsGround or BodyHitsGround, which changes the
 * state within the call. Those handlers depend on the current state, so the tests that want a
 * flight set State.Hit and hammerStartTime first.
 */
using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Tests.Climber;

public sealed class StrikeTests
{
    // Flat ground under the climber, a 31° slope rising ahead of it from x = 1.
    private static ClimberRig SlopeRig(TerrainType slope, TerrainType ground = TerrainType.Ice, Action<ClimberRig>? more = null)
    {
        // The order of the pieces matters: the tests take Pieces[0] as the ground and Pieces[1] as
        // the slope, so extra terrain has to come after both, through more. The slope rises 3.6
        // over 6 units, and atan(3.6 / 6) is about 31°.
        var rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r =>
        {
            r.Flat(ground, -4f, 1f, 0f);
            r.Piece(slope, new Vector2(1f, 0f), new Vector2(7f, 3.6f), new Vector2(7f, -2f), new Vector2(1f, -2f));
            more?.Invoke(r);
        });
        rig.Step(2);
        return rig;
    }

    /// <summary>
    /// Tests the condition before each step and records the state after it, so the last entry is
    /// the state that met the condition and the count is the number of frames run. The list is
    /// empty if the condition already holds. Running out of frames is not reported, so callers must
    /// check the final state themselves.
    /// </summary>
    private static List<State> StepRecording(ClimberRig rig, Func<bool> until, int maxFrames)
    {
        var states = new List<State>();
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            rig.Step();
            states.Add(rig.Character.state);
        }

        return states;
    }

    /// <summary>
    /// Both kinds of rock are used for ground and slope alike, so whatever the hammer meets first
    /// gives a bounce.
    /// </summary>
    [Theory]
    [InlineData(TerrainType.Stone)]
    [InlineData(TerrainType.Volcano)]
    public void StrikeOnRockBouncesAndLeavesTheClimberStandingWhereItWas(TerrainType rock)
    {
        using ClimberRig rig = SlopeRig(rock, ground: rock);
        Vector2 start = rig.BodyRb.Position;
        float rotation = rig.BodyRb.Rotation;

        rig.ChargeAndRelease(30);
        Assert.Equal(State.Hit, rig.Character.state);
        List<State> states = StepRecording(rig, () => rig.Character.state != State.Hit, 120);
        // The strike is over by now; these extra frames give a late push or turn of the body time
        // to show in the pose checks below.
        rig.Step(10);

        Assert.Equal(State.Idle, rig.Character.state);
        Assert.DoesNotContain(State.Fly, states);
        Assert.True(Vector2.Distance(start, rig.BodyRb.Position) < 1e-4f);
        Assert.Equal(rotation, rig.BodyRb.Rotation, 3);
        Assert.Equal(BodyKind.Kinematic, rig.BodyRb.Kind);
        // The bounce also has to reel the hammer in to its resting length.
        Assert.Equal(rig.Character.jointMinLength, rig.Joint.Distance, 4);
    }

    [Fact]
    public void StrikeOnIceFliesOverThePlantedHammerAndLandsOneStrokeHigher()
    {
        using ClimberRig rig = SlopeRig(TerrainType.Ice);
        Vector2 start = rig.BodyRb.Position;

        rig.ChargeAndRelease(30);
        rig.StepUntil(() => rig.Character.state == State.Fly, 120);
        // Taken on the first flying frame as the pivot to measure against. On a bite the two
        // bodies swap roles: the hammer becomes kinematic and holds still, while the body becomes
        // dynamic and swings round it.
        Vector2 planted = rig.HammerRb.Position;
        Assert.Equal("fly", rig.Animator.CurrentState);
        Assert.Equal(BodyKind.Kinematic, rig.HammerRb.Kind);
        Assert.Equal(BodyKind.Dynamic, rig.BodyRb.Kind);
        Assert.Null(rig.Character.currentSurface);

        // the hammer stays planted while the body vaults round it
        float drift = 0f;
        for (int i = 0; i < 240 && rig.Character.state == State.Fly; i++)
        {
            // Measured before the step, while the state is still Fly, so the hammer's move on the
            // landing frame is not counted as drift.
            drift = Math.Max(drift, Vector2.Distance(planted, rig.HammerRb.Position));
            rig.Step();
        }

        Assert.True(drift < 1e-3f, $"the planted hammer moved {drift}");
        // Landing starts a settle that takes several frames; the height, surface and stored pose
        // are read once it has had time to end.
        rig.Step(20);

        Assert.Equal(State.Idle, rig.Character.state);
        // Standing on the flat would leave Y near its start, so a gain of more than one unit shows
        // that the body came down on the slope.
        Assert.True(rig.BodyRb.Position.Y > start.Y + 1f, $"landed at {rig.BodyRb.Position}");
        Assert.True(rig.BodyRb.Position.X > planted.X, "the body vaults over the hammer to the far side");
        Assert.Equal(BodyKind.Kinematic, rig.BodyRb.Kind);
        Assert.Same(rig.Pieces[1].GameObject, rig.Character.currentSurface);

        // the settle stored the landing pose
        Assert.Equal(rig.Body.Transform.Position, rig.Character.lastPosition);
        Assert.True(rig.Host.LogSink.Contains("BodyHitsGround After the fly1"));
    }

    /// <summary>
    /// Handler order is what counts here. The climber's own HitGround handler changes Hit to Fly,
    /// so the run controller must be told before that handler runs, or it would find the wrong
    /// state and stay silent.
    /// </summary>
    [Fact]
    public void RunControllerHearsTheHammerContactWhileTheClimberIsStillStriking()
    {
        using ClimberRig rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r =>
        {
            // the run controller plays the character's "hitIce" only while the climber is in Hit
            r.Engine.Clips.Register(new AudioClip("hitIce", new float[4410]));
            r.Flat(TerrainType.Ice, -4f, 1f, 0f);
            r.Piece(TerrainType.Ice, new Vector2(1f, 0f), new Vector2(7f, 3.6f), new Vector2(7f, -2f), new Vector2(1f, -2f));
        });
        rig.Step(2);
        var later = new List<State>();
        // Subscribed after the first two frames, so it is called behind the handlers that the
        // climber and the run controller have already attached.
        rig.Hammer.GetComponent<Frostpeak.Game.Climber.Hammer>()!.HitGround += _ => later.Add(rig.Character.state);

        rig.ChargeAndRelease(30);
        rig.StepUntil(() => rig.Character.state == State.Fly, 120);

        GameObject manager = GlobalManager.GetInstance(rig.Engine).GameObject;
        // The evidence is indirect: an audio source on the global manager holding this clip means
        // the controller reacted while the state was still Hit.
        Assert.Contains(manager.GetComponents<AudioSource>(), s => s.Clip?.Name == "hitIce");

        // a handler subscribed after the climber's sees the climber already flying
        Assert.Equal(State.Fly, later[0]);
        Assert.True(rig.Host.LogSink.Contains("HIT "));
    }

    /// <summary>
    /// Start order is reversed here, so the controller cannot depend on having subscribed before
    /// the climber.
    /// </summary>
    [Fact]
    public void RunControllerStartedAfterTheClimberStillHearsTheStrikeFirst()
    {
        using ClimberRig rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r =>
        {
            r.Engine.Clips.Register(new AudioClip("hitIce", new float[4410]));
            r.Flat(TerrainType.Ice, -4f, 1f, 0f);
            r.Piece(TerrainType.Ice, new Vector2(1f, 0f), new Vector2(7f, 3.6f), new Vector2(7f, -2f), new Vector2(1f, -2f));
        });
        rig.Step(2);

        // a run controller whose first frame comes after the climber's
        GameObject cameraObject = rig.Level.GameObject;
        rig.Engine.Destroy(rig.Level);
        rig.Step();
        cameraObject.AddComponent(new LevelManager { character = rig.Character, gameStarted = true });
        // Gives the new controller its first frame before the strike, so it is listening when the
        // hammer lands.
        rig.Step();

        rig.ChargeAndRelease(30);
        rig.StepUntil(() => rig.Character.state == State.Fly, 120);

        Assert.Equal(State.Fly, rig.Character.state);
        GameObject manager = GlobalManager.GetInstance(rig.Engine).GameObject;
        Assert.Contains(manager.GetComponents<AudioSource>(), s => s.Clip?.Name == "hitIce");
    }

    [Fact]
    public void HammerStartingInsideTheSlopeDoesNotCollideUntilItsTriggerIsClear()
    {
        PolygonCollider? overhang = null;
        using ClimberRig rig = SlopeRig(TerrainType.Ice, more: r =>
        {
            // an ice block above and behind the climber, where the raised hammer ends up
            overhang = r.Piece(TerrainType.Ice, new Vector2(-2.5f, 1.25f), new Vector2(0.2f, 1.25f), new Vector2(0.2f, 3.6f), new Vector2(-2.5f, 3.6f));
        });
        // Collects what the hammer reports touching, in order, so both the missing overhang and
        // the first real hit can be checked.
        var struck = new List<Collider>();
        rig.Hammer.GetComponent<Frostpeak.Game.Climber.Hammer>()!.HitGround += c => struck.Add(c.Collider);

        rig.ChargeAndRelease(30);
        Assert.True(ClimberRig.Inside(overhang!, rig.HammerRb.Position), "the raised hammer should start inside the block");
        while (rig.Character.state == State.Hit)
        {
            bool inside = ClimberRig.Inside(overhang!, rig.HammerRb.Position);
            if (inside)
            {
                // While its centre is in the block the hammer's solid circle must stay off;
                // otherwise the strike would count as a hit on the overhang where it starts.
                Assert.False(rig.HammerSolid.Enabled);
            }

            rig.Step();
            // Stops a strike that never ends from hanging the test. The count runs from the
            // engine's first frame, so set-up and charging use part of the 400.
            Assert.True(rig.Engine.Time.FrameCount < 400);
        }

        Assert.Equal(State.Fly, rig.Character.state);
        Assert.DoesNotContain(overhang, struck);
        // The overhang was added through more and comes third, so index 1 is still the slope.
        Assert.Same(rig.Pieces[1], struck[0]);
    }

    // A wide trigger zone (a cave zone, a gem, a marker) round the whole climb. On a layer the ends
    // do not collide with it never keeps a solid circle off; on one they do, the hammer stays off.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OnlyCollidersTheEndCollidesWithKeepItsSolidCircleOff(bool zoneCollides, bool flies)
    {
        using ClimberRig rig = SlopeRig(TerrainType.Ice, more: r =>
        {
            r.Engine.Layers.Define("zone");
            var zone = new GameObject(r.Engine, "Zone") { Layer = r.Engine.Layers.NameToLayer("zone") };
            zone.Transform.Position = new Vector3(0f, 2f, 0f);
            // Centred on (0, 2), the zone covers x from −15 to 15 and y from −13 to 17, so the
            // ends are inside it for the whole strike.
            zone.AddComponent(new BoxCollider { Size = new Vector2(30f, 30f), IsTrigger = true });
            // Both ends get the same setting, hammer and body alike, so one flag decides the
            // outcome.
            PhysicsWorld.Of(r.Engine).SetLayerCollision("hammer", "zone", zoneCollides);
            PhysicsWorld.Of(r.Engine).SetLayerCollision("Character", "zone", zoneCollides);
        });
        Vector2 start = rig.BodyRb.Position;

        rig.ChargeAndRelease(30);
        List<State> states = StepRecording(rig, () => rig.Character.state == State.Idle, 400);

        Assert.Equal(flies, states.Contains(State.Fly));
        if (flies)
        {
            Assert.Equal(State.Idle, rig.Character.state);
            rig.Step(20);
            Assert.True(rig.BodyRb.Position.Y > start.Y + 1f, $"landed at {rig.BodyRb.Position}");
        }
        else
        {
            Assert.False(rig.HammerSolid.Enabled);
        }
    }

    // t = 1.2 × the strike's duration; the model somersaults only when t > 0.3.
    [Theory]
    [InlineData(0.10, false)]
    [InlineData(0.25, false)]
    [InlineData(0.26, true)]
    [InlineData(0.80, true)]
    public void ModelSomersaultsOnlyAfterAStrikeLongerThanAQuarterSecond(double strikeSeconds, bool somersault)
    {
        using ClimberRig rig = SlopeRig(TerrainType.Ice);
        Character c = rig.Character;
        c.state = State.Hit;
        // Backdating the start sets the strike's length exactly, with no frames run. 0.25 s gives
        // t = 0.30, which is not above the limit, while 0.26 s gives 0.312 and turns the model.
        c.hammerStartTime = rig.Engine.WallClock.Now - TimeSpan.FromSeconds(strikeSeconds);

        c.HammerHitsGround(new Collision(rig.Pieces[1], rig.HammerSolid, new[] { new ContactPoint(rig.HammerRb.Position, Vector2.UnitY) }));

        Assert.Equal(State.Fly, c.state);
        Assert.Equal(somersault, Tween.IsTweening(rig.Model.GameObject));

        // the body hangs where it is, so no landing cuts the somersault short
        c.hammerSpeed = 0f;
        rig.BodyRb.GravityScale = 0f;
        if (!somersault)
        {
            return;
        }

        // two half turns of t·0.35 s each bring the model round once, the positive way
        float half = (float)(strikeSeconds * 1.2 * 0.35);
        var angles = new List<float>();
        // Frames for both half turns at 60 a second, plus four spare. A 0.8 s strike gives half =
        // 0.336 s, so 40 + 4 = 44 frames.
        for (int i = 0; i < (int)(2 * half * 60) + 4; i++)
        {
            rig.Step();
            angles.Add(rig.Model.Transform.LocalEulerAngles.Z);
        }

        Assert.Contains(angles, a => Math.Abs(a - 180f) < 30f);
        // A model that turned up to 180° and then back the same way would not reach this band.
        Assert.Contains(angles, a => a > 200f && a < 340f);
        Assert.False(Tween.IsTweening(rig.Model.GameObject));
        // Compared as a difference because a finished turn may read as just under 360° as well as
        // just over 0°.
        Assert.True(Math.Abs(MathUtil.DeltaAngle(0f, angles[^1])) < 0.5f);
    }

    [Fact]
    public void ALandingCutsTheSomersaultShortAndStandsTheModelUpright()
    {
        using ClimberRig rig = SlopeRig(TerrainType.Ice);
        Character c = rig.Character;
        c.state = State.Hit;
        // 0.8 s gives t = 0.96 and half turns of about 0.34 s, so the eight frames below end well
        // inside the first one.
        c.hammerStartTime = rig.Engine.WallClock.Now - TimeSpan.FromSeconds(0.8);
        c.HammerHitsGround(new Collision(rig.Pieces[1], rig.HammerSolid, new[] { new ContactPoint(rig.HammerRb.Position, Vector2.UnitY) }));
        c.hammerSpeed = 0f;
        rig.BodyRb.GravityScale = 0f;
        rig.Step(8);
        Assert.True(Math.Abs(MathUtil.DeltaAngle(0f, rig.Model.Transform.LocalEulerAngles.Z)) > 20f, "the model should be turning");

        c.BodyHitsGround(new Collision(rig.Pieces[0], rig.BodySolid, new[] { new ContactPoint(rig.BodySolid.WorldCenter, Vector2.UnitY) }));
        Assert.Equal(Quaternion.Identity, rig.Model.Transform.LocalRotation);
        Assert.False(Tween.IsTweening(rig.Model.GameObject));
        // The whole somersault lasts about 40 frames and eight have gone, so this outlasts the
        // rest of it and shows that nothing turns the model afterwards.
        rig.Step(40);

        Assert.Equal(Quaternion.Identity, rig.Model.Transform.LocalRotation);
    }

    [Fact]
    public void HammerContactOutsideTheStrikeOnlyRefreshesTheIdleClock()
    {
        using ClimberRig rig = SlopeRig(TerrainType.Ice);
        Character c = rig.Character;
        DateTime before = c.lastActivityTime;
        // Moves the clock without running a frame, so a refreshed activity time must differ from
        // the old one.
        rig.Host.Clock!.AdvanceSeconds(3);

        c.HammerHitsGround(new Collision(rig.Pieces[1], rig.HammerSolid, Array.Empty<ContactPoint>()));

        Assert.Equal(State.Idle, c.state);
        Assert.Equal(rig.Engine.WallClock.Now, c.lastActivityTime);
        Assert.NotEqual(before, c.lastActivityTime);
    }

    // What sits round a climber that stands in the air at the origin: nothing at all, a solid block
    // that is not slope in the hammer's way, or an ice block that the hammer only reaches late in
    // its turn (upper left, about 290°–330° into a clockwise sweep from straight up).
    private static void Surround(ClimberRig rig, string around)
    {
        // A name without a case adds nothing, just as a gap does, so a misspelt one would go
        // unnoticed here.
        switch (around)
        {
            case "a gap":
                break;
            case "a block that is not slope":
                // Placed on the Terrain layer but built by hand instead of through rig.Piece, so
                // the hammer can meet it without finding a slope to hold.
                var block = new GameObject(rig.Engine, "Crate") { Layer = rig.Engine.Layers.NameToLayer("Terrain") };
                block.AddComponent(new PolygonCollider { Points = new[] { new Vector2(0.9f, 1f), new Vector2(3f, 1f), new Vector2(3f, -2f), new Vector2(0.9f, -2f) } });
                break;
            case "ice late in the turn":
                rig.Piece(TerrainType.Ice, new Vector2(-1.9f, 1.25f), new Vector2(-1.2f, 1.25f), new Vector2(-1.2f, 0.55f), new Vector2(-1.9f, 0.55f));
                break;
        }
    }

    // A strike that meets nothing it can hold ends after one turn as a bounce does, so the next
    // press charges again; one that bites late in its turn still flies.
    [Theory]
    [InlineData("a gap", 3, false)]
    [InlineData("a gap", 70, false)]
    [InlineData("a block that is not slope", 30, false)]
    [InlineData("ice late in the turn", 30, true)]
    public void AStrikeLastsAtMostAboutOneTurn(string around, int chargeSteps, bool bites)
    {
        using ClimberRig rig = ClimberRig.Create(Vector2.Zero, r => Surround(r, around));
        rig.Step(2);
        rig.ChargeAndRelease(chargeSteps);
        Assert.Equal(State.Hit, rig.Character.state);
        // Read straight after release, while the joint still has the length of this strike; a lost
        // stroke shortens it again.
        float reach = rig.Joint.Distance;
        // Circumference over the hammer's speed along the circle. A reach of 2 at speed 10, for
        // instance, gives about 1.26 s.
        double turnSeconds = 2.0 * Math.PI * reach / rig.Character.hammerSpeed;

        List<State> states = StepRecording(rig, () => rig.Character.state != State.Hit, 240);
        double strikeSeconds = states.Count * HeadlessHost.FrameSeconds;

        if (bites)
        {
            Assert.Equal(State.Fly, rig.Character.state);
            return;
        }

        Assert.Equal(State.Idle, rig.Character.state);
        // For a turn of 1.26 s this allows about 1.13 s to 1.73 s: nearly a full turn at least,
        // with some slack for slower motion and whole frames.
        Assert.InRange(strikeSeconds, 0.9 * turnSeconds, 1.3 * turnSeconds + 0.1);
        Assert.True(rig.Host.LogSink.Contains("without biting"), "the lost stroke is logged");
        Assert.Equal(rig.Character.jointMinLength, rig.Joint.Distance, 4);

        rig.PressSpace();
        rig.Step(2);
        Assert.Equal(State.Charge, rig.Character.state);
    }
}
