using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Hazards;

/// <summary>
/// "Eagle": a brown eagle with a white head hovering over the slope, wings beating. Its trigger is the
/// reach of its talons (layer "eagle"), its small solid circle the bird itself, which a striking hammer
/// can hit. Clips: "idle" (hover and flap), "attack" (a stoop at the climber, striking halfway),
/// "kill" (knocked tumbling, then <see cref="Eagle.Fly"/> carries it off).
/// </summary>
public static class EagleTemplate
{
    public const string Layer = "eagle";

    /// <summary>Reach of the talons: a body this close is caught.</summary>
    public const float ReachRadius = 0.75f;

    public const float BodyRadius = 0.32f;

    private static readonly Color Feathers = Palette.Feather;
    private static readonly Color FeathersDark = Color.FromHex("#4A3220");
    private static readonly Color Head = Palette.FeatherLight;
    private static readonly Color Beak = Color.FromHex("#F2B33D");

    public static void Register(Engine engine) => engine.Templates.Register(Eagle.TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        int layer = engine.Layers.Define(Layer);
        var root = new GameObject(engine, Eagle.TemplateName) { Layer = layer };
        root.AddComponent(new CircleCollider { Radius = ReachRadius, IsTrigger = true });
        root.AddComponent(new CircleCollider { Radius = BodyRadius });
        root.AddComponent<Eagle>();

        var bird = new GameObject(engine, "bird", root.Transform);
        bird.Transform.LocalEulerAngles = new Vector3(-25f, 0f, 0f);
        Material feathers = Material.Lit(Feathers, gloss: 0.1f);
        ModelParts.Part(bird, "torso", PrimitiveMeshes.Sphere(0.5f, 1), feathers, Vector3.Zero, new Vector3(0f, 0f, -10f), new Vector3(0.75f, 0.42f, 0.42f));
        ModelParts.Part(bird, "head", PrimitiveMeshes.Sphere(0.5f, 1), Material.Lit(Head, gloss: 0.2f), new Vector3(-0.36f, 0.14f, 0f), null, new Vector3(0.26f));
        ModelParts.Part(bird, "beak", PrimitiveMeshes.Cone(0.06f, 0.16f, 5), Material.Lit(Beak, gloss: 0.3f), new Vector3(-0.52f, 0.1f, 0f), new Vector3(0f, 0f, 110f));
        ModelParts.Part(bird, "tail", PrimitiveMeshes.Box(new Vector3(0.3f, 0.05f, 0.22f)), Material.Lit(Head), new Vector3(0.42f, -0.02f, 0f), new Vector3(0f, 0f, -12f));
        foreach ((string name, float z) in new[] { ("wingNear", -0.16f), ("wingFar", 0.16f) })
        {
            var wing = new GameObject(engine, name, bird.Transform);
            wing.Transform.LocalPosition = new Vector3(0f, 0.06f, z);
            float side = z < 0f ? -1f : 1f;
            ModelParts.Part(wing, "inner", PrimitiveMeshes.Box(new Vector3(0.42f, 0.05f, 0.46f)), feathers, new Vector3(0f, 0f, side * 0.23f));
            ModelParts.Part(wing, "outer", PrimitiveMeshes.Box(new Vector3(0.34f, 0.04f, 0.4f)), Material.Lit(FeathersDark), new Vector3(0.06f, 0f, side * 0.62f), new Vector3(0f, 12f * side, 0f));
        }

        root.AddComponent(new Animator { Controller = Controller() });
        return root;
    }

    private static AnimatorController Controller()
    {
        return new AnimatorController()
            .State("idle", Idle())
            .State("attack", Attack(), next: "idle")
            .State("kill", Kill())
            .Default("idle");
    }

    private static AnimationClip Idle()
    {
        const float beat = 0.5f;
        return Wings(new AnimationClip("idle", 2f, loop: true), t => 38f * MathF.Sin(t * MathF.Tau / beat))
            .LocalPosition("bird", t => new Vector3(0.25f * MathF.Sin(t * MathF.Tau / 2f), 0.12f * MathF.Sin(t * MathF.Tau / 1f), 0f))
            .LocalRotation("bird", t => new Vector3(-25f, 0f, 6f * MathF.Sin(t * MathF.Tau / 2f)));
    }

    private static AnimationClip Attack()
    {
        // a stoop at the climber below-left, talons first, and back up
        const float length = 0.7f;
        static float Dive(float t) => MathF.Sin(MathF.Min(1f, t / length) * MathF.PI);
        return Wings(new AnimationClip("attack", length), t => -50f + 20f * Dive(t))
            .LocalPosition("bird", t => new Vector3(-0.7f * Dive(t), -0.55f * Dive(t), 0f))
            .LocalRotation("bird", t => new Vector3(-25f, 0f, 35f * Dive(t)))
            .Event(0.35f, nameof(Eagle.Attack));
    }

    private static AnimationClip Kill()
    {
        // knocked head over tail, wings limp, then it recovers enough to flee
        return Wings(new AnimationClip("kill", 1f), t => 60f * MathF.Sin(t * MathF.Tau * 3f) * (1f - t))
            .LocalPosition("bird", t => new Vector3(0.3f * t, -0.6f * MathF.Sin(MathF.Min(1f, t) * MathF.PI * 0.5f), 0f))
            .LocalRotation("bird", t => new Vector3(-25f, 0f, 540f * t))
            .Event(0.95f, nameof(Eagle.Fly));
    }

    /// <summary>The wings beat about a raised V, so from the side they read as wings, never as a flat edge.</summary>
    private static AnimationClip Wings(AnimationClip clip, Func<float, float> flap)
    {
        const float raised = 40f;
        return clip
            .LocalRotation("bird/wingNear", t => new Vector3(-(raised + flap(t)), 0f, 0f))
            .LocalRotation("bird/wingFar", t => new Vector3(raised + flap(t), 0f, 0f));
    }
}
