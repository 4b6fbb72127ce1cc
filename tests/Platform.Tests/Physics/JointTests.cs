/*
 * Checks that a DistanceJoint holds two bodies, or a body and a world point, at its set distance,
 * and that it lets go when disabled or when the connected body is destroyed. Each test hangs or
 * places balls in a PhysicsFixture, adds the joint to one of them, steps the world and measures
 * the distance between positions. Tests of release rely on gravity: the bob ends lower than the
 * joint could ever let it hang.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Platform.Tests.Physics;

public sealed class JointTests
{
    [Theory]
    [InlineData(BodyKind.Static, 0f)]
    [InlineData(BodyKind.Kinematic, 0f)]
    [InlineData(BodyKind.Static, -9.81f)]
    public void BodySweptAroundAPivotKeepsTheChangingDistance(BodyKind pivotKind, float gravity)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = new Vector2(0f, gravity);
        (RigidBody pivot, _) = f.Ball(new Vector2(0f, 5f), radius: 0.1f, kind: pivotKind, name: "Pivot");
        (RigidBody bob, _) = f.Ball(new Vector2(2f, 5f), radius: 0.2f, name: "Bob");
        DistanceJoint joint = bob.GameObject.AddComponent(new DistanceJoint { ConnectedBody = pivot, Distance = 2f });

        float worst = 0f;
        for (int i = 0; i < 300; i++)
        {
            // sweep round by pushing the bob along the tangent; the rope shortens and lengthens as it goes
            Vector2 radial = bob.Position - pivot.Position;
            var tangent = Vector2.Normalize(new Vector2(-radial.Y, radial.X));
            // The velocity is set anew before each step: 6 along the circle and 0.5 outwards. The
            // joint has to cancel the outward part while its own length changes.
            bob.Velocity = tangent * 6f + Vector2.Normalize(radial) * 0.5f;
            // The length swings between 1.2 and 2.8, so the joint must pull the bob in as well as
            // push it out.
            joint.Distance = 2f + 0.8f * MathF.Sin(i * 0.05f);
            f.Steps(1);

            float held = Vector2.Distance(bob.Position, pivot.Position);
            // The error is taken relative to the current length; the 1% limit allows 0.012 at the
            // shortest and 0.028 at the longest.
            worst = MathF.Max(worst, MathF.Abs(held - joint.Distance) / joint.Distance);
        }

        Assert.True(worst < 0.01f, $"worst distance error {worst:P2}");
        Assert.True(joint.IsConnected);
        Assert.Equal(Vector2.Distance(bob.Position, pivot.Position), joint.CurrentDistance, 4);
    }

    [Fact]
    public void JointIsRigidBothWaysNotAMaximum()
    {
        using var f = new PhysicsFixture();
        (RigidBody pivot, _) = f.Ball(new Vector2(0f, 5f), kind: BodyKind.Static, name: "Pivot");
        (RigidBody bob, _) = f.Ball(new Vector2(0f, 3f), name: "Bob");
        bob.GameObject.AddComponent(new DistanceJoint { ConnectedBody = pivot, Distance = 2f });

        // push the bob up towards the pivot: a rope would go slack, the joint holds
        bob.Velocity = new Vector2(0f, 5f);
        f.Steps(5);

        // Left free, the bob would have come nearer to the pivot over these steps; a distance
        // still at 2 shows that the joint also resists being shortened.
        Assert.Equal(2f, Vector2.Distance(bob.Position, pivot.Position), 2);
    }

    [Fact]
    public void WithoutConnectedBodyTheJointHoldsToAWorldPointAndTakesTheStartingDistance()
    {
        using var f = new PhysicsFixture();
        (RigidBody bob, _) = f.Ball(new Vector2(3f, 4f));
        // No distance is given, so the joint takes the one it starts with: from (3, 4) to the
        // origin is 5.
        DistanceJoint joint = bob.GameObject.AddComponent(new DistanceJoint { ConnectedAnchor = Vector2.Zero });

        float lowest = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            f.Steps(1);
            lowest = MathF.Min(lowest, bob.Position.Y);
            Assert.Equal(5f, bob.Position.Length(), 2);
        }

        Assert.Equal(5f, joint.Distance, 4);
        // The lowest point of a circle of radius 5 is -5. Getting below -4.9 proves that the bob
        // really swung and was not just held in place.
        Assert.True(lowest < -4.9f, $"it swings down under the anchor (lowest {lowest})");
    }

    [Fact]
    public void AnchorsOffsetTheJointFromTheOrigins()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        (RigidBody a, _) = f.Ball(Vector2.Zero, name: "A");
        (RigidBody b, _) = f.Ball(new Vector2(4f, 0f), name: "B");
        // Anchors turn with their bodies, so rotation is frozen to keep them on the x axis and the
        // sum below exact.
        a.FreezeRotation = true;
        b.FreezeRotation = true;
        DistanceJoint joint = a.GameObject.AddComponent(new DistanceJoint { ConnectedBody = b, Anchor = new Vector2(1f, 0f), ConnectedAnchor = new Vector2(-1f, 0f), Distance = 1f });

        f.Steps(30);

        // The anchors start at x = 1 and x = 3 and are drawn together to 1 apart. With an offset
        // of 1 on each side, the origins end 1 + 1 + 1 = 3 apart.
        Assert.Equal(3f, Vector2.Distance(a.Position, b.Position), 2);
        Assert.Equal(1f, joint.CurrentDistance, 3);
    }

    [Fact]
    public void DisabledJointLetsGo()
    {
        using var f = new PhysicsFixture();
        (RigidBody pivot, _) = f.Ball(new Vector2(0f, 5f), kind: BodyKind.Static, name: "Pivot");
        (RigidBody bob, _) = f.Ball(new Vector2(1f, 5f), name: "Bob");
        DistanceJoint joint = bob.GameObject.AddComponent(new DistanceJoint { ConnectedBody = pivot });
        f.Steps(10);
        // Shows that the joint was holding before it is disabled, so the fall afterwards can only
        // come from the release.
        Assert.Equal(1f, Vector2.Distance(bob.Position, pivot.Position), 2);

        joint.Enabled = false;
        f.Steps(60);

        Assert.False(joint.IsConnected);
        // At length 1 below a pivot at 5, a held bob can't get lower than about 4.
        Assert.True(bob.Position.Y < 2f);
    }

    [Fact]
    public void JointWithoutABodyOnItsObjectIsLoggedOnce()
    {
        using var f = new PhysicsFixture();
        var go = new GameObject(f.Engine, "Loose");
        go.AddComponent<DistanceJoint>();

        f.Steps(5);

        // The joint stays without a body through all five steps, yet the message must appear once
        // and not once per step.
        Assert.Single(f.Host.LogSink.Lines, l => l.Contains("needs a RigidBody"));
    }

    [Fact]
    public void DestroyingTheConnectedBodyEndsTheJoint()
    {
        using var f = new PhysicsFixture();
        (RigidBody pivot, _) = f.Ball(new Vector2(0f, 5f), kind: BodyKind.Static, name: "Pivot");
        (RigidBody bob, _) = f.Ball(new Vector2(1f, 5f), name: "Bob");
        DistanceJoint joint = bob.GameObject.AddComponent(new DistanceJoint { ConnectedBody = pivot });
        f.Steps(5);

        f.Engine.Destroy(pivot.GameObject);
        f.Host.Step();
        f.Steps(30);

        Assert.False(joint.IsConnected);
        // The pivot stood at 5 and the joint was 1 long, so a height under 4 means that nothing
        // holds the bob any more.
        Assert.True(bob.Position.Y < 4f);
    }
}
