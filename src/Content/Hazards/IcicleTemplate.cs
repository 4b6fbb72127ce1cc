using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Hazards;

/// <summary>
/// "Icicle": a long, faceted spear of pale ice that falls point first. It is a trigger, so it falls
/// through whatever it meets and reports it; the run controller breaks it on the slope, on the hammer
/// or on the climber.
/// </summary>
public static class IcicleTemplate
{
    public const float Length = 1.1f;

    public static void Register(Engine engine) => engine.Templates.Register(Icicle.TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var root = new GameObject(engine, Icicle.TemplateName);
        root.AddComponent(new RigidBody { Kind = BodyKind.Dynamic, FreezeRotation = true, GravityScale = 1.1f, Mass = 0.3f });
        root.AddComponent(new CircleCollider { Radius = 0.14f, Offset = new Vector2(0f, -Length * 0.4f), IsTrigger = true });
        root.AddComponent(new CircleCollider { Radius = 0.16f, Offset = new Vector2(0f, 0f), IsTrigger = true });
        root.AddComponent<Icicle>();

        Material ice = Material.Lit(Palette.IceSide, gloss: 0.8f);
        ice.EmissionColor = Palette.IceTop * 0.15f;
        ModelParts.Part(root, "spear", PrimitiveMeshes.Cone(0.17f, Length, 6), ice, new Vector3(0f, Length * 0.5f, 0f), new Vector3(180f, 0f, 0f));
        ModelParts.Part(root, "cap", PrimitiveMeshes.Cylinder(0.2f, 0.14f, 6), Material.Lit(Palette.IceTop, gloss: 0.5f), new Vector3(0f, Length * 0.5f, 0f));
        return root;
    }
}
