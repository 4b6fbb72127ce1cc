/*
 * Runs physics through the whole engine loop of a HeadlessHost instead of stepping a world
 * directly. The tests cover the order of FixedUpdate, collision callbacks and Update, the effect
 * of a zero time scale, bodies built and cleared by scene loading, and the lines of the debug
 * view. Objects are assembled by hand, the host advances by frames or seconds, and the results are
 * read from transforms, from the engine's PhysicsWorld or from what a callback collected.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Physics;

public sealed class EngineIntegrationTests
{
    [Fact]
    public void PhysicsStepsOncePerFixedStepAfterFixedUpdateAndCallbacksFollowIt()
    {
        using var host = HeadlessHost.Start();
        var journal = new List<string>();
        var ground = new GameObject(host.Engine, "Ground");
        // A box of height 1 centred at -0.5 has its top at 0, so the ball, with its lowest point
        // at 0.15, has a short fall and lands well within the second.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector2(10f, 1f) });
        var ball = new GameObject(host.Engine, "Ball");
        ball.Transform.Position = new Vector3(0f, 0.4f, 0f);
        ball.AddComponent<RigidBody>();
        ball.AddComponent(new CircleCollider { Radius = 0.25f });
        ball.AddComponent(new StepJournal(journal));

        host.StepSeconds(1.0);

        PhysicsWorld world = PhysicsWorld.Of(host.Engine);
        // One second makes 50 steps, which is a fixed step of 0.02 seconds.
        Assert.Equal(50, world.StepCount);
        int enter = journal.IndexOf("enter Ground");
        // IndexOf gives -1 when no contact came. Being above 0 also guarantees an entry before it
        // for the next check to read.
        Assert.True(enter > 0);

        // the callback comes after the FixedUpdate of its step and before that frame's Update
        Assert.Equal("fixed", journal[enter - 1]);
        // A frame may run several fixed steps, so further "fixed" entries can follow the callback
        // before Update; they are skipped.
        Assert.Equal("update", journal.Skip(enter + 1).First(e => e != "fixed"));
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void ZeroTimeScaleRunsNoStep()
    {
        using var host = HeadlessHost.Start();
        var ball = new GameObject(host.Engine, "Ball");
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        ball.AddComponent<RigidBody>();
        ball.AddComponent(new CircleCollider());
        host.Engine.Time.TimeScale = 0f;

        host.Step(30);

        // Exact equality is right here: with no step run, nothing has moved the ball from its
        // starting height.
        Assert.Equal(5f, ball.Transform.Position.Y);
        Assert.Equal(0, PhysicsWorld.Of(host.Engine).StepCount);
    }

    [Fact]
    public void SceneBuiltInAConstructionScopeWorksWhicheverOrderTheComponentsCome()
    {
        using var host = HeadlessHost.Start();
        host.Engine.Scenes.Register("Drop", engine =>
        {
            var ground = new GameObject(engine, "Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider { Size = new Vector2(10f, 1f) });
            var ball = new GameObject(engine, "Ball");
            ball.Transform.Position = new Vector3(0f, 2f, 0f);
            // The collider is added before the body it belongs to, so the link between them can't
            // depend on the body being there first.
            ball.AddComponent(new CircleCollider { Radius = 0.25f });
            ball.AddComponent(new RigidBody { Mass = 2f, GravityScale = 0.5f });
        });
        host.Engine.LoadSceneNow("Drop");

        host.StepSeconds(3.0);

        GameObject dropped = host.Engine.Find("Ball")!;
        RigidBody body = dropped.GetComponent<RigidBody>()!;
        Assert.Same(body, dropped.GetComponent<CircleCollider>()!.AttachedBody);
        Assert.Equal(2f, body.Mass);
        Assert.InRange(dropped.Transform.Position.Y, 0.2f, 0.3f);

        // loading again clears the old bodies out of the world
        host.Engine.LoadSceneNow("Drop");
        // The ground and the ball make two colliders, and only the ball has a body. Leftovers from
        // the first load would double both counts.
        Assert.Equal(2, PhysicsWorld.Of(host.Engine).ColliderCount);
        Assert.Equal(1, PhysicsWorld.Of(host.Engine).BodyCount);
    }

    [Fact]
    public void DebugViewAddsOutlinesContactsAndJointsOnlyWhileEnabled()
    {
        using var host = HeadlessHost.Start();
        var ground = new GameObject(host.Engine, "Ground");
        ground.AddComponent(new PolygonCollider { Points = new[] { new Vector2(-5f, -1f), new Vector2(5f, -1f), new Vector2(5f, 0f), new Vector2(-5f, 0f) } });
        var ball = new GameObject(host.Engine, "Ball");
        ball.Transform.Position = new Vector3(0f, 0.3f, 0f);
        ball.AddComponent<RigidBody>();
        ball.AddComponent(new CircleCollider { Radius = 0.25f });
        var bob = new GameObject(host.Engine, "Bob");
        bob.Transform.Position = new Vector3(10f, 5f, 0f);
        bob.AddComponent<RigidBody>();
        bob.AddComponent(new CircleCollider { Radius = 0.25f });
        // The anchor lies 3 above the bob, straight overhead, so the bob hangs still and touches
        // nothing that would add contact lines.
        bob.AddComponent(new DistanceJoint { ConnectedAnchor = new Vector2(10f, 8f) });
        var lines = new List<int>();
        host.Engine.DrawFrame = () => lines.Add(DebugDraw.Of(host.Engine).Lines.Count);
        PhysicsDebugView view = PhysicsDebugView.Of(host.Engine);

        // These frames let the ball drop 0.05 onto the ground, so a contact exists by the time the
        // view is switched on, and they show that a disabled view adds no lines.
        host.Step(20);
        Assert.All(lines, n => Assert.Equal(0, n));

        view.Enabled = true;
        view.CircleSegments = 12;
        lines.Clear();
        host.Step(1);

        // 4 outline edges, two 12-sided circles with their spokes, the joint, and per contact point a cross and a normal
        int expected = 4 + (2 * 13) + 1 + 3;
        Assert.Equal(expected, Assert.Single(lines));
        List<DebugLine> drawn = new();
        host.Engine.DrawFrame = () => drawn.AddRange(DebugDraw.Of(host.Engine).Lines);
        host.Step(1);
        // The contact normal is the last line added, so it is taken from the end of the list; it
        // points straight up with a length of 0.3.
        DebugLine normal = drawn[^1];
        Assert.Equal(0.3f, normal.To.Y - normal.From.Y, 3);
    }

    /// <summary>
    /// Writes into the list the test passes in, so the engine's calls and the collision callback
    /// land in one sequence.
    /// </summary>
    private sealed class StepJournal : Component
    {
        private readonly List<string> _journal;

        public StepJournal(List<string> journal)
        {
            _journal = journal;
        }

        protected internal override void FixedUpdate() => _journal.Add("fixed");

        protected internal override void Update() => _journal.Add("update");

        protected internal override void OnCollisionEnter(Collision collision) => _journal.Add($"enter {collision.GameObject.Name}");
    }
}
