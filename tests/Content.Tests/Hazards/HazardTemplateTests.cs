/*
 * Runs the volcano, eagle and avalanche templates in simulated time and checks what their
 * animations and physics have done at chosen moments. The shared helper starts a host, registers
 * the templates and places a camera; each test then instantiates one hazard, sets it going and
 * steps the clock. Step times add up within a test, so changing one shifts the later checks.
 */
using System.Numerics;
using Frostpeak.Content.Hazards;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;

namespace Frostpeak.Content.Tests.Hazards;

/// <summary>The hazard templates as built: what their animations drive and when.</summary>
public sealed class HazardTemplateTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose of it. Saved data goes to a store in
    /// memory, and the main camera faces the origin area where hazards appear, which the volcano
    /// test needs for its hazard to be seen.
    /// </summary>
    private static HeadlessHost Host(out Engine engine)
    {
        HeadlessHost host = HeadlessHost.Start(store: new MemoryStore());
        engine = host.Engine;
        HazardTemplates.Register(engine);
        var camera = new GameObject(engine, "Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 1f, -12f);
        camera.AddComponent<Camera>();
        return host;
    }

    [Fact]
    public void ASeenVolcanoThrowsLavaThroughAKillingColumnAndCalmsDown()
    {
        using HeadlessHost host = Host(out Engine engine);
        GameObject root = engine.Templates.Instantiate(Volcano.TemplateName)!;
        Volcano volcano = root.GetComponent<Volcano>()!;
        host.StepSeconds(0.3);
        Assert.True(volcano.activated);
        Assert.False(volcano.column!.Enabled);

        // The checks fall at 0.3, 1.3 and 2.8 s in total: activated with the column off, erupting
        // with it on, and calm again.
        host.StepSeconds(1.0);
        Assert.True(volcano.column.Enabled);
        Assert.True(volcano.fire!.ParticleCount > 0);
        Assert.Equal(engine.Layers.NameToLayer(VolcanoTemplate.Layer), volcano.column.GameObject.Layer);

        host.StepSeconds(1.5);
        Assert.False(volcano.column.Enabled);
    }

    [Fact]
    public void AnEagleTemplateAttacksAtItsStrikingMomentAndFliesOffWhenKilled()
    {
        using HeadlessHost host = Host(out Engine engine);
        var hits = new List<GameObject>();
        // Subscribed before the eagle exists, so no strike can be missed. The list must hold the
        // root once, which also rules out a second hit.
        HazardEvents.Of(engine).EagleHit += hits.Add;
        GameObject root = engine.Templates.Instantiate(Eagle.TemplateName)!;
        host.Step();

        root.GetComponent<Animator>()!.SetTrigger("attack");
        host.StepSeconds(0.6);
        Assert.Equal(new[] { root }, hits);

        float x = root.Transform.Position.X;
        root.GetComponent<Eagle>()!.Kill();
        host.StepSeconds(2.0);
        // The eagle leaves towards negative X and still exists after 2 s; by 4 s it has removed
        // itself.
        Assert.True(root.Transform.Position.X < x);
        host.StepSeconds(2.0);
        Assert.False(root.Exists);
    }

    [Fact]
    public void AReleasedAvalancheRollsDownTheSlope()
    {
        using HeadlessHost host = Host(out Engine engine);
        // The layer has to be defined before its name is looked up for the slope.
        engine.Layers.Define("Terrain");
        var slope = new GameObject(engine, "Slope") { Layer = engine.Layers.NameToLayer("Terrain") };
        // The top edge follows y = x / 2, so the ground under x = 6 is at y = 3 and the snow
        // starts 2 units above it. Downhill is towards negative X, hence the signs checked at the
        // end.
        slope.AddComponent(new PolygonCollider { Points = new[] { new Vector2(-10f, -5f), new Vector2(10f, 5f), new Vector2(10f, -10f), new Vector2(-10f, -10f) } });
        GameObject snow = engine.Templates.Instantiate(Avalanche.TemplateName)!;
        snow.Transform.Position = new Vector3(6f, 5f, 0f);
        var piece = new GameObject(engine, "Piece");
        piece.AddComponent(new AvalancheTerrain { avalanche = snow }).RunAvalanche();
        host.StepSeconds(2.0);

        RigidBody rb = snow.GetComponent<RigidBody>()!;
        Assert.True(snow.ActiveSelf);
        Assert.True(rb.Position.X < 4f, $"at {rb.Position}");
        Assert.True(rb.Velocity.X < 0f);
    }
}
