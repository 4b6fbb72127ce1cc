/*
 * Assembles the pickup as a small object tree that other code obtains through the engine's
 * template registry by name. The root carries the trigger, the animator and the Letter component,
 * while the Body child holds the disc and label so one animation moves both. Four particle systems
 * hang from the root beside Body, so the idle motion leaves them in place. Letter receives a
 * reference to the star burst alone, whose object leaves here inactive.
 */
using System.Numerics;
using Frostpeak.Game.Challenge;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Interface;

/// <summary>
/// "Letter": the word challenge's pickup on the slope. A bold golden letter (its 3D text label is set
/// by the terrain when placed) on a faceted gold disc, bobbing and turning slowly, with twinkles
/// around it and a burst of stars for the moment it is taken.
/// </summary>
public static class LetterTemplate
{
    public const string Name = "Letter";
    public const float TriggerRadius = 0.55f;

    private static readonly Color Gold = Color.FromHex("#FFC23D");
    private static readonly Color Glow = Color.FromHex("#FFE7A3");

    public static void Register(Engine engine) => engine.Templates.Register(Name, Build);

    public static GameObject Build(Engine engine)
    {
        var root = new GameObject(engine, Name);
        // The trigger sits on the root, so bobbing doesn't move it, and its 0.55 radius reaches a
        // little past the 0.42 disc.
        root.AddComponent(new CircleCollider { Radius = TriggerRadius, IsTrigger = true });

        var body = new GameObject(engine, "Body", root.Transform);
        var disc = new GameObject(engine, "Disc", body.Transform);
        // Depth runs along z: the disc at 0.08, the label at -0.02, the particles at -0.15 and
        // -0.2, so the letter reads in front of the disc from a camera on the negative side.
        disc.Transform.LocalPosition = new Vector3(0f, 0f, 0.08f);
        disc.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        disc.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Cylinder(0.42f, 0.08f, 10) });
        var glow = Material.Lit(Gold, gloss: 0.8f);
        glow.EmissionColor = Gold * 0.35f;
        disc.AddComponent(new MeshRenderer { SharedMaterial = glow });

        var label = new GameObject(engine, "Label", body.Transform);
        label.Transform.LocalPosition = new Vector3(0f, -0.02f, -0.02f);
        label.AddComponent(new TextLabel { Text = "A", Size = 0.62f, Color = Color.White, OutlineColor = Color.FromHex("#B86A00"), OutlineWidth = 0.08f });

        // The clip finds its target by the name "Body", so renaming that child breaks the motion.
        // Both curves are one full sine over 2.4 seconds: at 0.6 s the body is 0.08 up and turned
        // 18 degrees, and at 2.4 s it is back at zero, so the loop has no jump.
        var idle = new AnimationClip("idle", 2.4f, loop: true)
            .LocalPosition("Body", t => new Vector3(0f, 0.08f * MathF.Sin(t / 2.4f * MathF.Tau), 0f))
            .LocalRotation("Body", t => new Vector3(0f, 18f * MathF.Sin(t / 2.4f * MathF.Tau), 0f));
        root.AddComponent(new Animator { Controller = new AnimatorController().State("idle", idle).Default("idle") });

        for (int i = 0; i < 3; i++)
        {
            var twinkle = new GameObject(engine, "Twinkle", root.Transform);
            // Gives (-0.35, 0.05), (0, 0.3) and (0.35, 0.05): an arch over the letter.
            twinkle.Transform.LocalPosition = new Vector3((i - 1) * 0.35f, 0.3f - MathF.Abs(i - 1) * 0.25f, -0.15f);
            twinkle.AddComponent(Sparkle(count: 4, speed: 0.4f, size: 0.08f));
        }

        var starsObject = new GameObject(engine, "Stars", root.Transform);
        starsObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
        ParticleSystem stars = starsObject.AddComponent(Sparkle(count: 28, speed: 2.6f, size: 0.14f));
        stars.PlayOnAwake = true;
        starsObject.SetActive(false);

        root.AddComponent(new Letter { stars = stars });
        return root;
    }

    /// <summary>
    /// With a zero rate, the particles come from the single burst at time 0. Speed and size are
    /// upper limits: 2.6 gives speeds from 1.3 to 2.6. World space keeps emitted sparks where they
    /// are if the object moves.
    /// </summary>
    private static ParticleSystem Sparkle(int count, float speed, float size) => new()
    {
        PlayOnAwake = false,
        Looping = false,
        Duration = 0.1f,
        RateOverTime = 0f,
        Shape = ParticleShape.Sphere,
        ShapeRadius = 0.08f,
        StartSpeed = new FloatRange(speed * 0.5f, speed),
        StartLifetime = new FloatRange(0.4f, 0.8f),
        StartSize = new FloatRange(size * 0.6f, size),
        StartColor = Color.White,
        StartColorAlt = Glow,
        Drag = 1.5f,
        EndSizeMultiplier = 0.1f,
        ColorOverLifetime = new ColorGradient((0f, Color.White), (0.5f, Glow), (1f, Gold.WithAlpha(0f))),
        SimulationSpace = ParticleSimulationSpace.World,
        SharedMaterial = new Material(ShaderKind.Additive, "Letter Sparkle"),
        Bursts = { new ParticleBurst(0f, count) },
    };
}
