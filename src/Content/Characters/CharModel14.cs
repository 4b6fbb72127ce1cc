/*
 * Creates an astronaut figure from primitives, some of them emissive, and registers it as an
 * engine template. Build, reached through the registry that Register fills, runs one ModelKit
 * through legs, torso, head, arms, handle and axe, then returns what Finish gives. Ordinary
 * surfaces go through Part and lights through Glowing, whose optional strength sets how a lamp,
 * the visor or the tool tip differs from the rest.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel14": a spacefarer in a white suit with orange bands, a round helmet with a gold visor and a glowing life-support pack, swinging a sampling hammer with a lit tip.</summary>
public static class CharModel14
{
    public const string TemplateName = "CharModel14";

    private static readonly Color Suit = Color.FromHex("#EEF1F5");
    private static readonly Color Joint = Color.FromHex("#AEB6C0");
    private static readonly Color Band = Color.FromHex("#FF7A1A");
    private static readonly Color Visor = Color.FromHex("#E0A530");
    private static readonly Color Pack = Color.FromHex("#C9D0D8");
    /// <summary>
    /// Shared by a chest button, the pack's light strip and the hammer tip, which ties the lit
    /// details together.
    /// </summary>
    private static readonly Color Lamp = Color.FromHex("#3DE0C8");
    private static readonly Color Red = Color.FromHex("#FF4D3D");
    private static readonly Color Boot = Color.FromHex("#5D6673");
    private static readonly Color Tool = Color.FromHex("#4A5560");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -20f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.3f, 0.075f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "leg", Capsule(0.07f, 0.28f, 7, 1), Suit, new Vector3(0f, -0.12f, 0f));
            // A radius 0.003 above the leg's keeps this joint ring visible around it.
            kit.Part(hip, "knee", Cylinder(0.073f, 0.03f, 7), Joint, new Vector3(0f, -0.13f, 0f));
            kit.Part(hip, "boot", Box(new Vector3(0.19f, 0.09f, 0.13f)), Boot, new Vector3(0.03f, -0.26f, 0f));
        }

        GameObject torso = kit.Torso(0.5f);
        kit.Part(torso, "suit", Capsule(0.17f, 0.44f, 9, 2), Suit, Vector3.Zero, gloss: 0.4f);
        kit.Part(torso, "band", Cylinder(0.172f, 0.04f, 9), Band, new Vector3(0f, -0.1f, 0f));
        kit.Part(torso, "panel", Box(new Vector3(0.04f, 0.12f, 0.14f)), Joint, new Vector3(0.16f, 0.04f, 0f));
        kit.Glowing(torso, "buttonA", Sphere(0.017f, 0), Lamp, new Vector3(0.18f, 0.07f, 0.035f));
        // Same height and depth as buttonA with Z negated. They are separate calls, not a Pair,
        // because the two colours differ.
        kit.Glowing(torso, "buttonB", Sphere(0.017f, 0), Red, new Vector3(0.18f, 0.07f, -0.035f));
        kit.Part(torso, "pack", Box(new Vector3(0.16f, 0.34f, 0.28f)), Pack, new Vector3(-0.2f, 0.04f, 0f), gloss: 0.4f);
        // The pack's back face is at x = -0.28. The strip spans -0.275 to -0.295, so it is set
        // into the pack and stands out by 0.015.
        kit.Glowing(torso, "packLamp", Box(new Vector3(0.02f, 0.18f, 0.04f)), Lamp, new Vector3(-0.285f, 0.04f, -0.08f));

        GameObject head = kit.Head(new Vector3(0.01f, 0.72f, 0f));
        kit.Part(head, "collar", Cylinder(0.12f, 0.05f, 9), Joint, new Vector3(0f, 0f, 0f));
        kit.Part(head, "helmet", Sphere(0.17f, 2), Suit, new Vector3(0f, 0.15f, 0f), gloss: 0.6f);
        // A smaller sphere inside the helmet, pushed forward: it reaches x = 0.195 against the
        // helmet's 0.17, so just a front cap emerges. Reducing the 0.065 offset to 0.04 or less
        // would hide it.
        kit.Glowing(head, "visor", Sphere(0.13f, 1), Visor, new Vector3(0.065f, 0.15f, 0f), strength: 0.35f);
        kit.Part(head, "antenna", Cylinder(0.008f, 0.12f, 4), Joint, new Vector3(-0.06f, 0.33f, -0.08f));
        // The antenna's upper end is at y = 0.39 (0.33 plus half of 0.12), so this ball encloses
        // it.
        kit.Glowing(head, "antennaTip", Sphere(0.02f, 0), Red, new Vector3(-0.06f, 0.395f, -0.08f));

        kit.Arms(0.64f, 0.2f, 0.19f, kit.Sleeves(Suit, Suit, Band, thickness: 0.1f, handRadius: 0.06f));
        kit.Handle(0.16f, Tool, halfWidth: 0.026f, gloss: 0.7f);

        GameObject axe = kit.Axe();
        kit.Part(axe, "head", Box(new Vector3(0.09f, 0.26f, 0.09f)), Tool, Vector3.Zero, gloss: 0.7f);
        // Based on the lower end of the head at y = -0.13 and turned 180 degrees, so the point
        // reaches about -0.29.
        kit.Part(axe, "pick", Cone(0.04f, 0.16f, 5), Tool, new Vector3(0f, -0.13f, 0f), new Vector3(0f, 0f, 180f), gloss: 0.7f);
        kit.Glowing(axe, "tip", Sphere(0.045f, 0), Lamp, new Vector3(0f, 0.15f, 0f), strength: 1f);
        return kit.Finish();
    }
}
