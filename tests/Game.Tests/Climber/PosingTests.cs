using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Tests.Climber;

public sealed class PosingTests
{
    private static ClimberRig Rig(Action<ClimberRig>? more = null)
    {
        var rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r =>
        {
            r.Flat(TerrainType.Ice, -5f, 5f, 0f);
            more?.Invoke(r);
        });
        rig.Step(2);
        return rig;
    }

    private static float Z(Quaternion q) => MathUtil.ToEuler(q).Z;

    [Fact]
    public void FirstFrameMovesTheAxeOntoTheHammerAndStandsTheClimberUp()
    {
        using ClimberRig rig = Rig();
        Character c = rig.Character;

        Assert.Same(rig.Hammer.Transform, rig.Model.axe.Transform.Parent);
        Assert.Equal(Vector3.Zero, rig.Model.axe.Transform.LocalPosition);
        Assert.Same(rig.Model.armLeft, c.armLeft);
        Assert.Same(rig.Model.armRight, c.armRight);
        Assert.Same(rig.Model.handle, c.handle);
        Assert.Same(rig.Joint, c.joint);
        Assert.Equal(State.Idle, c.state);
        Assert.Equal(BodyKind.Kinematic, rig.BodyRb.Kind);
        Assert.False(rig.Hammer.Transform.GetChild(0)!.GameObject.ActiveSelf);
        Assert.False(rig.Model.handle.Transform.GetChild(0)!.GetChild(0)!.GameObject.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void ChargeTiltsTheForearmsAndStandingPutsThemBack()
    {
        using ClimberRig rig = Rig();
        Character c = rig.Character;

        c.StartCharge();
        Assert.Equal(Quaternion.Normalize(MathUtil.Euler(-20f, 0f, 0f)), rig.Model.armRight.Transform.GetChild(0)!.LocalRotation);
        Assert.Equal(Quaternion.Normalize(MathUtil.Euler(20f, 0f, 0f)), rig.Model.armLeft.Transform.GetChild(0)!.LocalRotation);
        Assert.True(rig.Model.handle.Transform.GetChild(0)!.GetChild(0)!.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal("default", rig.Animator.CurrentState);

        c.ToDefState();
        Assert.Equal(Quaternion.Identity, rig.Model.armRight.Transform.GetChild(0)!.LocalRotation);
        Assert.Equal(Quaternion.Identity, rig.Model.armLeft.Transform.GetChild(0)!.LocalRotation);
    }

    [Fact]
    public void WhileTheHammerIsOutTheArmsHeadAndHandleFollowIt()
    {
        using ClimberRig rig = Rig();
        rig.PressSpace();
        rig.Step(25);
        Assert.Equal(State.Charge, rig.Character.state);

        Vector3 hammer = rig.Hammer.Transform.Position;
        Vector3 handle = rig.Model.handle.Transform.Position;
        float d = Vector2.Distance(new Vector2(hammer.X, hammer.Y), new Vector2(handle.X, handle.Y));

        // head effect ½ d, shaft height 10.2 d − 4.4, the handle looking at the hammer
        Assert.Equal(new Vector3(d * 0.5f), rig.Hammer.Transform.GetChild(0)!.LocalScale);
        Assert.Equal(d * 10.2f - 4.4f, rig.Model.handle.Transform.GetChild(0)!.LocalScale.Y, 3);
        Vector3 forward = Vector3.Normalize(hammer - handle);
        Assert.True(Vector3.Dot(rig.Model.handle.Transform.Forward, forward) > 0.9999f);

        // both arms turned so their hanging direction (−y) points at the hammer from their midpoint
        Vector3 m = (rig.Model.armLeft.Transform.Position + rig.Model.armRight.Transform.Position) / 2f;
        float expected = MathF.Atan2(hammer.Y - m.Y, hammer.X - m.X) * MathUtil.Rad2Deg + 90f;
        Assert.Equal(0f, MathUtil.DeltaAngle(expected, Z(rig.Model.armLeft.Transform.Rotation)), 2);
        Assert.Equal(0f, MathUtil.DeltaAngle(expected, Z(rig.Model.armRight.Transform.Rotation)), 2);

        // the hammer turned to point away from the body
        Vector2 out2 = rig.HammerRb.Position - rig.BodyRb.Position;
        Assert.Equal(0f, MathUtil.DeltaAngle(MathF.Atan2(out2.Y, out2.X) * MathUtil.Rad2Deg, rig.HammerRb.Rotation), 2);

        // the handle mesh's far end was stretched to 0.7 d
        Mesh pole = rig.Model.handle.GetComponentInChildren<MeshFilter>(includeInactive: true)!.Mesh;
        Assert.InRange(pole.Vertices[0].Length(), d * 0.7f * 0.99f, d * 0.7f * 1.01f);
    }

    // The arms follow the hammer in Charge, Hit, Fly and the cave transition; standing, won or dead
    // they are left as they are. The handle and head follow it after the update only while the
    // hammer is out: Charge, Hit and Fly.
    [Theory]
    [InlineData(State.Hit, true, true)]
    [InlineData(State.Fly, true, true)]
    [InlineData(State.CaveTransition, true, false)]
    [InlineData(State.Idle, false, false)]
    [InlineData(State.Won, false, false)]
    [InlineData(State.Dead, false, false)]
    public void ArmsAndHandleFollowTheHammerOnlyInTheirStates(State state, bool armsFollow, bool handleFollows)
    {
        using ClimberRig rig = Rig();
        Character c = rig.Character;

        // the ends all but still, the hammer up and to the right of the body, and the body already
        // turned to the heading of that (tiny) sweep, so a flight's steering leaves it as it is
        c.hammerSpeed = 1e-4f;
        rig.BodyRb.Rotation = 233.13f;
        rig.BodyRb.Kind = BodyKind.Kinematic;
        rig.HammerRb.Kind = BodyKind.Kinematic;
        rig.HammerRb.Position = rig.BodyRb.Position + new Vector2(1.2f, 1.6f);
        Quaternion armsBefore = MathUtil.Euler(0f, 0f, 5f);
        rig.Model.armLeft.Transform.Rotation = armsBefore;
        rig.Model.armRight.Transform.Rotation = armsBefore;
        Transform shaft = rig.Model.handle.Transform.GetChild(0)!;
        shaft.LocalScale = new Vector3(1f, 7f, 1f);
        c.state = state;

        rig.Step();

        Vector3 hammer = rig.Hammer.Transform.Position;
        Vector3 m = (rig.Model.armLeft.Transform.Position + rig.Model.armRight.Transform.Position) / 2f;
        float toHammer = MathF.Atan2(hammer.Y - m.Y, hammer.X - m.X) * MathUtil.Rad2Deg + 90f;
        float arms = Z(rig.Model.armLeft.Transform.Rotation);
        Assert.Equal(armsFollow, Math.Abs(MathUtil.DeltaAngle(toHammer, arms)) < 0.05f);
        Assert.Equal(armsFollow, Math.Abs(MathUtil.DeltaAngle(toHammer, Z(rig.Model.armRight.Transform.Rotation))) < 0.05f);
        if (!armsFollow)
        {
            Assert.Equal(5f, arms, 2);
        }

        Assert.Equal(handleFollows, shaft.LocalScale.Y != 7f);
    }

    [Fact]
    public void MovingEndTurnsItsSolidCircleOnOnlyWhenClearOfEverythingButTheClimber()
    {
        PolygonCollider? rock = null;
        using ClimberRig rig = Rig(r => rock = r.Piece(TerrainType.Stone, new Vector2(2.5f, 2f), new Vector2(3.5f, 2f), new Vector2(3.5f, 3f), new Vector2(2.5f, 3f)));
        Character c = rig.Character;

        // the hammer next to the body, overlapping only the climber's own box and circles
        rig.HammerSolid.Enabled = false;
        rig.HammerRb.Position = rig.BodyRb.Position + new Vector2(0.15f, 0.1f);
        rig.Joint.Distance = 0.18f;
        c.state = State.Hit;
        rig.Step();
        Assert.True(rig.HammerSolid.Enabled);

        // the same inside someone else's collider stays off
        rig.HammerSolid.Enabled = false;
        c.state = State.Hit;
        rig.HammerRb.Kind = BodyKind.Kinematic;
        c.hammerSpeed = 0f;
        rig.HammerRb.Position = new Vector2(3f, 2.5f);
        rig.Step();
        Assert.True(ClimberRig.Inside(rock!, rig.HammerRb.Position));
        Assert.False(rig.HammerSolid.Enabled);
    }

    // Body angle before the frame, the clockwise heading of its velocity (a = heading + 90), and the
    // angle after one frame: 1/20 of the way towards a, from the equivalent of the angle nearest a.
    [Theory]
    [InlineData(0f, 60f, 7.5f)]
    [InlineData(10f, 170f, 4.5f)]              // a = 260: the short way is back through 0, not forward 250°
    [InlineData(-216.67f, 45f, -217.0865f)]    // after an overhang landing: 8.33° away, not 351.67°
    [InlineData(383.33f, 20f, 387.6635f)]     // a = 110, 86.67° ahead of the 23.33° the body shows
    public void FlightSteeringTurnsTheShortWayTowardsTheHeading(float angle, float headingDegrees, float expected)
    {
        using ClimberRig rig = Rig();
        Character c = rig.Character;
        c.state = State.Fly;
        rig.BodyRb.Kind = BodyKind.Dynamic;
        rig.BodyRb.GravityScale = 0f;
        rig.HammerRb.Kind = BodyKind.Kinematic;
        rig.BodyRb.Rotation = angle;

        // up in the air, clear of the ground
        rig.BodyRb.Position += new Vector2(0f, 3f);

        // the hammer placed so that the clockwise sweep round it runs along the heading
        float heading = headingDegrees * MathUtil.Deg2Rad;
        rig.Joint.Distance = 2f;
        rig.HammerRb.Position = rig.BodyRb.Position + 2f * new Vector2(MathF.Sin(heading), -MathF.Cos(heading));
        Vector2 toHammer = rig.HammerRb.Position - rig.BodyRb.Position;
        Vector2 velocity = Vector2.Normalize(new Vector2(-toHammer.Y, toHammer.X));
        Assert.Equal(headingDegrees, MathF.Atan2(velocity.Y, velocity.X) * MathUtil.Rad2Deg, 1);

        rig.Step();

        Assert.InRange(rig.BodyRb.Rotation, expected - 0.2f, expected + 0.2f);
    }

    [Fact]
    public void AFlightAfterAnOverhangLandingTurnsLessThanAHalfTurn()
    {
        using ClimberRig rig = Rig();
        Character c = rig.Character;

        // an overhang landing: the face's normal points down, the settle leaves −216.67°
        c.state = State.Fly;
        rig.BodyRb.Kind = BodyKind.Dynamic;
        var contact = new ContactPoint(rig.BodySolid.WorldCenter, -Vector2.UnitY);
        c.BodyHitsGround(new Collision(rig.Pieces[0], rig.BodySolid, new[] { contact }));
        rig.Step(20);
        Assert.Equal(-216.67f, rig.BodyRb.Rotation, 1);

        // then a vault round a hammer planted up and to the right, in the air
        c.state = State.Fly;
        rig.BodyRb.Kind = BodyKind.Dynamic;
        rig.BodyRb.GravityScale = 0f;
        rig.HammerRb.Kind = BodyKind.Kinematic;
        rig.BodyRb.Position += new Vector2(0f, 3f);
        rig.Joint.Distance = 1.5f;
        rig.HammerRb.Position = rig.BodyRb.Position + new Vector2(1f, 1.1f);
        float turned = 0f;
        float last = rig.BodyRb.Rotation;
        for (int i = 0; i < 30; i++)
        {
            rig.Step();
            turned += Math.Abs(rig.BodyRb.Rotation - last);
            last = rig.BodyRb.Rotation;
        }

        Assert.True(turned < 180f, $"the body turned {turned}° in one flight");
    }
}
