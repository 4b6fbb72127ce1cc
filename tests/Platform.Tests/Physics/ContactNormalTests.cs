/*
 * Checks the direction of contact normals and the data a collision callback carries, for a circle
 * on flat ground, a circle on a slope and a box on a box. Each test builds its own PhysicsFixture
 * and attaches a ContactRecorder before the first step, so the first touch can't be missed. It
 * then steps the world and reads the collisions the recorder kept. A normal points from the other
 * collider towards the object that receives the callback, so the two sides of one contact see
 * opposite normals.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Platform.Tests.Physics;

public sealed class ContactNormalTests
{
    [Fact]
    public void CircleLandingOnFlatGroundSeesUpAndGroundSeesDown()
    {
        using var f = new PhysicsFixture();
        BoxCollider ground = f.Ground(top: 0f);
        ContactRecorder groundSide = ground.GameObject.AddComponent<ContactRecorder>();
        (RigidBody body, CircleCollider ball) = f.Ball(new Vector2(1f, 2f), radius: 0.25f);
        ContactRecorder ballSide = body.GameObject.AddComponent<ContactRecorder>();

        f.StepsUntil(() => ballSide.Enters.Count > 0, 200);

        Collision hit = Assert.Single(ballSide.Enters);
        Assert.Same(ground, hit.Collider);
        Assert.Same(ball, hit.OwnCollider);
        Assert.Equal("Ground", hit.GameObject.Name);
        Assert.True(hit.ContactCount >= 1);
        foreach (ContactPoint p in hit.Contacts)
        {
            Near.Equal(new Vector2(0f, 1f), p.Normal, 1e-4f);
            Assert.InRange(p.Point.Y, -0.02f, 0.02f);
            Assert.InRange(p.Point.X, 0.95f, 1.05f);
        }

        // Relative velocity is the other side's minus the receiver's own: the ground stands still
        // and the ball moves down, so Y comes out positive.
        Assert.True(hit.RelativeVelocity.Y > 1f, "the ground comes up at the falling ball");
        Collision seenByGround = Assert.Single(groundSide.Enters);
        Assert.Same(ball, seenByGround.Collider);
        Near.Equal(new Vector2(0f, -1f), seenByGround.Contacts[0].Normal, 1e-4f);
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(30f, true)]
    [InlineData(-30f, false)]
    [InlineData(-45f, true)]
    [InlineData(10f, false)]
    public void CircleOnASlopeSeesTheSlopeNormal(float slopeDegrees, bool outline)
    {
        using var f = new PhysicsFixture();
        // Both shapes put their top face through the origin before turning: the outline by its
        // points, the box by a height of 1 with an offset of -0.5. One expected normal therefore
        // serves both.
        Collider slope = outline
            ? f.Static(new PolygonCollider { Points = new[] { new Vector2(-10f, -1f), new Vector2(10f, -1f), new Vector2(10f, 0f), new Vector2(-10f, 0f) } }, Vector2.Zero, slopeDegrees, "Slope")
            : f.Static(new BoxCollider { Size = new Vector2(20f, 1f), Offset = new Vector2(0f, -0.5f) }, Vector2.Zero, slopeDegrees, "Slope");
        (RigidBody body, _) = f.Ball(new Vector2(0f, 1.5f), radius: 0.3f);
        ContactRecorder ballSide = body.GameObject.AddComponent<ContactRecorder>();

        f.StepsUntil(() => ballSide.Enters.Count > 0, 200);

        float a = slopeDegrees * MathUtil.Deg2Rad;
        // This is the up vector (0, 1) turned by the slope angle; 30 degrees gives about (-0.5,
        // 0.866).
        var expected = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        Collision hit = ballSide.Enters[0];
        Assert.Same(slope, hit.Collider);
        Near.Equal(expected, hit.Contacts[0].Normal, 1e-3f);
    }

    [Fact]
    public void BoxRestingOnBoxGetsOneEnterAndStaysTouching()
    {
        using var f = new PhysicsFixture();
        f.Ground(top: 0f);
        (RigidBody body, BoxCollider box) = f.Body(new BoxCollider { Size = new Vector2(1f, 0.5f) }, new Vector2(0f, 1f));
        ContactRecorder side = body.GameObject.AddComponent<ContactRecorder>();

        f.Steps(150);

        Collision hit = Assert.Single(side.Enters);
        // A flat face on a flat face touches at two points, one near each end of the shared edge,
        // and both belong to the same collision.
        Assert.Equal(2, hit.ContactCount);
        Assert.All(hit.Contacts, p => Near.Equal(new Vector2(0f, 1f), p.Normal, 1e-4f));
        Assert.Empty(side.Exits);
        Assert.True(box.IsTouching());
        // polygons carry a 0.01 skin on each side
        Assert.InRange(body.Position.Y, 0.24f, 0.28f);
    }
}
