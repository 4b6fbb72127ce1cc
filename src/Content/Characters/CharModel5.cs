/*
 * Assembles a clown from primitive meshes as an engine template. Register ties Build to
 * TemplateName, and Build drives a ModelKit through legs, torso, head, arms, handle and axe before
 * returning the object from Finish. Several parts are placed by numbers worked out from a
 * neighbour, such as the dots on the belly and the ball on the hat, so resizing one shape means
 * moving those that rest on it.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel5": a clown in a yellow polka-dot suit, a wide ruff, teal tufts of hair, a tiny striped cone hat and long red shoes, swinging a giant mallet.</summary>
public static class CharModel5
{
    public const string TemplateName = "CharModel5";

    /// <summary>
    /// Reused for the hat band and the mallet's caps, so the prop changes along with the suit.
    /// </summary>
    private static readonly Color Suit = Color.FromHex("#FFD23F");
    /// <summary>
    /// Besides dots, this colours the ruff's edge, the smile, the hat ball, part of the sleeves and
    /// the mallet's barrel.
    /// </summary>
    private static readonly Color DotRed = Color.FromHex("#E63946");
    private static readonly Color DotBlue = Color.FromHex("#3A86FF");
    private static readonly Color Ruff = Color.FromHex("#FFFFFF");
    private static readonly Color Face = Color.FromHex("#FFF2E8");
    private static readonly Color Nose = Color.FromHex("#E63946");
    private static readonly Color Hair = Color.FromHex("#2EC4B6");
    private static readonly Color Shoe = Color.FromHex("#D62828");
    private static readonly Color Glove = Color.FromHex("#FFFFFF");
    private static readonly Color Pupil = Color.FromHex("#1B1F2A");
    private static readonly Color Handle = Color.FromHex("#F77F00");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        // No lean is passed, so the posture comes from ModelKit's default.
        var kit = new ModelKit(engine, TemplateName);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.3f, 0.07f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "trouser", Cylinder(0.07f, 0.27f, 7), Suit, new Vector3(0f, -0.13f, 0f));
            // The quarter turn lays the capsule along x, and the 0.06 offset pushes most of it
            // ahead of the ankle to give the long toe.
            kit.Part(hip, "shoe", Capsule(0.06f, 0.27f, 7, 1), Shoe, new Vector3(0.06f, -0.235f, 0f), new Vector3(0f, 0f, 90f), gloss: 0.6f, scale: new Vector3(1f, 1f, 1.3f));
        }

        GameObject torso = kit.Torso(0.48f);
        kit.Part(torso, "belly", Sphere(0.17f, 1), Suit, Vector3.Zero, scale: new Vector3(1f, 1.25f, 1f));
        // The points lie near the front of the belly, whose half sizes are 0.17, 0.2125 and 0.17.
        // For the first dot the squared ratios sum to 0.886 + 0.055 + 0.087, about 1.03, where 1
        // is the surface. The flag picks red or blue.
        foreach ((float x, float y, float z, bool red) in new[] { (0.16f, 0.05f, 0.05f, true), (0.15f, -0.1f, -0.06f, false), (0.1f, 0.12f, -0.11f, false), (0.12f, -0.04f, 0.12f, true), (0.14f, -0.16f, 0.04f, true) })
        {
            kit.Part(torso, "dot", Sphere(0.03f, 0), red ? DotRed : DotBlue, new Vector3(x, y, z), scale: new Vector3(0.5f, 1f, 1f));
        }

        GameObject head = kit.Head(new Vector3(0.01f, 0.69f, 0f));
        kit.Part(head, "ruff", Cylinder(0.18f, 0.05f, 10), Ruff, new Vector3(0f, 0.01f, 0f));
        // Narrower than the white ruff but higher: its top is at 0.06 against 0.035, so the
        // five-sided red collar shows above.
        kit.Part(head, "ruffEdge", Cylinder(0.15f, 0.06f, 5), DotRed, new Vector3(0f, 0.03f, 0f));
        kit.Part(head, "face", Sphere(0.115f, 1), Face, new Vector3(0.005f, 0.14f, 0f));
        kit.Part(head, "nose", Sphere(0.045f, 1), Nose, new Vector3(0.125f, 0.13f, 0f), gloss: 0.8f);
        kit.Pair(head, "eye", Sphere(0.016f, 0), Pupil, new Vector3(0.105f, 0.18f, 0.04f));
        kit.Part(head, "smile", Box(new Vector3(0.02f, 0.02f, 0.12f)), DotRed, new Vector3(0.11f, 0.085f, 0f));
        kit.Pair(head, "tuft", Sphere(0.07f, 0), Hair, new Vector3(-0.02f, 0.16f, 0.1f), scale: new Vector3(1f, 0.9f, 0.9f));
        kit.Part(head, "hat", Cone(0.05f, 0.16f, 6), DotBlue, new Vector3(-0.01f, 0.235f, 0f), new Vector3(0f, 0f, 12f));
        kit.Part(head, "hatBand", Cylinder(0.047f, 0.025f, 6), Suit, new Vector3(-0.005f, 0.255f, 0f), new Vector3(0f, 0f, 12f));
        // Sits on the tip of the tilted hat: x = -0.01 - 0.16 * sin 12° = -0.043 and y = 0.235 +
        // 0.16 * cos 12° = 0.392. A new hat height or angle moves this point.
        kit.Part(head, "hatBall", Sphere(0.022f, 0), DotRed, new Vector3(-0.045f, 0.395f, 0f));

        kit.Arms(0.62f, 0.19f, 0.19f, kit.Sleeves(Suit, DotRed, Glove, thickness: 0.09f, handRadius: 0.065f));
        kit.Handle(0.16f, Handle, halfWidth: 0.032f, gloss: 0.5f);

        // a giant party mallet: red barrel, yellow caps
        GameObject axe = kit.Axe();
        kit.Part(axe, "barrel", Cylinder(0.11f, 0.3f, 9), DotRed, Vector3.Zero, gloss: 0.5f);
        // Each cap covers 0.14 to 0.18 from the centre, so it closes over the barrel's end at
        // 0.15, and its radius is 0.01 larger.
        kit.Part(axe, "capTop", Cylinder(0.12f, 0.04f, 9), Suit, new Vector3(0f, 0.16f, 0f), gloss: 0.5f);
        kit.Part(axe, "capBottom", Cylinder(0.12f, 0.04f, 9), Suit, new Vector3(0f, -0.16f, 0f), gloss: 0.5f);
        // Centred close to the barrel's surface on the -z side, so most of the sphere stands out
        // as a boss.
        kit.Part(axe, "star", Sphere(0.04f, 0), DotBlue, new Vector3(0f, 0f, -0.105f));
        return kit.Finish();
    }
}
