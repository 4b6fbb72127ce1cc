/*
 * Checks when trigger overlaps begin and end, and what they report to both sides. A test places a
 * zone and a mover, attaches ContactRecorder components that collect the callbacks, steps the
 * world, then compares the recorded lists or journal with the expected ones. Journal lines name
 * the other object, so they show both order and partner. The tests cover moving bodies, static
 * colliders moved by transform, concave outlines, colliders sharing one body and a trigger turned
 * solid during play.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Platform.Tests.Physics;

public sealed class TriggerTests
{
    [Theory]
    [InlineData(BodyKind.Kinematic, false)]
    [InlineData(BodyKind.Kinematic, true)]
    [InlineData(BodyKind.Dynamic, false)]
    [InlineData(BodyKind.Static, false)]
    public void BodySweepingThroughAStaticTriggerEntersOnceAndExitsOnce(BodyKind kind, bool moverIsTrigger)
    {
        using var f = new PhysicsFixture();
        // Without this the dynamic mover would also fall while it crosses the zone.
        f.World.Gravity = Vector2.Zero;
        BoxCollider zone = f.Static(new BoxCollider { Size = new Vector2(1f, 2f), IsTrigger = true }, new Vector2(0f, 0f), name: "Zone");
        ContactRecorder zoneSide = zone.GameObject.AddComponent<ContactRecorder>();
        (RigidBody mover, CircleCollider moverCollider) = f.Body(new CircleCollider { Radius = 0.2f, IsTrigger = moverIsTrigger }, new Vector2(-3f, 0f), kind, "Mover");
        ContactRecorder moverSide = mover.GameObject.AddComponent<ContactRecorder>();

        bool inside = false;
        for (int i = 0; i < 150; i++)
        {
            // Both branches advance the mover 0.04 per step (2 units per second × 0.02 s), so 150
            // steps carry it 6 units, from x = −3 to about 3. It overlaps the zone while its
            // centre is between −0.7 and 0.7.
            if (kind == BodyKind.Static)
            {
                // a static collider moved by its transform still counts
                mover.Transform.Position += new Vector3(0.04f, 0f, 0f);
            }
            else
            {
                mover.Velocity = new Vector2(2f, 0f);
            }

            f.Steps(1);
            // Accumulated over the run because the overlap is over by the last step; both
            // colliders must report it in the same step.
            inside |= moverCollider.IsTouching() && zone.IsTouching(moverCollider);
        }

        Assert.True(mover.Position.X > 2f);
        Assert.True(inside);
        // Single fails on a repeated enter as well as on a missing one, which is what holds the
        // callbacks to once per crossing.
        Assert.Same(moverCollider, Assert.Single(zoneSide.TriggerEnters));
        Assert.Same(moverCollider, Assert.Single(zoneSide.TriggerExits));
        Assert.Same(zone, Assert.Single(moverSide.TriggerEnters));
        Assert.Same(zone, Assert.Single(moverSide.TriggerExits));
        Assert.Equal(new[] { "trigger-enter Zone", "trigger-exit Zone" }, moverSide.Journal);
        Assert.False(zone.IsTouching());
    }

    /// <summary>
    /// Selects which transform is moved and whether the moving collider is itself a trigger; no
    /// case has a rigid body.
    /// </summary>
    public enum Mover
    {
        StaticColliderMovedByItsTransform,
        StaticTriggerMovedByItsTransform,
        ChildOfAMovedParent,
    }

    [Theory]
    [InlineData(Mover.StaticColliderMovedByItsTransform)]
    [InlineData(Mover.StaticTriggerMovedByItsTransform)]
    [InlineData(Mover.ChildOfAMovedParent)]
    public void StaticCollidersMovedByTheirTransformMeetStaticTriggers(Mover mover)
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Static(new BoxCollider { Size = new Vector2(1f, 2f), IsTrigger = true }, Vector2.Zero, name: "Zone");
        ContactRecorder zoneSide = zone.GameObject.AddComponent<ContactRecorder>();
        var parent = new GameObject(f.Engine, "Parent");
        // In the parent case the collider's own transform is never written, so the world has to
        // notice a move made higher in the hierarchy.
        var go = new GameObject(f.Engine, "Mover", mover == Mover.ChildOfAMovedParent ? parent.Transform : null);
        CircleCollider moving = go.AddComponent(new CircleCollider { Radius = 0.2f, IsTrigger = mover == Mover.StaticTriggerMovedByItsTransform });
        Transform moved = mover == Mover.ChildOfAMovedParent ? parent.Transform : go.Transform;
        moved.Position = new Vector3(-3f, 0f, 0f);
        // Lets the pair settle 2.3 units apart, so the later enter can only come from the
        // movement.
        f.Steps(5);

        bool seenInside = false;
        for (int i = 0; i < 150; i++)
        {
            // Ends near x = 3, well clear of the zone, so the exit is due before the loop
            // finishes.
            moved.Position += new Vector3(0.04f, 0f, 0f);
            f.Steps(1);
            seenInside |= zone.IsTouching(moving);
        }

        Assert.True(seenInside);
        Assert.Equal(new[] { "trigger-enter Mover", "trigger-exit Mover" }, zoneSide.Journal);
    }

    [Fact]
    public void OverlappingStaticTriggersStayOverlappingUntilOneMovesAway()
    {
        using var f = new PhysicsFixture();
        BoxCollider a = f.Static(new BoxCollider { Size = Vector2.One, IsTrigger = true }, Vector2.Zero, name: "A");
        // The unit boxes share a strip 0.5 wide from the start, with neither one moving.
        BoxCollider b = f.Static(new BoxCollider { Size = Vector2.One, IsTrigger = true }, new Vector2(0.5f, 0f), name: "B");
        ContactRecorder side = a.GameObject.AddComponent<ContactRecorder>();

        // A lasting overlap must be reported once, not again on later steps, and must not lapse
        // while both boxes rest.
        f.Steps(50);
        Assert.Equal(new[] { "trigger-enter B" }, side.Journal);
        Assert.True(a.IsTouching(b));

        // A gap of 2 units opens in a single jump, and one step is enough to report the exit.
        b.Transform.Position = new Vector3(3f, 0f, 0f);
        f.Steps(1);
        Assert.Equal(new[] { "trigger-enter B", "trigger-exit B" }, side.Journal);

        // Overlaps again by a 0.5 × 0.5 corner; the third entry is the new enter, and an exit
        // during the 50 steps would make four.
        b.Transform.Position = new Vector3(-0.5f, 0.5f, 0f);
        f.Steps(50);
        Assert.Equal(3, side.Journal.Count);
        Assert.True(b.IsTouching(a));
    }

    [Fact]
    public void TriggerOverlapsRaiseNoCollisionCallbacks()
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Static(new BoxCollider { Size = new Vector2(4f, 1f), IsTrigger = true }, new Vector2(0f, 0f), name: "Zone");
        ContactRecorder zoneSide = zone.GameObject.AddComponent<ContactRecorder>();
        (RigidBody ball, _) = f.Ball(new Vector2(0f, 2f));
        ContactRecorder ballSide = ball.GameObject.AddComponent<ContactRecorder>();

        f.Steps(60);

        // The zone ends at y = −0.5 and the ball's radius is 0.25, so below −1 the ball has fully
        // left and the exit is due.
        Assert.True(ball.Position.Y < -1f, "a trigger does not hold a body up");
        Assert.Empty(ballSide.Enters);
        Assert.Empty(ballSide.Exits);
        Assert.Empty(zoneSide.Enters);
        Assert.Single(ballSide.TriggerEnters);
        Assert.Single(ballSide.TriggerExits);
        Assert.Equal(0, f.World.ContactCount);
    }

    /// <summary>
    /// The three points lie in the base, the left side and the right arm of the U, so different
    /// convex pieces have to report the body.
    /// </summary>
    [Theory]
    [InlineData(0f, -1.5f)]
    [InlineData(-1.5f, -1.2f)]
    [InlineData(1.5f, 1.5f)]
    public void BodyWhollyInsideAConcaveTriggerOutlineIsReported(float x, float y)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;

        // a U: the small circle sits far from every edge
        var u = new[]
        {
            new Vector2(-2f, -2f), new Vector2(2f, -2f), new Vector2(2f, 2f), new Vector2(1f, 2f),
            new Vector2(1f, -1f), new Vector2(-1f, -1f), new Vector2(-1f, 2f), new Vector2(-2f, 2f),
        };
        PolygonCollider zone = f.Static(new PolygonCollider { Points = u, IsTrigger = true }, Vector2.Zero, name: "Zone");
        (RigidBody body, CircleCollider c) = f.Ball(new Vector2(x, y), radius: 0.1f, BodyKind.Kinematic);
        ContactRecorder side = body.GameObject.AddComponent<ContactRecorder>();

        // A kinematic ball with no velocity stays put, so the overlap must be found without any
        // movement. Its edge stays at least 0.4 from the outline, so a test against edges alone
        // would miss it.
        f.Steps(2);

        Assert.True(zone.ShapeCount > 1, "a concave trigger is split into convex pieces");
        Assert.Same(zone, Assert.Single(side.TriggerEnters));
        Assert.True(c.IsTouching());
        var found = new List<Collider>();
        f.World.OverlapCircleAll(new Vector2(x, y), 0.05f, found);
        // The ball's own collider is at this point too, hence Contains rather than an exact list.
        Assert.Contains(zone, found);
    }

    [Fact]
    public void PointInTheNotchOfTheTriggerOutlineIsNotInside()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        var u = new[]
        {
            new Vector2(-2f, -2f), new Vector2(2f, -2f), new Vector2(2f, 2f), new Vector2(1f, 2f),
            new Vector2(1f, -1f), new Vector2(-1f, -1f), new Vector2(-1f, 2f), new Vector2(-2f, 2f),
        };
        // The convex hull of this U would cover the ball at (0, 1); the outline itself leaves it
        // 0.8 clear of both arms.
        f.Static(new PolygonCollider { Points = u, IsTrigger = true }, Vector2.Zero, name: "Zone");
        (RigidBody body, CircleCollider c) = f.Ball(new Vector2(0f, 1f), radius: 0.2f, BodyKind.Kinematic);

        f.Steps(2);

        Assert.False(c.IsTouching());
        var found = new List<Collider>();
        f.World.OverlapCircleAll(new Vector2(0f, 1f), 0.05f, found);
        // Finding the ball's collider shows that the query works here, so the zone's absence means
        // something.
        Assert.Equal(new Collider[] { c }, found);
    }

    [Fact]
    public void TriggersOnTheSameBodyDoNotReportEachOther()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        (RigidBody body, CircleCollider solid) = f.Ball(Vector2.Zero, radius: 0.5f);
        // The sensor surrounds the solid circle completely, so the pair would overlap in every
        // step if colliders of one body were tested against each other.
        CircleCollider sensor = body.GameObject.AddComponent(new CircleCollider { Radius = 1f, IsTrigger = true });
        ContactRecorder side = body.GameObject.AddComponent<ContactRecorder>();

        f.Steps(3);

        Assert.Equal(0, side.Total);
        Assert.False(sensor.IsTouching());
        Assert.False(solid.IsTouching());
    }

    [Fact]
    public void TurningATriggerSolidEndsTheOverlapAndMakesItHold()
    {
        using var f = new PhysicsFixture();
        BoxCollider floor = f.Ground(top: 0f);
        floor.IsTrigger = true;
        (RigidBody ball, CircleCollider c) = f.Ball(new Vector2(0f, 0.1f), radius: 0.25f);
        ContactRecorder side = ball.GameObject.AddComponent<ContactRecorder>();
        f.Steps(1);
        Assert.Single(side.TriggerEnters);

        floor.IsTrigger = false;
        // Lifts the ball clear of the floor, so it lands from above instead of starting embedded
        // in a solid box.
        ball.Position = new Vector2(0f, 1f);
        f.Steps(100);

        Assert.Single(side.TriggerExits);
        Assert.Single(side.Enters);
        // At rest the centre sits one radius, 0.25, above the floor; the margin allows for slight
        // sinking or separation.
        Assert.InRange(ball.Position.Y, 0.2f, 0.3f);
    }
}
