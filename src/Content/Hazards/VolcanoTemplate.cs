using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Hazards;

/// <summary>
/// "Volcano": a squat cone of black rock whose crater glows. Each "ejection" the glow swells and the
/// cone shudders, then lava bursts from the vent (the "fire" effect) up a column whose trigger on the
/// "volcano" layer kills (its first child is the vent), and falls back in glowing drops. "idle" is the
/// calm glow.
/// </summary>
public static class VolcanoTemplate
{
    public const string Layer = "volcano";

    /// <summary>Width and height of the lava column above the vent.</summary>
    public static readonly Vector2 ColumnSize = new(0.9f, 3.2f);

    public const float EjectionDelaySeconds = 4.5f;

    public static void Register(Engine engine) => engine.Templates.Register(Volcano.TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        int layer = engine.Layers.Define(Layer);
        var shapes = new SeededRandom(7110);
        var root = new GameObject(engine, Volcano.TemplateName);

        // the cone carries the renderer the volcano waits to be seen through
        root.AddComponent(new MeshFilter { SharedMesh = FacetedMesh.Jitter(PrimitiveMeshes.Cone(0.95f, 0.85f, 7), shapes, 0.06f) });
        root.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(Palette.VolcanoRock, gloss: 0.15f) });
        Volcano volcano = root.AddComponent(new Volcano { ejectionDelay = EjectionDelaySeconds });
        root.AddComponent(new AudioSource { Clip = engine.Clips.Load("volcanoEruption"), Volume = 0.8f });

        var crater = ModelParts.Part(root, "crater", PrimitiveMeshes.Cylinder(0.3f, 0.06f, 7), ModelParts.Glowing(Palette.VolcanoGlow, 0.6f), new Vector3(0f, 0.83f, 0f), shadows: false);
        var glow = new GameObject(engine, "glow", root.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 1.1f, -0.8f);
        glow.AddComponent(new Light { Kind = LightKind.Point, Color = Palette.VolcanoGlow, Intensity = 0.8f, Range = 3.2f });

        // the column: its trigger kills, its first child is the vent the lava leaves from (and pushes away from)
        var column = new GameObject(engine, "lavaColumn", root.Transform) { Layer = layer };
        column.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        volcano.column = column.AddComponent(new BoxCollider { Size = ColumnSize, Offset = new Vector2(0f, ColumnSize.Y / 2f), IsTrigger = true, Enabled = false });
        var fire = new GameObject(engine, "vent", column.Transform);
        fire.Transform.LocalPosition = Vector3.Zero;

        // the emitter's +z points up out of the crater
        fire.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        // blended, not added: over the bright sky added light would wash out to white
        var lava = new Material(ShaderKind.Transparent, "Lava");
        lava.SetColor(Material.TintColorProperty, Color.White);
        volcano.fire = fire.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            Looping = true,
            Duration = 1.4f,
            RateOverTime = 70f,
            MaxParticles = 300,
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.18f,
            ShapeAngle = 12f,
            StartSpeed = new FloatRange(5.5f, 8f),
            StartLifetime = new FloatRange(0.8f, 1.4f),
            StartSize = new FloatRange(0.16f, 0.34f),
            StartColor = Palette.Spark,
            StartColorAlt = Palette.VolcanoGlow,
            GravityModifier = 0.9f,
            EndSizeMultiplier = 0.4f,
            ColorOverLifetime = new ColorGradient((0f, Color.White), (0.5f, Palette.VolcanoGlow), (1f, Color.FromHex("#5A1A08").WithAlpha(0f))),
            SimulationSpace = ParticleSimulationSpace.World,
            SharedMaterial = lava,
        });

        root.AddComponent(new Animator { Controller = Controller(crater, glow) });
        return root;
    }

    private static AnimatorController Controller(GameObject crater, GameObject glow)
    {
        Color calm = Palette.VolcanoGlow * 0.75f;
        Color hot = Palette.Spark;
        var idle = new AnimationClip("idle", 2f, loop: true)
            .Color("crater", t => Color.Lerp(calm, Palette.VolcanoGlow, 0.5f + 0.5f * MathF.Sin(t * MathF.PI)))
            .LocalScale("", _ => Vector3.One);
        var ejection = new AnimationClip("ejection", 2.6f)
            .Color("crater", t => t < 0.7f ? Color.Lerp(calm, hot, t / 0.7f) : Color.Lerp(hot, calm, MathF.Min(1f, (t - 2.1f) / 0.5f)))
            .LocalScale("", t => t < 0.7f ? new Vector3(1f + 0.04f * MathF.Sin(t * 60f) * t, 1f, 1f) : Vector3.One)
            .Event(0.7f, nameof(Volcano.EjectionStart))
            .Event(2.1f, nameof(Volcano.EjectionEnd));
        return new AnimatorController()
            .State("idle", idle)
            .State("ejection", ejection, next: "idle")
            .Trigger("idle", "idle")
            .Default("idle");
    }
}
