/*
 * Checks that fast bodies don't pass through thin walls between two steps, and that a resting ball
 * stays put over a long run. The walls are 0.04 thick, far less than the bodies travel in one
 * step, so testing for overlap only at the end of a step could miss them. The tunnelling tests
 * switch gravity off to keep the paths straight, run a fixed number of steps, and then compare
 * positions with the wall.
 */
using System.Numerics;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Platform.Tests.Physics;

public sealed class ContinuousCollisionTests
{
    public enum Target
    {
        Outline,
        ThinBox,
        DynamicBox,
    }

    [Theory]
    [InlineData(Target.Outline, 0f, -1f, false)]
    [InlineData(Target.Outline, 1f, 0f, false)]
    [InlineData(Target.Outline, 0.7f, -0.7f, false)]
    [InlineData(Target.ThinBox, 0f, -1f, false)]
    [InlineData(Target.ThinBox, -1f, 0f, false)]
    [InlineData(Target.DynamicBox, 1f, 0f, true)]
    [InlineData(Target.DynamicBox, 0f, 1f, false)]
    public void SmallFastCircleDoesNotTunnel(Target target, float dx, float dy, bool bullet)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        var direction = Vector2.Normalize(new Vector2(dx, dy));

        // a thin obstacle across the path, placed so that no step of 0.3 ends overlapping it
        Vector2 obstaclePosition = direction * 3.15f;
        // The wall is thin along its own x axis, so turning it by the angle of travel puts its
        // broad face across the path. Direction (0, -1) gives -90 degrees.
        float across = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        Collider obstacle = target switch
        {
            Target.Outline => f.Static(new PolygonCollider { Points = new[] { new Vector2(-0.02f, -2f), new Vector2(0.02f, -2f), new Vector2(0.02f, 2f), new Vector2(-0.02f, 2f) } }, obstaclePosition, across, "Wall"),
            Target.ThinBox => f.Static(new BoxCollider { Size = new Vector2(0.04f, 4f) }, obstaclePosition, across, "Wall"),
            _ => f.Body(new BoxCollider { Size = new Vector2(0.04f, 4f) }, obstaclePosition, name: "Wall").Collider,
        };
        // The dynamic wall is created without an angle, so it is turned here through its body. The
        // large mass keeps the ball from simply carrying it away.
        if (obstacle.AttachedBody != null)
        {
            obstacle.AttachedBody.Mass = 50f;
            obstacle.AttachedBody.Rotation = across;
        }

        (RigidBody ball, CircleCollider c) = f.Ball(Vector2.Zero, radius: 0.1f);
        ball.IsBullet = bullet;
        // At 0.3 a step the ball would stand at 3.0 and then 3.3. With radius 0.1 it reaches 3.1
        // before a wall that starts at 3.13, and 3.2 is its near edge after a wall that ends at
        // 3.17.
        ball.Velocity = direction * 15f;
        ContactRecorder side = ball.GameObject.AddComponent<ContactRecorder>();

        f.Steps(40);

        // a dynamic wall gets pushed along: compare with where it is now
        float along = Vector2.Dot(ball.Position, direction);
        // Positions are projected on the direction of travel, so one comparison works for each
        // direction, slanted ones included.
        float wall = Vector2.Dot(obstacle.WorldCenter, direction);
        Assert.True(along < wall, $"the ball went through: it is {along} along the path, the wall at {wall}");
        // Being short of the wall is not enough: the first contact must also be with the wall
        // itself.
        Assert.Same(obstacle, side.Enters[0].Collider);
    }

    /// <summary>
    /// Gaps run from 0.15 to 1.15 in steps of 0.2, six for each of two speeds, so the wall falls at
    /// different points within a step's travel.
    /// </summary>
    public static TheoryData<float, float> Kicks()
    {
        var data = new TheoryData<float, float>();
        foreach (float speed in new[] { 10f, 40f })
        {
            for (float gap = 0.15f; gap < 1.2f; gap += 0.2f)
            {
                data.Add(speed, gap);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kicks))]
    public void BallKickedByAFastBodyDoesNotTunnelThroughAThinWall(float speed, float gap)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        // The gap is measured from the ball's centre. At 0.15 the ball's edge is at 0.7 and the
        // wall's face at 0.73, which leaves 0.03 of free path when the hammer strikes.
        float wallX = 0.6f + gap;
        f.Static(new PolygonCollider { Points = new[] { new Vector2(-0.02f, -2f), new Vector2(0.02f, -2f), new Vector2(0.02f, 2f), new Vector2(-0.02f, 2f) } }, new Vector2(wallX, 0f), name: "Wall");
        (RigidBody ball, _) = f.Ball(new Vector2(0.6f, 0f), radius: 0.1f, name: "Ball");
        (RigidBody hammer, _) = f.Body(new BoxCollider { Size = new Vector2(0.3f, 0.6f) }, new Vector2(-2f, 0f), name: "Hammer");
        hammer.Mass = 50f;
        hammer.Velocity = new Vector2(speed, 0f);

        f.Steps(40);

        Assert.True(ball.Position.X < wallX, $"the ball went through the wall: {ball.Position}");
        // The hammer pushes on behind the ball, so it has to be stopped by the wall as well, even
        // with the ball caught between them.
        Assert.True(hammer.Position.X < wallX, $"the hammer went through the wall: {hammer.Position}");
    }

    [Fact]
    public void RestingBodiesNeedNoSweepAndStillHold()
    {
        using var f = new PhysicsFixture();
        f.Ground(top: 0f);
        (RigidBody ball, CircleCollider c) = f.Ball(new Vector2(0f, 0.15f), radius: 0.1f);
        // With sleep ruled out, the contact has to hold the ball through all 500 steps instead of
        // the body being put to rest.
        ball.CanSleep = false;

        f.Steps(500);

        Assert.InRange(ball.Position.Y, 0.09f, 0.11f);
        Assert.True(c.IsTouching());
    }
}
