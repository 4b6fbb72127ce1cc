/*
 * Checks how a rigid body turns force, torque, gravity and drag into motion, and how its pose
 * stays matched with the transform of its game object. A test builds its own PhysicsFixture,
 * changes the world, usually advances it by a counted number of fixed steps, and compares the
 * outcome with a value worked out by hand, a bound or an object reference. The expected numbers
 * rest on a step of 0.02 s, so 50 steps make one second. Where falling would blur a result,
 * gravity is set to zero before the first step.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Platform.Tests.Physics;

public sealed class BodyTests
{
    [Theory]
    [InlineData(1f, 10f, 0f)]
    [InlineData(2f, 10f, -4f)]
    [InlineData(0.5f, -3f, 7f)]
    public void ForceOverOneStepChangesVelocityByForceOverMassTimesStep(float mass, float fx, float fy)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        (RigidBody body, _) = f.Body(new BoxCollider { Size = new Vector2(0.5f, 2f), Offset = new Vector2(0.3f, 0.2f) }, Vector2.Zero);
        body.Mass = mass;

        body.AddForce(new Vector2(fx, fy));
        f.Steps(1);

        // With mass 2 and force (10, −4) this is (5, −2) · 0.02 = (0.1, −0.04).
        Vector2 expected = new Vector2(fx, fy) / mass * PhysicsFixture.Step;
        Near.Equal(expected, body.Velocity, 1e-5f);
        // The box sits (0.3, 0.2) away from the transform's origin, so zero spin shows that the
        // force acts at the centre of mass; applied at the origin it would have a lever arm.
        Assert.Equal(0f, body.AngularVelocity, 3);

        // the force lasts one step only
        f.Steps(3);
        Near.Equal(expected, body.Velocity, 1e-5f);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(3f, -0.5f)]
    public void TorqueOverOneStepChangesSpinByTorqueOverInertiaTimesStep(float mass, float torque)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        (RigidBody body, _) = f.Body(new BoxCollider { Size = new Vector2(2f, 1f) }, Vector2.Zero);
        body.Mass = mass;

        // a 2×1 box of mass m turns about its centre with I = m (w² + h²) / 12
        Assert.Equal(mass * 5f / 12f, body.Inertia, 4);
        body.AddTorque(torque);
        f.Steps(1);

        // Torque over inertia is in radians, while AngularVelocity is in degrees per second. For
        // mass 1 and torque 2: 2 / 0.4167 · 0.02 = 0.096 rad/s, about 5.5°/s.
        float expectedDegrees = torque / body.Inertia * PhysicsFixture.Step * MathUtil.Rad2Deg;
        Assert.Equal(expectedDegrees, body.AngularVelocity, 3);
        Near.Equal(Vector2.Zero, body.Velocity, 1e-6f);
    }

    /// <summary>
    /// Mass does not follow from the collider's area, but inertia does depend on the shape, so
    /// equal masses still give the larger ball the larger inertia.
    /// </summary>
    [Fact]
    public void MassDefaultsToOneWhateverTheShapeSize()
    {
        using var f = new PhysicsFixture();
        (RigidBody big, _) = f.Ball(Vector2.Zero, radius: 3f);
        (RigidBody small, _) = f.Ball(new Vector2(10f, 0f), radius: 0.1f);

        Assert.Equal(1f, big.Mass);
        Assert.Equal(1f, small.Mass);
        Assert.True(big.Inertia > small.Inertia);

        // A negative mass is refused without an exception: the former value stays and the refused
        // one shows up in the log.
        small.Mass = -2f;
        Assert.Equal(1f, small.Mass);
        Assert.True(f.Host.LogSink.Contains("mass -2"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void GravityScaleScalesTheFall(float scale)
    {
        using var f = new PhysicsFixture();
        (RigidBody reference, _) = f.Ball(new Vector2(0f, 100f));
        (RigidBody scaled, _) = f.Ball(new Vector2(5f, 100f));
        // Only this ball is scaled. The other is the yardstick, five units to the side so that the
        // two cannot meet.
        scaled.GravityScale = scale;

        f.Steps(50);

        // Speed after 50 steps is 9.81 · 0.02 · 50 = 9.81, so a scale of 0.2 must give 1.962 and a
        // scale of 0 must leave the ball hanging.
        float fall = 9.81f * PhysicsFixture.Step * 50;
        Assert.Equal(-fall, reference.Velocity.Y, 3);
        Assert.Equal(-fall * scale, scaled.Velocity.Y, 3);
        // Distance is compared with the reference ball and not with ½gt², because stepwise
        // integration does not land exactly on that formula, while the ratio of the two falls
        // holds either way.
        Assert.Equal((100f - scaled.Position.Y), (100f - reference.Position.Y) * scale, 3);
    }

    [Fact]
    public void DragSlowsTheBody()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        (RigidBody body, _) = f.Ball(Vector2.Zero);
        body.LinearDrag = 5f;
        body.Velocity = new Vector2(10f, 0f);

        f.Steps(1);

        // One step takes off the fraction drag · step: 10 · (1 − 0.1) = 9. Exponential decay would
        // give 9.048, which four decimals tell apart.
        Assert.Equal(10f * (1f - 5f * PhysicsFixture.Step), body.Velocity.X, 4);
    }

    [Fact]
    public void EachStepWritesThePoseBackKeepingDepthAndTilt()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        var go = new GameObject(f.Engine, "Spinner");
        // Depth 7 and the half turn about y have no counterpart in a 2D pose, so writing the pose
        // back must merge into the transform and not overwrite it whole.
        go.Transform.Position = new Vector3(1f, 2f, 7f);
        go.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        RigidBody body = go.AddComponent<RigidBody>();
        go.AddComponent(new CircleCollider { Radius = 0.5f });
        body.Velocity = new Vector2(1f, 0f);
        body.AngularVelocity = 90f;

        f.Steps(50);

        Vector3 p = go.Transform.Position;
        // One second at speed 1 carries x from 1 to 2, and 90°/s gives the quarter turn about z
        // checked below.
        Assert.Equal(2f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);
        Assert.Equal(7f, p.Z, 4);
        Vector3 e = go.Transform.EulerAngles;
        Assert.Equal(180f, e.Y, 2);
        Assert.Equal(90f, e.Z, 2);
        Assert.Equal(90f, body.Rotation, 2);
    }

    [Fact]
    public void SettingTheTransformTeleportsTheBody()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        (RigidBody body, CircleCollider c) = f.Ball(Vector2.Zero);
        body.Velocity = new Vector2(1f, 0f);
        f.Steps(5);

        // The transform is written between steps, while the body is moving. The next step has to
        // adopt this pose first and then integrate from it, which is where the extra 1 · 0.02 in x
        // comes from.
        body.Transform.Position = new Vector3(10f, 5f, 0f);
        body.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
        f.Steps(1);

        Assert.Equal(10f + 0.02f, body.Position.X, 4);
        Assert.Equal(5f, body.Position.Y, 4);
        Assert.Equal(45f, body.Rotation, 3);
        Assert.Equal(1f, body.Velocity.X, 4);
        // Queries must find the collider at the new place and nothing near the old one, so the
        // teleport has to reach the shape as well as the body.
        Assert.Same(c, f.World.OverlapPoint(new Vector2(10.02f, 5f)));
        Assert.Null(f.World.OverlapPoint(new Vector2(0.1f, 0f)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SleepingBodyWakesWhenItOrItsGroundIsMoved(bool moveTheGround)
    {
        using var f = new PhysicsFixture();
        BoxCollider ground = f.Ground(top: 0f);
        (RigidBody body, _) = f.Ball(new Vector2(0f, 0.3f));
        // The body must really be asleep before anything moves, or the wake-up would not be
        // tested. The limit of 400 steps is 8 s.
        f.StepsUntil(() => body.IsSleeping, 400);

        if (moveTheGround)
        {
            // Here nothing touches the body itself; the wake-up has to come from the loss of its
            // support.
            ground.Transform.Position += new Vector3(0f, -2f, 0f);
        }
        else
        {
            body.Transform.Position += new Vector3(0f, 2f, 0f);
        }

        f.Steps(5);

        Assert.False(body.IsSleeping);
        // Five steps of free fall give a speed of about 0.98, so the bound of 0.5 still holds if
        // two of them pass before the body starts to fall.
        Assert.True(body.Velocity.Y < -0.5f, "it falls");
    }

    [Fact]
    public void SettingPositionMovesTheTransformAtOnce()
    {
        using var f = new PhysicsFixture();
        (RigidBody body, _) = f.Ball(Vector2.Zero);

        body.Position = new Vector2(3f, 4f);
        body.Rotation = 30f;

        // No step runs after the setters, so they have to write the transform themselves.
        Assert.Equal(new Vector3(3f, 4f, 0f), body.Transform.Position);
        Assert.Equal(30f, body.Transform.EulerAngles.Z, 3);
        Assert.Equal(30f, body.Rotation, 3);
    }

    [Fact]
    public void KindSwitchesAtRunTime()
    {
        using var f = new PhysicsFixture();
        (RigidBody body, _) = f.Ball(new Vector2(0f, 10f));
        f.Steps(10);
        float y = body.Position.Y;

        // The ball is falling at about 1.96 by now; a static body must not carry that speed on.
        body.Kind = BodyKind.Static;
        f.Steps(10);
        Assert.Equal(y, body.Position.Y, 5);

        body.Kind = BodyKind.Kinematic;
        body.Velocity = new Vector2(0f, 1f);
        f.Steps(10);
        // Ten steps at speed 1 make 0.2, so gravity has no say over a kinematic body.
        Assert.Equal(y + 0.2f, body.Position.Y, 4);

        body.Kind = BodyKind.Dynamic;
        f.Steps(10);
        // Ten steps of gravity take off about 1.96, which turns the motion downward even if the
        // upward speed of 1 is carried over.
        Assert.True(body.Velocity.Y < 0f);
        Assert.Equal(1f, body.Mass);
    }

    [Fact]
    public void DisabledBodyLeavesTheWorldAndComesBackWhereItWas()
    {
        using var f = new PhysicsFixture();
        BoxCollider ground = f.Ground(top: 0f);
        (RigidBody body, CircleCollider ball) = f.Ball(new Vector2(0f, 0.5f));
        f.Steps(60);
        Vector2 rest = body.Position;

        // Disabling acts within the setter: the contact is gone on both sides before any step
        // runs.
        body.Enabled = false;
        Assert.False(ball.IsInWorld);
        Assert.False(ball.IsTouching());
        Assert.False(ground.IsTouching());
        f.Steps(30);
        Assert.Equal(rest, body.Position);

        body.Enabled = true;
        f.Steps(5);
        Assert.True(ball.IsInWorld);
        Assert.True(ball.IsTouching(ground));
        // Five steps without support would drop the ball by about 0.06, so the tolerance of 0.01
        // also shows that the contact holds again from the start.
        Near.Equal(rest, body.Position, 0.01f);
    }

    [Fact]
    public void KinematicBodyIsNotPushed()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        (RigidBody wall, _) = f.Body(new BoxCollider { Size = new Vector2(1f, 4f) }, new Vector2(2f, 0f), BodyKind.Kinematic, "Wall");
        (RigidBody ball, _) = f.Ball(Vector2.Zero);
        ball.Mass = 100f;
        ball.Velocity = new Vector2(5f, 0f);

        f.Steps(60);

        Assert.Equal(2f, wall.Position.X, 5);
        Assert.Equal(Vector2.Zero, wall.Velocity);
        // The near face of the wall is at 2 − 0.5 = 1.5. Unhindered, the ball would get to about 6
        // in these 60 steps.
        Assert.True(ball.Position.X < 1.5f);
    }

    [Fact]
    public void FrozenRotationStaysPutOnASlope()
    {
        using var f = new PhysicsFixture();
        // The offset puts the top face through the origin, so the slope turns about a point of its
        // own surface. At x = 2 that surface is about 0.73 high, below the ball that starts there.
        f.Static(new BoxCollider { Size = new Vector2(20f, 1f), Offset = new Vector2(0f, -0.5f) }, Vector2.Zero, 20f, "Slope");
        (RigidBody free, _) = f.Ball(new Vector2(-2f, 1f), radius: 0.3f);
        (RigidBody frozen, _) = f.Ball(new Vector2(2f, 2f), radius: 0.3f);
        frozen.FreezeRotation = true;

        f.Steps(100);

        // Compared without tolerance, since a frozen angle must not drift at all; inertia reads as
        // zero for as long as the freeze is on.
        Assert.Equal(0f, frozen.Rotation);
        Assert.Equal(0f, frozen.Inertia);
        // The free ball is the control: it proves that this slope does make a ball turn.
        Assert.True(MathF.Abs(free.Rotation) > 10f);
    }

    [Fact]
    public void MovePositionCarriesAKinematicBodyThereAndPushesWhatIsInTheWay()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        (RigidBody mover, _) = f.Ball(Vector2.Zero, kind: BodyKind.Kinematic, name: "Mover");
        (RigidBody ball, _) = f.Ball(new Vector2(0.6f, 0f), name: "Ball");

        // Covering 0.5 in one step amounts to 25 units per second, yet the velocity must read zero
        // afterwards, or the mover would coast past its target.
        mover.MovePosition(new Vector2(0.5f, 0f));
        f.Steps(1);

        Assert.Equal(0.5f, mover.Position.X, 4);
        Assert.Equal(Vector2.Zero, mover.Velocity);
        // The arrival is checked after the first step and the push only after this one, which
        // gives the contact between the two a full step to act.
        f.Steps(1);
        Assert.True(ball.Velocity.X > 0.5f, $"pushed: {ball.Velocity}");
        Assert.True(ball.Position.X > 0.95f);
    }

    [Fact]
    public void ChildCollidersMoveWithTheBodyKeepingTheirOffsetRotationAndScale()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        var root = new GameObject(f.Engine, "Root");
        RigidBody body = root.AddComponent<RigidBody>();
        var arm = new GameObject(f.Engine, "Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        arm.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        BoxCollider box = arm.AddComponent(new BoxCollider { Size = new Vector2(1f, 0.2f), Offset = new Vector2(0.25f, 0f) });

        // the arm's box spans local x −0.25..0.75 scaled ×2, turned up: world x≈2, y −0.5..1.5
        Assert.Same(body, box.AttachedBody);
        // Height 1.4 is reached only if the scale counts, as the unscaled box would end at 0.75.
        // The point (3, 0) would be hit if the arm's 90° were ignored, with the box lying along x
        // from 1.5 to 3.5.
        Assert.Same(box, f.World.OverlapPoint(new Vector2(2f, 1.4f)));
        Assert.Null(f.World.OverlapPoint(new Vector2(3f, 0f)));

        // turn the body a quarter about its origin, then let it rise by 1
        body.Rotation = 90f;
        body.Velocity = new Vector2(0f, 1f);
        f.Steps(50);

        // The quarter turn takes the arm from (2, 0) to (0, 2), and one second at speed 1 lifts it
        // to (0, 3). Its own 90° adds to the body's 90°.
        Assert.Equal(0f, arm.Transform.Position.X, 3);
        Assert.Equal(3f, arm.Transform.Position.Y, 3);
        Assert.Equal(180f, arm.Transform.EulerAngles.Z, 2);
        // The box now points along −x and spans −1.5 to 0.5 at height 3.
        Assert.Same(box, f.World.OverlapPoint(new Vector2(-1.4f, 3f)));
        Assert.Null(f.World.OverlapPoint(new Vector2(2f, 1.4f)));
    }

    [Fact]
    public void ColliderFindsABodyAddedLaterAndGoesStaticWhenItIsRemoved()
    {
        using var f = new PhysicsFixture();
        var go = new GameObject(f.Engine, "Late");
        go.Transform.Position = new Vector3(0f, 5f, 0f);
        CircleCollider c = go.AddComponent(new CircleCollider { Radius = 0.5f });
        Assert.Null(c.AttachedBody);
        f.Steps(10);
        // Without a body the collider is fixed scenery, so gravity must not shift it by even a
        // rounding error.
        Assert.Equal(5f, go.Transform.Position.Y);

        RigidBody body = go.AddComponent<RigidBody>();
        // The link is made when the body is added, not at the next step.
        Assert.Same(body, c.AttachedBody);
        f.Steps(10);
        Assert.True(go.Transform.Position.Y < 5f);

        f.Engine.Destroy(body);
        // Read after the body is destroyed, so that the ten steps below test the collider on its
        // own.
        float y = go.Transform.Position.Y;
        f.Steps(10);
        Assert.Null(c.AttachedBody);
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.Same(c, f.World.OverlapPoint(new Vector2(0f, y)));
    }

    [Fact]
    public void BodyOnAChildOfAMovingParentFollowsIt()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        var platform = new GameObject(f.Engine, "Platform");
        var rider = new GameObject(f.Engine, "Rider", platform.Transform);
        RigidBody body = rider.AddComponent(new RigidBody { Kind = BodyKind.Kinematic });
        rider.AddComponent(new CircleCollider { Radius = 0.2f });

        // Only the parent is written. The rider has no local offset, so its body has to end up at
        // the parent's position.
        platform.Transform.Position = new Vector3(3f, 1f, 0f);
        f.Steps(1);

        Near.Equal(new Vector2(3f, 1f), body.Position, 1e-5f);
    }

    /// <summary>
    /// Around 20000 neighbouring floats are about 0.002 apart, so a world pose recomputed from
    /// parent and child is coarse there. Such rounding must not pass for a move.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5000f, 3000f)]
    [InlineData(-20000f, 12000f)]
    public void RewritingTransformsFarFromTheOriginKeepsContactsAlive(float x, float y)
    {
        using var f = new PhysicsFixture();
        var platform = new GameObject(f.Engine, "Platform");
        platform.Transform.Position = new Vector3(x, y, 0f);
        platform.Transform.EulerAngles = new Vector3(0f, 0f, 10f);
        platform.AddComponent(new BoxCollider { Size = new Vector2(6f, 1f), Offset = new Vector2(0f, -0.5f) });
        var climber = new GameObject(f.Engine, "Climber");
        climber.Transform.Position = new Vector3(x, y + 1f, 0f);
        // With sleep ruled out, the body is simulated throughout and a lost contact cannot hide
        // behind a resting state.
        RigidBody body = climber.AddComponent(new RigidBody { CanSleep = false });
        var foot = new GameObject(f.Engine, "Foot", climber.Transform);
        foot.Transform.LocalPosition = new Vector3(0.3f, -0.4f, 0f);
        foot.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        BoxCollider sole = foot.AddComponent(new BoxCollider { Size = new Vector2(0.6f, 0.2f) });
        ContactRecorder side = climber.AddComponent<ContactRecorder>();
        f.Steps(100);
        Assert.True(sole.IsTouching());
        Assert.InRange(body.Rotation, 9f, 11f);
        int before = side.Journal.Count;

        // what an animator writing unchanged values does every frame
        for (int i = 0; i < 100; i++)
        {
            platform.Transform.Position = new Vector3(x, y, 0f);
            platform.Transform.EulerAngles = new Vector3(0f, 0f, 10f);
            foot.Transform.LocalPosition = new Vector3(0.3f, -0.4f, 0f);
            foot.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            f.Steps(1);
        }

        Assert.True(sole.IsTouching());
        // An unchanged count rules out a contact that ended and began again in between, which
        // IsTouching at the end would miss.
        Assert.Equal(before, side.Journal.Count);
    }
}
