/*
 * Forms a glowing sheet ghost with an iron ball from primitives and registers it as an engine
 * template. Register stores Build in the registry, and Build takes the usual ModelKit route
 * through legs, torso, head, arms, handle and axe to Finish. The cloth is drawn with Glowing at
 * one strength, 0.25, so overlapping pieces look like a single sheet. Small loops generate the
 * ragged hem and the chain.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel17": a friendly sheet ghost with a ragged hem, softly glowing, a shackle on one wrist, swinging an iron ball on its chain.</summary>
public static class CharModel17
{
    public const string TemplateName = "CharModel17";

    private static readonly Color Sheet = Color.FromHex("#E9ECFA");
    private static readonly Color Glow = Color.FromHex("#B9C4FF");
    private static readonly Color Eye = Color.FromHex("#232845");
    private static readonly Color Blush = Color.FromHex("#C7B3F0");
    private static readonly Color Iron = Color.FromHex("#3A3F4A");
    private static readonly Color IronLight = Color.FromHex("#6E7580");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -15f);

        // no feet: two trailing wisps where the legs would be
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.26f, 0.07f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            // Turned 160 degrees, the cone points down and back: its tip ends near x = -0.10, y =
            // -0.21, short of the 0.26 leg length, so the ghost seems to float.
            kit.Glowing(hip, "wisp", Cone(0.07f, 0.2f, 5), Sheet, new Vector3(-0.03f, -0.02f, 0f), 0.25f, new Vector3(0f, 0f, 160f));
        }

        GameObject torso = kit.Torso(0.5f);
        kit.Glowing(torso, "sheet", Capsule(0.2f, 0.56f, 10, 3), Sheet, new Vector3(0f, 0.03f, 0f), 0.25f);
        kit.Glowing(torso, "drape", Cone(0.23f, 0.3f, 10), Sheet, new Vector3(0f, -0.24f, 0f), 0.25f);
        for (int i = 0; i < 7; i++)
        {
            // Seven equal steps around the circle, about 51 degrees apart. For i = 2 the angle is
            // about 1.80, placing the tatter near x = -0.04, z = 0.19.
            float a = i * MathF.Tau / 7f;
            // Hangs from y = -0.23 to -0.33, while the drape's edge is at -0.24, so about 0.09
            // shows below it. Centres are roughly 0.17 apart and a tatter is 0.1 wide, which
            // leaves the gaps that make the hem ragged.
            kit.Glowing(torso, "tatter", Cone(0.05f, 0.1f, 4), Sheet, new Vector3(0.2f * MathF.Cos(a), -0.23f, 0.2f * MathF.Sin(a)), 0.25f, new Vector3(0f, 0f, 180f));
        }

        GameObject head = kit.Head(new Vector3(0.02f, 0.7f, 0f));
        kit.Glowing(head, "hood", Sphere(0.16f, 2), Sheet, new Vector3(0f, 0.1f, 0f), 0.25f);
        kit.Pair(head, "eye", Sphere(0.035f, 1), Eye, new Vector3(0.135f, 0.13f, 0.055f), scale: new Vector3(0.5f, 1.4f, 1f));
        kit.Part(head, "mouth", Sphere(0.03f, 1), Eye, new Vector3(0.15f, 0.05f, 0f), scale: new Vector3(0.5f, 1.2f, 1f));
        kit.Pair(head, "blush", Sphere(0.025f, 0), Blush, new Vector3(0.135f, 0.07f, 0.095f), scale: new Vector3(0.5f, 1f, 1f));

        // A custom callback takes the place of kit.Sleeves because these arms need glowing cloth
        // and a part on one side. It receives the upper arm, the forearm and a flag for the right
        // arm.
        kit.Arms(0.6f, 0.2f, 0.18f, (arm, forearm, right) =>
        {
            kit.Glowing(arm, "sleeve", Capsule(0.06f, 0.24f, 6, 1), Sheet, new Vector3(0f, -0.08f, 0f), 0.25f);
            kit.Glowing(forearm, "flap", Cone(0.06f, 0.18f, 5), Sheet, new Vector3(0f, 0.02f, 0f), 0.25f, new Vector3(0f, 0f, 180f));
            kit.Part(forearm, "grip", Sphere(0.04f, 0), Glow, new Vector3(0f, -0.15f, 0f));
            // Limits the shackle and its loose link to the left wrist.
            if (!right)
            {
                kit.Part(forearm, "shackle", Cylinder(0.05f, 0.04f, 7), Iron, new Vector3(0f, -0.08f, 0f), gloss: 0.6f);
                kit.Part(forearm, "link", Box(new Vector3(0.02f, 0.05f, 0.03f)), IronLight, new Vector3(0.02f, -0.12f, 0f), gloss: 0.6f);
            }
        });
        kit.Handle(0.15f, IronLight, halfWidth: 0.02f, gloss: 0.7f);

        GameObject axe = kit.Axe();
        kit.Part(axe, "ball", Sphere(0.13f, 1), Iron, Vector3.Zero, gloss: 0.5f);
        // Spans x = -0.11 to -0.16, so its inner end is buried in the ball, whose radius is 0.13.
        kit.Part(axe, "eyelet", Cylinder(0.035f, 0.05f, 6), IronLight, new Vector3(-0.135f, 0f, 0f), new Vector3(0f, 0f, 90f), gloss: 0.6f);
        for (int i = 0; i < 3; i++)
        {
            // Links are 0.05 long but spaced 0.045 apart, at x = -0.18, -0.225 and -0.27, so
            // neighbours overlap by 0.005 and the first also meets the eyelet. Alternating the
            // width between 0.035 and 0.01 suggests links turned a quarter against each other.
            kit.Part(axe, "chain", Box(new Vector3(0.05f, 0.02f, i % 2 == 0 ? 0.035f : 0.01f)), IronLight, new Vector3(-0.18f - i * 0.045f, 0f, 0f), gloss: 0.6f);
        }

        kit.Part(axe, "stud", Sphere(0.025f, 0), IronLight, new Vector3(0.09f, 0.06f, -0.08f), gloss: 0.6f);
        return kit.Finish();
    }
}
