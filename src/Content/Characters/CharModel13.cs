/*
 * Constructs a builder figure from boxes, spheres and other primitives, and registers it as an
 * engine template. Register gives Build to the registry; Build sets up a ModelKit and dresses the
 * hips, torso, head and axe objects it returns, ending with Finish. Clothing is layered: trims and
 * bands are made slightly larger than what they lie on, so resizing an inner part means checking
 * the ones around it.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel13": a burly builder in a yellow hard hat and an orange high-visibility vest with a tool belt, swinging a heavy sledgehammer.</summary>
public static class CharModel13
{
    public const string TemplateName = "CharModel13";

    private static readonly Color Skin = Color.FromHex("#B97D56");
    /// <summary>
    /// Doubles as the eye colour.
    /// </summary>
    private static readonly Color Beard = Color.FromHex("#4A3222");
    private static readonly Color Hat = Color.FromHex("#FFC23D");
    private static readonly Color Vest = Color.FromHex("#FF7A1A");
    private static readonly Color Reflect = Color.FromHex("#E4E9EE");
    private static readonly Color Shirt = Color.FromHex("#3F5A7A");
    private static readonly Color Jeans = Color.FromHex("#32507A");
    private static readonly Color Boots = Color.FromHex("#8A5A2B");
    private static readonly Color Belt = Color.FromHex("#5A3A22");
    private static readonly Color Steel = Color.FromHex("#6E7A86");
    private static readonly Color SteelLight = Color.FromHex("#A9B4BE");
    private static readonly Color Haft = Color.FromHex("#D9A441");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -24f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.3f, 0.075f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "jeans", Box(new Vector3(0.13f, 0.26f, 0.11f)), Jeans, new Vector3(0f, -0.12f, 0f));
            kit.Part(hip, "boot", Box(new Vector3(0.2f, 0.1f, 0.13f)), Boots, new Vector3(0.035f, -0.255f, 0f));
            // At 0.132 it is 0.002 wider than the boot, so its sides do not share a plane with the
            // leather and flicker against it.
            kit.Part(hip, "toeCap", Box(new Vector3(0.05f, 0.06f, 0.132f)), Steel, new Vector3(0.12f, -0.27f, 0f), gloss: 0.7f);
        }

        GameObject torso = kit.Torso(0.5f);
        kit.Part(torso, "shirt", Capsule(0.17f, 0.44f, 8, 2), Shirt, Vector3.Zero, scale: new Vector3(1f, 1f, 1.15f));
        // A box enclosing most of the shirt's width; it ends at y = -0.12 while the belt begins at
        // -0.14, which leaves a narrow strip of shirt between them.
        kit.Part(torso, "vest", Box(new Vector3(0.35f, 0.3f, 0.39f)), Vest, new Vector3(0f, 0.03f, 0f));
        foreach (float y in new[] { 0.08f, -0.04f })
        {
            // Wraps the whole vest as one slab. Being 0.005 larger in X and Z, it stands out by
            // 0.0025 on each side, and the rest of it is buried inside the vest.
            kit.Part(torso, "stripe", Box(new Vector3(0.355f, 0.03f, 0.395f)), Reflect, new Vector3(0f, y, 0f), gloss: 0.9f);
        }

        kit.Part(torso, "belt", Box(new Vector3(0.34f, 0.06f, 0.38f)), Belt, new Vector3(0f, -0.17f, 0f));
        // The belt's side is at z = -0.19 and the pouch spans -0.17 to -0.23, so it is sunk 0.02
        // into the belt and hangs on one side.
        kit.Part(torso, "pouch", Box(new Vector3(0.1f, 0.1f, 0.06f)), Belt, new Vector3(0.08f, -0.22f, -0.2f));
        // Rests against the pouch's outer face at z = -0.23: it spans -0.22 to -0.25, so most of
        // its thickness is visible.
        kit.Part(torso, "wrench", Box(new Vector3(0.02f, 0.16f, 0.03f)), SteelLight, new Vector3(0.1f, -0.2f, -0.235f), new Vector3(0f, 0f, 10f), gloss: 0.8f);

        GameObject head = kit.Head(new Vector3(0.03f, 0.73f, 0f));
        kit.Part(head, "face", Sphere(0.12f, 1), Skin, new Vector3(0.01f, 0.11f, 0f));
        kit.Part(head, "beard", Sphere(0.1f, 1), Beard, new Vector3(0.04f, 0.05f, 0f), scale: new Vector3(1f, 0.7f, 1.15f));
        kit.Part(head, "nose", Sphere(0.03f, 0), Skin, new Vector3(0.13f, 0.11f, 0f));
        kit.Pair(head, "eye", Sphere(0.016f, 0), Beard, new Vector3(0.115f, 0.15f, 0.045f));
        kit.Part(head, "hat", Sphere(0.135f, 1), Hat, new Vector3(-0.01f, 0.2f, 0f), scale: new Vector3(1.05f, 0.7f, 1.02f), gloss: 0.7f);
        // The -6 degree turn about Z dips the front edge by about 0.017 (0.16 * sin 6), giving the
        // brim a peak over the eyes.
        kit.Part(head, "brim", Cylinder(0.16f, 0.02f, 10), Hat, new Vector3(0.02f, 0.19f, 0f), new Vector3(0f, 0f, -6f), gloss: 0.7f);
        // The squashed hat peaks at about y = 0.295 (0.2 + 0.135 * 0.7). The ridge spans 0.275 to
        // 0.305, so its top rises just above the crown.
        kit.Part(head, "ridge", Box(new Vector3(0.22f, 0.03f, 0.03f)), Hat, new Vector3(-0.01f, 0.29f, 0f), gloss: 0.7f);

        kit.Arms(0.65f, 0.22f, 0.19f, kit.Sleeves(Shirt, Skin, Skin, thickness: 0.12f, handRadius: 0.065f, handAt: 0.17f));
        kit.Handle(0.17f, Haft, halfWidth: 0.034f, gloss: 0.35f);

        GameObject axe = kit.Axe();
        kit.Part(axe, "head", Box(new Vector3(0.15f, 0.32f, 0.15f)), Steel, Vector3.Zero, gloss: 0.6f);
        // The steel block ends at y = -0.16 and this plate spans -0.155 to -0.185, overlapping by
        // 0.005. The plate is also wider, so it reads as a separate striking face; faceTrail
        // mirrors it at the other end.
        kit.Part(axe, "faceLead", Box(new Vector3(0.16f, 0.03f, 0.16f)), SteelLight, new Vector3(0f, -0.17f, 0f), gloss: 0.9f);
        kit.Part(axe, "faceTrail", Box(new Vector3(0.16f, 0.03f, 0.16f)), SteelLight, new Vector3(0f, 0.17f, 0f), gloss: 0.9f);
        return kit.Finish();
    }
}
