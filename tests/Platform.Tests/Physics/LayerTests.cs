/*
 * Checks that the world's layer matrix, set through SetLayerCollision by index or by name, decides
 * which colliders come into contact. Each test builds its own PhysicsFixture, and the contact
 * tests put colliders on layers and advance the world with f.Steps, because contacts are updated
 * by a step and not by the assignment itself. Outcomes are read from IsTouching and from the
 * enters and exits that a ContactRecorder gathers.
 */
using System.Numerics;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Platform.Tests.Physics;

public sealed class LayerTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LayerMatrixEntryDecidesWhetherBodiesMeet(bool collide, bool expectLanding)
    {
        using var f = new PhysicsFixture();
        int ground = f.Engine.Layers.Define("Ground");
        int ghosts = f.Engine.Layers.Define("Ghosts");
        f.World.SetLayerCollision(ground, ghosts, collide);
        BoxCollider floor = f.Ground(top: 0f);
        floor.GameObject.Layer = ground;
        (RigidBody body, CircleCollider ball) = f.Ball(new Vector2(0f, 1f));
        body.GameObject.Layer = ghosts;
        ContactRecorder side = body.GameObject.AddComponent<ContactRecorder>();

        f.Steps(80);

        // The pair was set as (ground, ghosts) and is read as (ghosts, ground), so the matrix has
        // to be symmetric.
        Assert.Equal(collide, f.World.GetLayerCollision(ghosts, ground));
        Assert.Equal(expectLanding, ball.IsTouching());
        Assert.Equal(expectLanding ? 1 : 0, side.Enters.Count);
        // A ball that landed keeps its centre above the floor's top at 0, while one let through
        // has fallen below it within the 80 steps.
        Assert.Equal(expectLanding, body.Position.Y > 0f);
    }

    [Fact]
    public void LayerMatrixAppliesToTriggersToo()
    {
        using var f = new PhysicsFixture();
        // Without gravity the ball stays inside the zone for the whole test, so the matrix entry
        // alone can change the result.
        f.World.Gravity = Vector2.Zero;
        int zones = f.Engine.Layers.Define("Zones");
        f.World.SetLayerCollision("Zones", "Default", false);
        BoxCollider zone = f.Static(new BoxCollider { Size = Vector2.One, IsTrigger = true }, Vector2.Zero, name: "Zone");
        zone.GameObject.Layer = zones;
        (RigidBody body, CircleCollider ball) = f.Ball(Vector2.Zero, kind: BodyKind.Kinematic);

        f.Steps(2);
        Assert.False(ball.IsTouching());

        // Index 0 is the "Default" layer, so this reopens the pair that was closed by name above.
        f.World.SetLayerCollision(zones, 0, true);
        f.Steps(1);
        Assert.True(ball.IsTouching(zone));
    }

    [Fact]
    public void LayerChangeAtRunTimeTakesEffectOnTheNextStep()
    {
        using var f = new PhysicsFixture();
        int ghosts = f.Engine.Layers.Define("Ghosts");
        f.World.SetLayerCollision(0, ghosts, false);
        BoxCollider floor = f.Ground(top: 0f);
        (RigidBody body, CircleCollider ball) = f.Ball(new Vector2(0f, 1f));
        ContactRecorder side = body.GameObject.AddComponent<ContactRecorder>();
        f.Steps(80);
        Assert.True(ball.IsTouching(floor));

        body.GameObject.Layer = ghosts;
        Assert.True(ball.IsTouching(floor), "the change waits for the next step");
        f.Steps(1);
        Assert.False(ball.IsTouching());
        Assert.Single(side.Exits);
        f.Steps(30);
        Assert.True(body.Position.Y < -0.5f);

        // and back: it lands on whatever is below now
        f.Ground(top: -5f, name: "Lower");
        body.GameObject.Layer = 0;
        f.Steps(120);
        // The recorder also holds the first landing, so only the latest enter tells where the ball
        // came down.
        Assert.Equal("Lower", side.Enters[^1].GameObject.Name);
    }

    [Fact]
    public void IsTouchingFiltersByTheOtherSidesLayer()
    {
        using var f = new PhysicsFixture();
        int ice = f.Engine.Layers.Define("Ice");
        BoxCollider floor = f.Ground(top: 0f);
        floor.GameObject.Layer = ice;
        (_, CircleCollider ball) = f.Ball(new Vector2(0f, 0.5f));

        f.Steps(60);

        Assert.True(ball.IsTouching(f.Engine.Layers.Mask("Ice")));
        Assert.True(ball.IsTouching());
        // The mask is matched against the floor's layer; the ball's own layer does not count.
        Assert.False(ball.IsTouching(f.Engine.Layers.Mask("Default")));
    }

    [Fact]
    public void OutOfRangeLayersAreLoggedAndIgnored()
    {
        using var f = new PhysicsFixture();

        f.World.SetLayerCollision(0, 40, false);
        f.World.SetLayerCollision("Default", "Nowhere", false);

        // Had "Nowhere" fallen back to layer 0, the call above would have switched off this pair.
        Assert.True(f.World.GetLayerCollision(0, 0));
        Assert.False(f.World.GetLayerCollision(0, 40));
        Assert.True(f.Host.LogSink.Contains("out of range"));
        Assert.True(f.Host.LogSink.Contains("Nowhere"));
    }
}
