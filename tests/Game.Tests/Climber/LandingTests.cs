/*
 * Checks what happens when a flying climber's body touches ground: the contact makes it idle, a
 * two-part tween turns it about its feet to a resting angle, and the pose is stored for a later
 * revive. Most tests build a rig on flat ice, force the state by hand, pass a made-up contact
 * straight to BodyHitsGround and then step the engine so the tween can play. Others interrupt that
 * tween with a charge or a death, or die and revive to see the stored pose and the hammer come
 * back. The contact handler only acts on a landing in the Fly state, so tests set that state
 * before calling it.
 */
using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Tests.Climber;

public sealed class LandingTests
{
    /// <summary>
    /// The expected value is r1 − r2 brought into −180..180 by one full turn where needed: 10 − 350
    /// = −340 becomes 20, and 350 − 10 = 340 becomes −20. Both ends of the range stay as they are,
    /// so 180 and −180 are distinct results and the sign follows the order of the arguments.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 90f)]
    [InlineData(90f, -10f, 100f)]
    [InlineData(10f, 350f, 20f)]        // wraps past −180
    [InlineData(350f, 10f, -20f)]       // wraps past 180
    [InlineData(-170f, 170f, 20f)]
    [InlineData(170f, -170f, -20f)]
    [InlineData(180f, 0f, 180f)]        // exactly 180 stays
    [InlineData(0f, 180f, -180f)]
    [InlineData(45f, 45f, 0f)]
    public void CountRotationDiffIsTheWrappedSignedDifference(float r1, float r2, float expected)
    {
        Assert.Equal(expected, Character.CountRotationDiff(r1, r2), 4);
    }

    /// <summary>
    /// Puts the climber at standing height over ice whose top is at y = 0, then takes two steps
    /// before handing the rig over, so each test begins from a running scene. The caller owns the
    /// rig and must dispose it.
    /// </summary>
    private static ClimberRig FlatRig()
    {
        var rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r => r.Flat(TerrainType.Ice, -5f, 5f, 0f));
        rig.Step(2);
        return rig;
    }

    /// <summary>
    /// Builds the contact by hand so a test can choose the normal without shaping terrain. The
    /// point lies one feet radius below the solid circle's centre whatever the normal is; only the
    /// normal tells the landing how the face leans. With points at 0 the array is empty, which is
    /// the case of a collision that carries no contact at all.
    /// </summary>
    private static Collision Contact(ClimberRig rig, Vector2 normal, int points = 1)
    {
        var contacts = Enumerable.Repeat(new ContactPoint(rig.BodySolid.WorldCenter - new Vector2(0f, ClimberRig.FeetRadius), normal), points).ToArray();
        return new Collision(rig.Pieces[0], rig.BodySolid, contacts);
    }

    [Fact]
    public void FlatLandingSettlesAt23Degrees_Via13_TurningAboutTheFeet()
    {
        using ClimberRig rig = FlatRig();
        Character c = rig.Character;
        c.state = State.Fly;
        rig.BodyRb.Kind = BodyKind.Dynamic;
        // The centre of the solid circle is the pivot of the settle. It is read before the
        // contact, so that any shift during the turn shows up against it.
        Vector2 feet = rig.BodySolid.WorldCenter;

        c.BodyHitsGround(Contact(rig, Vector2.UnitY));
        Assert.Equal(State.Idle, c.state);
        Assert.Equal(Quaternion.Normalize(MathUtil.Euler(90f, 0f, 0f)), rig.Model.armLeft.Transform.LocalRotation);
        Assert.Equal(Quaternion.Normalize(MathUtil.Euler(90f, 0f, 0f)), rig.Model.armRight.Transform.LocalRotation);

        var angles = new List<float>();
        bool hammerReset = false;
        // Twenty steps outlast the settle, so the last angle recorded is the resting one and not a
        // value from the middle of the tween.
        for (int i = 0; i < 20; i++)
        {
            rig.Step();
            angles.Add(rig.BodyRb.Rotation);
            // Turning about the feet means the body's own position has to move along with its
            // angle; changing the rotation alone would swing this centre away from its place.
            Assert.True(Vector2.Distance(feet, rig.BodySolid.WorldCenter) < 1e-4f, $"frame {i}: feet moved to {rig.BodySolid.WorldCenter}");

            // when the first tween ends the hammer goes back to its resting place by the body
            if (!hammerReset && Math.Abs(angles[^1] - 13.333f) < 0.01f)
            {
                // The rest place is a point in the body's local space, so it has to be transformed
                // with the pose of this very frame; the body goes on turning in the second tween
                // and the world position changes with it.
                Vector3 rest = rig.Body.Transform.TransformPoint(c.hammerLocalPos);
                Assert.True(Vector2.Distance(new Vector2(rest.X, rest.Y), rig.HammerRb.Position) < 1e-3f);
                hammerReset = true;
            }
        }

        Assert.True(hammerReset);

        // a = 90 − 90 − 10 = −10; A = −10 + 100 / 3; first to A − 10, then to A
        int firstEnd = angles.FindIndex(a => Math.Abs(a - 13.333f) < 0.01f);
        Assert.True(firstEnd >= 0, string.Join(", ", angles));
        Assert.Equal(23.333f, angles[^1], 2);
        for (int i = 1; i < angles.Count; i++)
        {
            // Going to 13.333 and then on to 23.333 must look like a single turn. The small
            // tolerance absorbs rounding between frames, not a swing back.
            Assert.True(angles[i] >= angles[i - 1] - 1e-4f, "the settle turns one way only");
        }

        // The stored pose must be that of the end of the settle, because a revive puts the body
        // back there. The rotation is kept as a quaternion, so its Z angle is taken out for the
        // comparison.
        Assert.Equal(rig.Body.Transform.Position, c.lastPosition);
        Assert.Equal(23.333f, MathUtil.ToEuler(c.lastRotation).Z, 2);
    }

    // A charge or a death within the settle's 0.2 s ends it: nothing of the settle turns or moves
    // the body, snaps the hammer back to its rest or overwrites the stored pose afterwards.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 4)]
    [InlineData(false, 8)]   // in the second half of the settle
    [InlineData(false, 11)]
    [InlineData(true, 1)]
    [InlineData(true, 8)]
    public void AChargeOrADeathDuringTheSettleEndsIt(bool die, int framesAfterLanding)
    {
        using ClimberRig rig = FlatRig();
        Character c = rig.Character;
        c.state = State.Fly;
        rig.BodyRb.Kind = BodyKind.Dynamic;
        c.BodyHitsGround(Contact(rig, Vector2.UnitY));
        rig.Step(framesAfterLanding);

        if (die)
        {
            c.HandleDie();
        }
        else
        {
            c.StartCharge();
        }

        // Checked before any further step: the charge or the death itself has to stop the tween,
        // since one more frame of it could already move the body.
        Assert.False(Frostpeak.Platform.Tweens.Tweener.Of(rig.Engine).IsTweening(rig.Body), "the settle still runs");
        float rotation = rig.BodyRb.Rotation;
        Vector2 position = rig.BodyRb.Position;
        Vector3 savedPosition = c.lastPosition;
        Quaternion savedRotation = c.lastRotation;
        // Taken from the body's pose right after the interruption. In the charge case the body
        // then holds still, so this one point stays valid for the whole loop; a dead body falls,
        // so there only the stored pose is compared.
        Vector2 hammerRest = new(rig.Body.Transform.TransformPoint(c.hammerLocalPos).X, rig.Body.Transform.TransformPoint(c.hammerLocalPos).Y);
        for (int i = 0; i < 20; i++)
        {
            rig.Step();
            Assert.Equal(savedPosition, c.lastPosition);
            Assert.Equal(savedRotation, c.lastRotation);
            if (!die)
            {
                Assert.Equal(rotation, rig.BodyRb.Rotation);
                Assert.Equal(position, rig.BodyRb.Position);
                // A charge raises the hammer away from its rest. If the end of the first tween
                // still fired, the hammer would land exactly on this point, which the minimum
                // distance rules out.
                Assert.True(Vector2.Distance(hammerRest, rig.HammerRb.Position) > 0.05f, $"frame {i}: the hammer was put back to its rest");
            }
        }
    }

    [Fact]
    public void SettleStartsFromTheCurrentAngleTheShortWayRound()
    {
        using ClimberRig rig = FlatRig();
        Character c = rig.Character;
        c.state = State.Fly;
        rig.BodyRb.Kind = BodyKind.Dynamic;

        // a flight can leave the unwrapped angle a full turn or more away from the settle target
        rig.BodyRb.Rotation = 380f;
        c.BodyHitsGround(Contact(rig, Vector2.UnitY));
        var angles = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            rig.Step();
            angles.Add(rig.BodyRb.Rotation);
        }

        // The spread of the angles tells the short way from the long one: about 10° against more
        // than 350°. The final angle is compared modulo a full turn, so ending on 383.333 is as
        // good as 23.333.
        Assert.True(angles.Max() - angles.Min() < 30f, string.Join(", ", angles));
        Assert.Equal(23.333f, MathUtil.DeltaAngle(0f, angles[^1]), 2);
    }

    [Fact]
    public void RealFlatLandingAfterAVault()
    {
        using ClimberRig rig = FlatRig();
        Character c = rig.Character;
        Vector2 start = rig.BodyRb.Position;

        // plant the hammer as an ice strike would, up and to the right of the body
        c.state = State.Hit;
        c.hammerStartTime = rig.Engine.WallClock.Now;
        rig.HammerRb.Position = start + new Vector2(1.2f, 0.4f);
        // The joint length has to match the gap just made, √(1.2² + 0.4²) ≈ 1.265, so the joint
        // and the two bodies agree when the vault begins.
        rig.Joint.Distance = Vector2.Distance(start, rig.HammerRb.Position);
        c.HammerHitsGround(new Collision(rig.Pieces[0], rig.HammerSolid, Array.Empty<ContactPoint>()));
        rig.StepUntil(() => c.state == State.Idle, 240);
        // The state turns Idle at the contact, before the settle has played, so the angle is only
        // final after these extra steps.
        rig.Step(20);

        Assert.True(rig.BodyRb.Position.X > start.X + 1.5f);
        Assert.Equal(23.333f, MathUtil.DeltaAngle(0f, rig.BodyRb.Rotation), 1);
        Assert.True(rig.Host.LogSink.Contains("Character.BodyHitsGround IcePiece0"));
    }

    // Normals of the landing face, in degrees, and the settled angle: a face leaning far enough to
    // the right settles the body backwards of upright, a negative angle.
    [Theory]
    [InlineData(90f, 23.333f)]
    [InlineData(30f, -16.667f)]
    [InlineData(10f, -30f)]
    public void ReviveStandsAtTheSignedSettledAngleWithTheHammerBeside(float normalDegrees, float settled)
    {
        using ClimberRig rig = FlatRig();
        Character c = rig.Character;
        c.state = State.Fly;
        rig.BodyRb.Kind = BodyKind.Dynamic;
        float n = normalDegrees * MathUtil.Deg2Rad;
        c.BodyHitsGround(Contact(rig, new Vector2(MathF.Cos(n), MathF.Sin(n))));
        rig.Step(20);

        c.HandleDie();
        // Throws the dead body off its landing place, so the revive has a real distance and turn
        // to undo.
        rig.BodyRb.Velocity = new Vector2(-3f, 4f);
        rig.Step(60);
        c.Revive();

        // the angle the settle left, not its 0..360 reading
        Assert.Equal(settled, rig.BodyRb.Rotation, 2);

        // the hammer rests by the restored body at once and stays there
        Vector3 rest = rig.Body.Transform.TransformPoint(c.hammerLocalPos);
        Assert.True(Vector2.Distance(new Vector2(rest.X, rest.Y), rig.HammerRb.Position) < 1e-3f, $"hammer at {rig.HammerRb.Position}, rest {rest}");
        for (int i = 0; i < 20; i++)
        {
            rig.Step();
            float apart = Vector2.Distance(rig.BodyRb.Position, rig.HammerRb.Position);
            Assert.True(apart < c.jointMinLength + 0.05f, $"frame {i}: hammer {apart} from the body");
        }

        // the next flight steers from there the short way: towards a heading of 45° (a = 135)
        c.state = State.Fly;
        rig.BodyRb.Kind = BodyKind.Dynamic;
        // No gravity, and a lift of 3 off the ground, leave the steering as the thing that turns
        // the body in the single step that follows.
        rig.BodyRb.GravityScale = 0f;
        rig.HammerRb.Kind = BodyKind.Kinematic;
        rig.BodyRb.Position += new Vector2(0f, 3f);
        float heading = 45f * MathUtil.Deg2Rad;
        rig.Joint.Distance = 2f;
        rig.HammerRb.Position = rig.BodyRb.Position + 2f * new Vector2(MathF.Sin(heading), -MathF.Cos(heading));
        rig.Step();
        // One step closes a twentieth of the gap to 135: from −16.667 that is −16.667 + 151.667 /
        // 20 ≈ −9.08. Starting from 343.333 would give about 332.9, far outside the tolerance.
        float steered = settled + (135f - settled) / 20f;
        Assert.InRange(rig.BodyRb.Rotation, steered - 0.1f, steered + 0.1f);
    }

    [Fact]
    public void LandingOfAClimberWithoutAModelStillStandsUp()
    {
        using ClimberRig rig = FlatRig();
        Character c = rig.Character;
        // The flat landing turns the model's arms, so a climber with no model has to skip that
        // part and still reach Idle and the full settle.
        c.model = null!;
        c.state = State.Fly;
        rig.BodyRb.Kind = BodyKind.Dynamic;

        c.BodyHitsGround(Contact(rig, Vector2.UnitY));
        rig.Step(20);

        Assert.Equal(State.Idle, c.state);
        Assert.Equal(23.333f, rig.BodyRb.Rotation, 2);
    }

    [Fact]
    public void LandingWithoutContactPointsStandsUpWithoutTheSettle()
    {
        using ClimberRig rig = FlatRig();
        Character c = rig.Character;
        c.state = State.Fly;
        rig.BodyRb.Rotation = 40f;

        c.BodyHitsGround(Contact(rig, Vector2.UnitY, points: 0));
        rig.Step(15);

        Assert.Equal(State.Idle, c.state);
        // Without a contact there is no normal to work out an angle from, so the body keeps the
        // 40° it came with.
        Assert.Equal(40f, rig.BodyRb.Rotation, 3);
        // a diagnostic line like the others of the landing, not a warning
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Level == Frostpeak.Platform.Logging.LogLevel.Info && e.Line.Contains(new string('A', 75) + "a No collision points??!! "));
        Assert.DoesNotContain(rig.Host.LogSink.Entries, e => e.Level >= Frostpeak.Platform.Logging.LogLevel.Warning && e.Line.Contains("No collision points"));
    }

    [Theory]
    [InlineData(State.Idle)]
    [InlineData(State.Hit)]
    [InlineData(State.Charge)]
    public void BodyContactOutsideTheFlightIsNoLanding(State state)
    {
        using ClimberRig rig = FlatRig();
        Character c = rig.Character;
        c.state = state;

        c.BodyHitsGround(Contact(rig, Vector2.UnitY));

        Assert.Equal(state, c.state);
        // The surface stays unset too: a contact outside the flight must leave no trace of a
        // landing, not just keep the state.
        Assert.Null(c.currentSurface);
    }

    [Fact]
    public void CaveEntranceContactIsLeftToTheRunController()
    {
        using ClimberRig rig = FlatRig();
        Character c = rig.Character;
        c.state = State.Fly;
        // The layer of the touched piece decides here. The contact is otherwise the one that makes
        // a flat landing, yet the state must stay Fly.
        rig.Pieces[0].GameObject.Layer = rig.Engine.Layers.NameToLayer("caveEntrance");

        c.BodyHitsGround(Contact(rig, Vector2.UnitY));

        Assert.Equal(State.Fly, c.state);
        Assert.True(rig.Host.LogSink.Contains("CharacterCAVE"));
    }

    [Fact]
    public void AfterAReviveTheHandleIsBackAndTheNextStrikeDrawsItsTrailAgain()
    {
        using ClimberRig rig = FlatRig();
        Character c = rig.Character;
        c.HandleDie();
        rig.Step(10);
        Assert.False(rig.Model.handle.ActiveSelf);

        c.Revive();
        rig.Step();
        Assert.True(rig.Model.handle.ActiveSelf);
        Assert.True(rig.Hammer.ActiveSelf);

        c.StartCharge();
        rig.Step(3);
        c.Hit();
        rig.Step(5);

        // Death clears the trail's circle, so the strike after a revive has to set it to the
        // hammer again, or the trail would have nothing to follow.
        Assert.Same(rig.Hammer, rig.Trace.circle);
        Assert.True(rig.Trace.draw);
        Assert.True(rig.Trace.GetComponent<Frostpeak.Platform.Rendering.MeshFilter>()!.Mesh.VertexCount > 0);
    }

    [Fact]
    public void ReviveRestoresTheLastSettledPoseAndTheCameraFollowsAgain()
    {
        using ClimberRig rig = FlatRig();
        Character c = rig.Character;
        c.state = State.Fly;
        rig.BodyRb.Kind = BodyKind.Dynamic;
        c.BodyHitsGround(Contact(rig, Vector2.UnitY));
        rig.Step(20);
        Vector3 settledPosition = c.lastPosition;
        float settledAngle = MathUtil.ToEuler(c.lastRotation).Z;

        c.HandleDie();
        // Cleared by hand so that the check after the revive shows the revive itself giving the
        // camera its target back.
        rig.Follower.mainCharacter = null;
        rig.BodyRb.Velocity = new Vector2(-3f, 4f);
        rig.Step(60);
        // Makes sure the body really left the settled place; otherwise the position check after
        // the revive would pass without anything being restored.
        Assert.True(Vector2.Distance(new Vector2(settledPosition.X, settledPosition.Y), rig.BodyRb.Position) > 0.5f);

        c.Revive();
        rig.Step();

        Assert.Equal(State.Idle, c.state);
        Assert.True(Vector2.Distance(new Vector2(settledPosition.X, settledPosition.Y), rig.BodyRb.Position) < 1e-3f);
        Assert.Equal(settledAngle, MathUtil.DeltaAngle(0f, rig.BodyRb.Rotation), 2);
        Assert.Same(rig.Body, rig.Follower.mainCharacter);
        // These undo what a death changes: it makes the box solid, switches the joint and the
        // hammer off, and sets the body dynamic.
        Assert.True(rig.Box.IsTrigger);
        Assert.True(rig.Joint.Enabled);
        Assert.True(rig.Hammer.ActiveSelf);
        Assert.Equal(BodyKind.Kinematic, rig.BodyRb.Kind);
        Assert.Equal("default", rig.Animator.CurrentState);
    }
}
