using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Hazards;

/// <summary>
/// "Avalanche": a rolling mass of snow blocks. A solid circle on the "avalanche" layer rolls it down
/// the slope (that layer meets the terrain, nothing of the climber); a larger trigger reports what it
/// sweeps over. Its first child is the powder trail, shown with it; the blocks tumble as it rolls.
/// It waits kinematic and hidden until an avalanche piece releases it.
/// </summary>
public static class AvalancheTemplate
{
    public const string Layer = "avalanche";
    public const float Radius = 0.9f;

    public static void Register(Engine engine) => engine.Templates.Register(Avalanche.TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        int layer = engine.Layers.Define(Layer);
        foreach (string other in new[] { "Character", "hammer", "eagle", "gem", Layer })
        {
            PhysicsWorld.Of(engine).SetLayerCollision(layer, engine.Layers.Define(other), false);
        }

        var root = new GameObject(engine, Avalanche.TemplateName) { Layer = layer };
        root.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, Mass = 40f, AngularDrag = 0.2f });
        root.AddComponent(new CircleCollider { Radius = Radius, Friction = 0.3f });
        root.AddComponent<Avalanche>();

        // the trigger sits on the default layer, which meets the climber
        var sweep = new GameObject(engine, "sweep", root.Transform);
        sweep.AddComponent(new CircleCollider { Radius = Radius + 0.35f, IsTrigger = true });

        ParticleSystem powder = Powder(engine, root.Transform);
        powder.Transform.SetSiblingIndex(0);

        var shapes = new SeededRandom(5150);
        var blocks = new GameObject(engine, "blocks", root.Transform);
        Material snow = Material.Lit(Palette.FreshSnow, gloss: 0.25f);
        Material shade = Material.Lit(Palette.IceSide, gloss: 0.35f);
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9f;
            float r = i == 0 ? 0f : Radius * shapes.Range(0.35f, 0.75f);
            Vector3 at = new(MathF.Cos(a) * r, MathF.Sin(a) * r, shapes.Range(-0.3f, 0.3f));
            float size = shapes.Range(0.45f, 0.8f);
            Mesh block = FacetedMesh.Jitter(PrimitiveMeshes.Box(new Vector3(size, size * 0.8f, size)), shapes, 0.07f);
            GameObject part = ModelParts.Part(blocks, "block" + i, block, i % 3 == 0 ? shade : snow, at, new Vector3(shapes.Range(0f, 90f), shapes.Range(0f, 90f), shapes.Range(0f, 90f)));
            part.AddComponent(new Tumble { degreesPerSecond = shapes.Range(-240f, 240f) });
        }

        root.SetActive(false);
        return root;
    }

    private static ParticleSystem Powder(Engine engine, Transform parent)
    {
        var go = new GameObject(engine, "powder", parent);
        var material = new Material(ShaderKind.Transparent, "Avalanche powder");
        material.SetColor(Material.TintColorProperty, Color.White);
        return go.AddComponent(new ParticleSystem
        {
            Looping = true,
            PlayOnAwake = true,
            Duration = 1f,
            RateOverTime = 90f,
            MaxParticles = 400,
            Shape = ParticleShape.Sphere,
            ShapeRadius = Radius,
            StartSpeed = new FloatRange(0.4f, 1.6f),
            StartLifetime = new FloatRange(0.7f, 1.5f),
            StartSize = new FloatRange(0.25f, 0.6f),
            GravityModifier = -0.05f,
            Drag = 1.5f,
            EndSizeMultiplier = 2.2f,
            ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0.85f)), (1f, Palette.IceTop.WithAlpha(0f))),
            SimulationSpace = ParticleSimulationSpace.World,
            SharedMaterial = material,
        });
    }
}
