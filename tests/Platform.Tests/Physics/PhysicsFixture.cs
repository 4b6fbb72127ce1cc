/*
 * Starts a headless engine with a fixed seed and gives tests short ways to place colliders and
 * bodies in its physics world. The builders set the transform before they add components, so a
 * collider joins at its final pose. Time passes in the world only when a test calls one of the
 * stepping methods, which drive the world without running host frames. Disposing the fixture
 * disposes the host that owns the engine.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Platform.Tests.Physics;

/// <summary>A headless engine with its physics world and builders for the usual bodies; steps the world directly.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Seconds per step, so 50 steps are one simulated second.
    /// </summary>
    public const float Step = 0.02f;

    public PhysicsFixture()
    {
        Host = HeadlessHost.Start(seed: 1);
        // Engine reads through Host, so Host must be assigned first.
        World = PhysicsWorld.Of(Engine);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public PhysicsWorld World { get; }

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0f, float width = 40f, string name = "Ground")
    {
        var go = new GameObject(Engine, name);
        // The box is 1 high, so its centre lies half a unit below the top: top 0 spans y −1 to 0.
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        return go.AddComponent(new BoxCollider { Size = new Vector2(width, 1f) });
    }

    public T Static<T>(T collider, Vector2 position, float degrees = 0f, string name = "Static")
        where T : Collider
    {
        var go = new GameObject(Engine, name);
        go.Transform.Position = new Vector3(position, 0f);
        go.Transform.EulerAngles = new Vector3(0f, 0f, degrees);
        return go.AddComponent(collider);
    }

    public (RigidBody Body, T Collider) Body<T>(T collider, Vector2 position, BodyKind kind = BodyKind.Dynamic, string name = "Body")
        where T : Collider
    {
        var go = new GameObject(Engine, name);
        go.Transform.Position = new Vector3(position, 0f);
        RigidBody body = go.AddComponent(new RigidBody { Kind = kind });
        T c = go.AddComponent(collider);
        return (body, c);
    }

    public (RigidBody Body, CircleCollider Collider) Ball(Vector2 position, float radius = 0.25f, BodyKind kind = BodyKind.Dynamic, string name = "Ball")
    {
        return Body(new CircleCollider { Radius = radius }, position, kind, name);
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            World.Simulate(Step);
        }
    }

    /// <summary>Steps until the condition holds; fails at the budget rather than hanging.</summary>
    public int StepsUntil(Func<bool> condition, int maxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            // Checked before stepping, so a condition that already holds returns 0 and leaves the
            // world untouched.
            if (condition())
            {
                return i;
            }

            World.Simulate(Step);
        }

        // The loop never looks at the state after its last step, so that state is checked here.
        Assert.True(condition(), $"condition not met within {maxSteps} steps");
        return maxSteps;
    }

    public void Dispose() => Host.Dispose();
}
