/*
 * Assembles an old woman with a handbag from primitive meshes as an engine template. Register
 * connects TemplateName to Build, which sets up a ModelKit, hangs parts on its leg, torso, head,
 * arm and axe joints, and returns the object from Finish. Clothes, glasses and bag are layered
 * shapes that overlap by small margins, so check the neighbouring sizes before changing one. The
 * pearls alone are placed by a formula.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel7": a brisk old woman with a grey bun, lilac cardigan, long plum skirt and pearls, swinging her red handbag.</summary>
public static class CharModel7
{
    public const string TemplateName = "CharModel7";

    private static readonly Color Skin = Color.FromHex("#F0CBB0");
    private static readonly Color Cardigan = Color.FromHex("#A78BD1");
    private static readonly Color CardiganDark = Color.FromHex("#7D63A8");
    private static readonly Color Skirt = Color.FromHex("#6B3E6E");
    private static readonly Color Stocking = Color.FromHex("#D9B89A");
    private static readonly Color Shoe = Color.FromHex("#3A2630");
    private static readonly Color Hair = Color.FromHex("#C9CCD3");
    private static readonly Color Pearl = Color.FromHex("#FFF8EE");
    /// <summary>
    /// Used for the lips as well as the bridge of the glasses, so a change affects both.
    /// </summary>
    private static readonly Color Rim = Color.FromHex("#8A3B5C");
    private static readonly Color Glass = Color.FromHex("#DDEFF7");
    private static readonly Color Bag = Color.FromHex("#C8102E");
    private static readonly Color Clasp = Color.FromHex("#E6B84A");
    private static readonly Color Strap = Color.FromHex("#7A0C1E");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -30f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.28f, 0.055f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "stocking", Cylinder(0.04f, 0.26f, 6), Stocking, new Vector3(0f, -0.13f, 0f));
            kit.Part(hip, "shoe", Box(new Vector3(0.14f, 0.05f, 0.085f)), Shoe, new Vector3(0.03f, -0.26f, 0f), gloss: 0.5f);
        }

        GameObject torso = kit.Torso(0.5f);
        // A cone's position is its base, so the hem is at -0.36 and the tip at 0.06, hidden inside
        // the cardigan. The skirt belongs to the torso and does not follow the legs.
        kit.Part(torso, "skirt", Cone(0.21f, 0.42f, 9), Skirt, new Vector3(0f, -0.36f, 0f));
        kit.Part(torso, "cardigan", Capsule(0.13f, 0.36f, 8, 2), Cardigan, new Vector3(0f, 0.03f, 0f));
        kit.Part(torso, "placket", Box(new Vector3(0.02f, 0.24f, 0.03f)), CardiganDark, new Vector3(0.128f, 0.04f, 0f));
        // Lays the pearls on an arc, with angles in radians from -0.96 to 0.96. The middle one (i
        // = 3) is furthest forward and lowest, at x = 0.115, y = 0.12; the outer ones rise to y =
        // 0.137 at x = 0.072, z = ±0.082. The 3 is the middle index of 7, so a new count needs a
        // new centre.
        for (int i = 0; i < 7; i++)
        {
            float a = (i - 3) * 0.32f;
            kit.Part(torso, "pearl", Sphere(0.016f, 0), Pearl, new Vector3(0.1f * MathF.Cos(a) + 0.015f, 0.16f - 0.04f * MathF.Cos(a), 0.1f * MathF.Sin(a)), gloss: 0.9f);
        }

        GameObject head = kit.Head(new Vector3(0.04f, 0.7f, 0f));
        kit.Part(head, "face", Sphere(0.105f, 1), Skin, new Vector3(0.02f, 0.11f, 0f));
        // Shifted back from the face, so its front stops at 0.095 while the face reaches 0.125 and
        // stays uncovered.
        kit.Part(head, "hair", Sphere(0.115f, 1), Hair, new Vector3(-0.02f, 0.15f, 0f), scale: new Vector3(1f, 0.85f, 1.08f));
        kit.Part(head, "bun", Sphere(0.07f, 1), Hair, new Vector3(-0.08f, 0.26f, 0f));
        kit.Part(head, "nose", Sphere(0.025f, 0), Skin, new Vector3(0.125f, 0.1f, 0f));
        kit.Pair(head, "lens", Cylinder(0.026f, 0.01f, 6), Glass, new Vector3(0.12f, 0.13f, 0.04f), new Vector3(0f, 0f, 90f), gloss: 0.9f);
        // Spans z = ±0.0175, which laps over the lenses' inner edges at 0.014.
        kit.Part(head, "bridge", Box(new Vector3(0.01f, 0.01f, 0.035f)), Rim, new Vector3(0.127f, 0.13f, 0f));
        kit.Part(head, "lips", Box(new Vector3(0.015f, 0.012f, 0.05f)), Rim, new Vector3(0.12f, 0.06f, 0f));

        kit.Arms(0.6f, 0.15f, 0.18f, kit.Sleeves(Cardigan, CardiganDark, Skin, thickness: 0.08f, handRadius: 0.045f, handAt: 0.15f));
        // The 0.15 repeats handAt above and has to follow it.
        kit.Handle(0.15f, Strap, halfWidth: 0.022f, gloss: 0.4f);

        // a stiff handbag, its clasp away from the climber
        GameObject axe = kit.Axe();
        kit.Part(axe, "bag", Box(new Vector3(0.12f, 0.28f, 0.2f)), Bag, Vector3.Zero, gloss: 0.6f);
        // Larger than the bag by 0.002 on each side, so it lies over the leather instead of
        // sharing its surface.
        kit.Part(axe, "flap", Box(new Vector3(0.124f, 0.1f, 0.204f)), Strap, new Vector3(0.0f, 0.09f, 0f), gloss: 0.6f);
        // Straddles the flap's lower edge at y = 0.04 and stands 0.003 clear of it in x, so it
        // stays visible on top.
        kit.Part(axe, "clasp", Box(new Vector3(0.13f, 0.03f, 0.04f)), Clasp, new Vector3(0.0f, 0.04f, 0f), gloss: 0.9f);
        // Reaches from x = -0.12 to -0.06, where it meets the side of the bag.
        kit.Part(axe, "loop", Box(new Vector3(0.06f, 0.02f, 0.14f)), Strap, new Vector3(-0.09f, 0f, 0f));
        return kit.Finish();
    }
}
