/*
 * Checks what happens to contacts, triggers and their callbacks when colliders, bodies or game
 * objects are disabled, destroyed, reactivated or cloned, also from within a callback.
 * ContactRecorder components on the objects note the events they receive, and the tests compare
 * those notes with the state that colliders and world queries report. Two moments matter: a
 * removal shows in IsTouching, IsInWorld and OverlapPoint at once, while the exit callbacks are
 * looked for after the next step. Steps last 0.02 s, so the 60 steps used for settling are 1.2 s.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Platform.Tests.Physics;

public sealed class ColliderLifetimeTests
{
    /// <summary>
    /// The deactivating and destroying of objects take the trigger zone along as a child of the
    /// ground, while the two collider cases have to name both colliders.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DeactivateParent,
        DestroyObject,
        DestroyCollider,
    }

    [Fact]
    public void DisabledColliderRaisesNothingAndIsNotTouching()
    {
        using var f = new PhysicsFixture();
        BoxCollider ground = f.Ground(top: 0f);
        ContactRecorder groundSide = ground.GameObject.AddComponent<ContactRecorder>();
        // The zone spans heights 1 to 2 and the ball starts on its lower edge, so an active ball
        // would raise a trigger event straight away.
        BoxCollider zone = f.Static(new BoxCollider { Size = new Vector2(2f, 1f), IsTrigger = true }, new Vector2(0f, 1.5f), name: "Zone");
        ContactRecorder zoneSide = zone.GameObject.AddComponent<ContactRecorder>();
        (RigidBody body, CircleCollider ball) = f.Ball(new Vector2(0f, 1f));
        ContactRecorder ballSide = body.GameObject.AddComponent<ContactRecorder>();
        // Switched off before the first step, so no contact has begun that would owe anyone an
        // exit.
        ball.Enabled = false;

        f.Steps(60);

        Assert.Equal(0, ballSide.Total);
        Assert.Equal(0, groundSide.Total);
        Assert.Equal(0, zoneSide.Total);
        Assert.False(ball.IsTouching());
        Assert.False(ball.IsInWorld);
        // In 1.2 s of free fall the body drops about 7 units, well through the ground whose top is
        // at 0.
        Assert.True(body.Position.Y < -1f, "nothing holds a body whose only collider is off");
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    public void RemovingTheGroundTakesItOutAtOnceAndTheOtherSideGetsItsExit(Removal removal)
    {
        using var f = new PhysicsFixture();
        var parent = new GameObject(f.Engine, "Parent");
        var groundObject = new GameObject(f.Engine, "Ground", parent.Transform);
        groundObject.Transform.Position = new Vector3(0f, -0.5f, 0f);
        BoxCollider ground = groundObject.AddComponent(new BoxCollider { Size = new Vector2(10f, 1f) });
        ContactRecorder groundSide = groundObject.AddComponent<ContactRecorder>();
        BoxCollider zone = f.Static(new BoxCollider { Size = new Vector2(2f, 0.8f), IsTrigger = true }, new Vector2(0f, 0.5f), name: "Zone");
        (RigidBody body, CircleCollider ball) = f.Ball(new Vector2(0f, 0.5f));
        ContactRecorder ballSide = body.GameObject.AddComponent<ContactRecorder>();
        // Hanging the zone under the ground makes one SetActive or Destroy on the object remove
        // both a solid contact and a trigger overlap.
        zone.Transform.SetParent(groundObject.Transform);
        f.Steps(60);
        // The exits below mean something only if one solid contact and one trigger overlap are
        // under way by now.
        Assert.True(ball.IsTouching());
        Assert.True(ground.IsTouching());
        Assert.Single(ballSide.Enters);
        Assert.Single(ballSide.TriggerEnters);

        switch (removal)
        {
            case Removal.DisableCollider:
                ground.Enabled = false;
                zone.Enabled = false;
                break;
            case Removal.DeactivateObject:
                groundObject.SetActive(false);
                break;
            case Removal.DeactivateParent:
                parent.SetActive(false);
                break;
            case Removal.DestroyObject:
                f.Engine.Destroy(groundObject);
                break;
            case Removal.DestroyCollider:
                f.Engine.Destroy(ground);
                f.Engine.Destroy(zone);
                break;
        }

        // at once: no longer touching, no longer found by queries
        Assert.False(ball.IsTouching());
        Assert.False(ground.IsTouching());
        Assert.False(ground.IsInWorld);
        Assert.Null(f.World.OverlapPoint(new Vector2(0f, -0.5f)));

        // Counted after the removal but before the step, so the difference is just what that step
        // delivers to the ground's object.
        int groundSeen = groundSide.Total;
        f.Steps(1);
        // The ball's side gets its exits however the ground went, and the exit still names the
        // removed collider.
        Assert.Single(ballSide.Exits);
        Assert.Same(ground, ballSide.Exits[0].Collider);
        Assert.Single(ballSide.TriggerExits);

        // a removed object hears nothing; a collider switched off still lets its object's scripts know
        int expectedGroundSide = removal == Removal.DisableCollider || removal == Removal.DestroyCollider ? groundSeen + 1 : groundSeen;
        // Only one more event is due in the two collider cases, since the recorder sits on the
        // ground's object and the zone is on another one.
        Assert.Equal(expectedGroundSide, groundSide.Total);
        f.Steps(30);
        Assert.True(body.Position.Y < 0f, "the ball falls once the ground is gone");
    }

    [Fact]
    public void ReactivatedColliderComesBack()
    {
        using var f = new PhysicsFixture();
        BoxCollider ground = f.Ground(top: 0f);
        (RigidBody body, CircleCollider ball) = f.Ball(new Vector2(0f, 0.5f));
        ground.GameObject.SetActive(false);
        f.Steps(5);
        ground.GameObject.SetActive(true);
        // The ball sank while the ground was away. Lifting it clear makes it land afresh on the
        // returned collider.
        body.Position = new Vector2(0f, 1f);

        f.Steps(60);

        Assert.True(ball.IsTouching(ground));
        Assert.InRange(body.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void DeactivatingABodyRemovesItsChildCollidersAndItComesBackWhereItWas()
    {
        using var f = new PhysicsFixture();
        BoxCollider ground = f.Ground(top: 0f);
        (RigidBody body, _) = f.Body(new BoxCollider { Size = new Vector2(1f, 0.2f) }, new Vector2(0f, 0.5f), name: "Cart");
        var wheel = new GameObject(f.Engine, "Wheel", body.Transform);
        // The wheel reaches 0.2 + 0.2 = 0.4 below the cart's origin and the cart's box only 0.1,
        // so the cart rests on the wheel at a height of about 0.4.
        wheel.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        CircleCollider wheelCollider = wheel.AddComponent(new CircleCollider { Radius = 0.2f });
        f.Steps(60);
        Assert.True(wheelCollider.IsTouching(ground));

        body.GameObject.SetActive(false);
        // The contact belonged to the child's collider, so this shows that the child leaves the
        // world together with the body.
        Assert.False(ground.IsTouching());
        Assert.Null(f.World.OverlapPoint(body.Position));
        f.Steps(10);

        body.GameObject.SetActive(true);
        f.Steps(10);
        Assert.True(wheelCollider.IsTouching(ground));
        // Ten steps without support would drop the cart by about 0.22 to below 0.2, so the range
        // also shows that the wheel carries it again.
        Assert.InRange(body.Position.Y, 0.3f, 0.45f);
    }

    [Fact]
    public void HandlersMayDestroyAndCreateBodiesAndEveryExitArrivesInOrder()
    {
        using var f = new PhysicsFixture();
        BoxCollider ground = f.Ground(top: 0f);
        ContactRecorder groundSide = ground.GameObject.AddComponent<ContactRecorder>();
        (RigidBody body, _) = f.Ball(new Vector2(0f, 1f), name: "Egg");
        ContactRecorder eggSide = body.GameObject.AddComponent<ContactRecorder>();
        // The handler destroys the object whose event is being delivered and adds a new body to
        // the same world. The new ball gets no handler, so this happens once.
        eggSide.OnEnter = hit =>
        {
            f.Engine.Destroy(body.GameObject);
            f.Ball(new Vector2(0f, 1f), name: "Chick");
        };

        f.StepsUntil(() => groundSide.Journal.Count >= 2, 120);
        // The extra steps let the second ball land and would bring any surplus event to light.
        f.Steps(120);

        // The ground must hear the exit of the destroyed ball before the enter of the new one,
        // which starts at height 1 and has to fall first. The destroyed ball hears no exit of its
        // own.
        Assert.Equal(new[] { "enter Egg", "exit Egg", "enter Chick" }, groundSide.Journal);
        Assert.Equal(new[] { "enter Ground" }, eggSide.Journal);
        Assert.Equal(0, f.Host.LogSink.Entries.Count(e => e.Level == Logging.LogLevel.Error));
    }

    [Fact]
    public void ExceptionInAHandlerIsLoggedAndTheOthersStillHear()
    {
        using var f = new PhysicsFixture();
        BoxCollider ground = f.Ground(top: 0f);
        ContactRecorder groundSide = ground.GameObject.AddComponent<ContactRecorder>();
        (RigidBody body, _) = f.Ball(new Vector2(0f, 1f));
        // Added before the second recorder on the same object, so the exception is thrown while
        // another listener on that object and the ground's side still have to be served.
        body.GameObject.AddComponent<ContactRecorder>().OnEnter = _ => throw new InvalidOperationException("boom");
        ContactRecorder second = body.GameObject.AddComponent<ContactRecorder>();

        f.StepsUntil(() => second.Enters.Count > 0, 120);

        Assert.Single(groundSide.Enters);
        Assert.True(f.Host.LogSink.Contains("boom"));
    }

    [Fact]
    public void CallbacksReachTheBodyObjectOfAChildCollider()
    {
        using var f = new PhysicsFixture();
        f.Ground(top: 0f);
        var root = new GameObject(f.Engine, "Climber");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        root.AddComponent<RigidBody>();
        ContactRecorder rootSide = root.AddComponent<ContactRecorder>();
        var foot = new GameObject(f.Engine, "Foot", root.Transform);
        // The collider is on the child and the body on the root, so one contact has to be reported
        // to two objects.
        foot.AddComponent(new CircleCollider { Radius = 0.2f });
        ContactRecorder footSide = foot.AddComponent<ContactRecorder>();

        f.StepsUntil(() => footSide.Enters.Count > 0, 120);

        Assert.Single(rootSide.Enters);
        // Both recorders hold the very same contact object, not two equal ones.
        Assert.Same(footSide.Enters[0], rootSide.Enters[0]);
    }

    [Fact]
    public void ClonedBodyIsItsOwnBody()
    {
        using var f = new PhysicsFixture();
        f.Ground(top: 0f);
        (RigidBody body, CircleCollider ball) = f.Ball(new Vector2(0f, 3f));
        // The original is already falling when it is cloned, so the copy is taken from a body in
        // use.
        f.Steps(5);

        GameObject copy = f.Engine.Clone(body.GameObject);
        copy.Transform.Position = new Vector3(5f, 3f, 0f);
        RigidBody copyBody = copy.GetComponent<RigidBody>()!;
        CircleCollider copyBall = copy.GetComponent<CircleCollider>()!;
        f.Steps(100);

        // The copied collider must attach to the copied body; a link kept to the original would
        // tie the two objects together.
        Assert.Same(copyBody, copyBall.AttachedBody);
        Assert.NotSame(ball, copyBall);
        // The pair stays five units apart and both land, so neither moves nor holds up the other.
        Assert.Equal(5f, copyBody.Position.X, 2);
        Assert.InRange(copyBody.Position.Y, 0.2f, 0.3f);
        Assert.InRange(body.Position.Y, 0.2f, 0.3f);
        Assert.Equal(0f, body.Position.X, 2);
    }
}
