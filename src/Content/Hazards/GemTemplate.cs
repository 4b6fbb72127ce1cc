using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Hazards;

/// <summary>
/// "Gem": a faceted turquoise crystal with a white glint, set into the slope. Its first child is the
/// crystal, its second the pick-up sparkle (with a glint burst as its own first child), shown when the
/// gem is taken. Its circle is a trigger until then; afterwards it tumbles as a solid on the slope,
/// on the "gem" layer, which meets only the terrain.
/// </summary>
public static class GemTemplate
{
    public const string Layer = "gem";

    public static void Register(Engine engine) => engine.Templates.Register(Gem.TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        int layer = engine.Layers.Define(Layer);
        foreach (string other in new[] { "Character", "hammer", "eagle", "avalanche", Layer })
        {
            PhysicsWorld.Of(engine).SetLayerCollision(layer, engine.Layers.Define(other), false);
        }

        var root = new GameObject(engine, Gem.TemplateName) { Layer = layer };
        root.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, Mass = 0.2f });
        root.AddComponent(new CircleCollider { Radius = 0.14f, IsTrigger = true, Bounciness = 0.3f });
        root.AddComponent<Gem>();

        var crystal = new GameObject(engine, "crystal", root.Transform) { Layer = layer };
        crystal.Transform.LocalPosition = new Vector3(0f, 0.12f, -0.05f);
        ModelParts.Part(crystal, "stone", PrimitiveMeshes.Sphere(0.13f, 0), ModelParts.Glowing(Palette.Gem, 0.45f), Vector3.Zero, new Vector3(0f, 0f, 45f), new Vector3(0.8f, 1.25f, 0.8f));
        ModelParts.Part(crystal, "glint", PrimitiveMeshes.Sphere(0.03f, 0), Material.Unlit(Color.White), new Vector3(-0.03f, 0.06f, -0.09f), shadows: false);
        crystal.AddComponent(new GemSpin());

        ParticleSystem sparkle = ParticleBursts.Burst(engine, "sparkle", root.Transform, 18, Palette.Gem, Color.White, new(1.2f, 2.6f), new(0.04f, 0.09f), new(0.4f, 0.8f), 0.2f, BurstLook.Hazard, additive: true);
        ParticleSystem glint = ParticleBursts.Burst(engine, "glint", sparkle.Transform, 6, Color.White, Palette.Gem, new(0.2f, 0.6f), new(0.12f, 0.2f), new(0.25f, 0.4f), 0f, BurstLook.Hazard, additive: true);
        sparkle.GameObject.SetActive(false);
        glint.GameObject.SetActive(false);
        return root;
    }
}
