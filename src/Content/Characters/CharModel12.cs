/*
 * Models a toddler from primitive shapes and makes it available as an engine template. Register
 * supplies Build to the registry, and Build uses one ModelKit to obtain the leg, torso, head and
 * axe objects, fastening parts to each before calling Finish. The proportions come from the
 * numbers given to the kit as well as from the part sizes, so the height values for legs, torso,
 * head and arms have to be changed in step.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel12": a toddler with a big round head and one curl, a pale-blue romper over a puffy nappy and a dummy, swinging a striped rattle.</summary>
public static class CharModel12
{
    public const string TemplateName = "CharModel12";

    private static readonly Color Skin = Color.FromHex("#F7D2B6");
    private static readonly Color Cheek = Color.FromHex("#F4A6A0");
    private static readonly Color Romper = Color.FromHex("#9FD3F0");
    private static readonly Color RomperDark = Color.FromHex("#6FB4DE");
    private static readonly Color Nappy = Color.FromHex("#FFFFFF");
    private static readonly Color Hair = Color.FromHex("#E0A84A");
    /// <summary>
    /// Has the same hex value as Rattle but is a separate field, so the dummy and the rattle can be
    /// recoloured independently.
    /// </summary>
    private static readonly Color Dummy = Color.FromHex("#FF8FB1");
    private static readonly Color Eye = Color.FromHex("#2B3A67");
    private static readonly Color Rattle = Color.FromHex("#FF8FB1");
    /// <summary>
    /// Also colours the ring on the dummy, not just the rattle's band and knob.
    /// </summary>
    private static readonly Color RattleBand = Color.FromHex("#FFE066");
    private static readonly Color Stem = Color.FromHex("#7BD389");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -10f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.2f, 0.07f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "leg", Capsule(0.055f, 0.2f, 6, 1), Skin, new Vector3(0f, -0.09f, 0f));
            // Stretched along X and flattened in Y to turn a ball into a foot; its centre is moved
            // forward by 0.03 so that toes extend further than the heel.
            kit.Part(hip, "foot", Sphere(0.055f, 1), Skin, new Vector3(0.03f, -0.17f, 0f), scale: new Vector3(1.5f, 0.7f, 1f));
        }

        GameObject torso = kit.Torso(0.34f);
        // Wider than the romper (0.15 against 0.135) and set lower, so it bulges out beneath it.
        kit.Part(torso, "nappy", Sphere(0.15f, 1), Nappy, new Vector3(0f, -0.09f, 0f), scale: new Vector3(1.05f, 0.7f, 1.1f));
        kit.Part(torso, "romper", Capsule(0.135f, 0.3f, 8, 2), Romper, new Vector3(0f, 0.04f, 0f));
        kit.Part(torso, "bib", Sphere(0.08f, 1), RomperDark, new Vector3(0.1f, 0.08f, 0f), scale: new Vector3(0.35f, 1f, 1.2f));

        GameObject head = kit.Head(new Vector3(0.02f, 0.52f, 0f));
        kit.Part(head, "head", Sphere(0.175f, 1), Skin, new Vector3(0f, 0.16f, 0f));
        kit.Part(head, "curl", Cone(0.035f, 0.09f, 4), Hair, new Vector3(0.02f, 0.32f, 0f), new Vector3(0f, 0f, 35f));
        kit.Part(head, "curlTip", Sphere(0.025f, 0), Hair, new Vector3(0.07f, 0.38f, 0f));
        kit.Pair(head, "cheek", Sphere(0.035f, 0), Cheek, new Vector3(0.135f, 0.1f, 0.08f), scale: new Vector3(0.5f, 1f, 1f));
        kit.Pair(head, "eye", Sphere(0.022f, 0), Eye, new Vector3(0.155f, 0.17f, 0.055f), gloss: 0.9f);
        // Turned so the disc faces forward. The head's surface is at x = 0.175 and the disc spans
        // 0.171 to 0.189, so its back edge is sunk into the face.
        kit.Part(head, "dummy", Cylinder(0.045f, 0.018f, 8), Dummy, new Vector3(0.18f, 0.08f, 0f), new Vector3(0f, 0f, 90f), gloss: 0.6f);
        kit.Part(head, "dummyRing", Sphere(0.018f, 0), RattleBand, new Vector3(0.2f, 0.08f, 0f));

        kit.Arms(0.46f, 0.15f, 0.13f, kit.Sleeves(Romper, Skin, Skin, thickness: 0.075f, foreLength: 0.11f, handRadius: 0.045f, handAt: 0.12f));
        kit.Handle(0.12f, Stem, halfWidth: 0.025f, gloss: 0.6f);

        GameObject axe = kit.Axe();
        kit.Part(axe, "ball", Sphere(0.12f, 1), Rattle, Vector3.Zero, gloss: 0.6f);
        // Only 0.003 larger in radius than the ball, enough for a stripe to show on the surface.
        // The quarter turn makes it circle the X axis; a radius of 0.12 or less would sink it into
        // the ball.
        kit.Part(axe, "band", Cylinder(0.123f, 0.04f, 10), RattleBand, Vector3.Zero, new Vector3(0f, 0f, 90f), gloss: 0.6f);
        // Centred on the ball's surface at x = 0.12, so half of it protrudes.
        kit.Part(axe, "knob", Sphere(0.035f, 0), RattleBand, new Vector3(0.12f, 0f, 0f));
        return kit.Finish();
    }
}
