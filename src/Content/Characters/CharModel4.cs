/*
 * Assembles a one-eyed horned monster from primitive meshes as an engine template. Register hands
 * Build to the template registry, and Build works through a ModelKit: it requests the joints for
 * legs, torso, head, arms and axe, attaches coloured parts to them and returns the finished
 * object. Cones carry the claws, tufts, fangs and horns; a cone grows from its base along y, so
 * its rotation decides where the tip points.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel4": a hulking violet monster with one great eye, two curled horns and clawed feet, swinging a double-bitted axe.</summary>
public static class CharModel4
{
    public const string TemplateName = "CharModel4";

    private static readonly Color Hide = Color.FromHex("#6A4FA3");
    private static readonly Color HideDark = Color.FromHex("#4B3678");
    private static readonly Color Belly = Color.FromHex("#B39BE0");
    /// <summary>
    /// Shared by horns, fangs and claws, so they change colour together.
    /// </summary>
    private static readonly Color Horn = Color.FromHex("#EFE3C4");
    private static readonly Color EyeWhite = Color.FromHex("#FFFFFF");
    private static readonly Color Iris = Color.FromHex("#FFC23D");
    private static readonly Color Pupil = Color.FromHex("#1B1F2A");
    private static readonly Color Mouth = Color.FromHex("#3A1F3D");
    private static readonly Color Blade = Color.FromHex("#C3CCD4");
    private static readonly Color BladeEdge = Color.FromHex("#EEF3F7");
    private static readonly Color Haft = Color.FromHex("#4E3524");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -20f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.27f, 0.09f);
        // The sole is at -0.235 - 0.035 = -0.27, exactly the leg height given to Legs. A thicker
        // foot needs a higher centre to keep that match.
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "leg", Capsule(0.08f, 0.28f, 7, 1), HideDark, new Vector3(0f, -0.11f, 0f));
            kit.Part(hip, "foot", Box(new Vector3(0.22f, 0.07f, 0.15f)), HideDark, new Vector3(0.04f, -0.235f, 0f));
            foreach (float z in new[] { -0.045f, 0f, 0.045f })
            {
                // Turning -90 degrees about z points the tip forward, from x = 0.16 to 0.22.
                kit.Part(hip, "claw", Cone(0.02f, 0.06f, 4), Horn, new Vector3(0.16f, -0.24f, z), new Vector3(0f, 0f, -90f));
            }
        }

        GameObject torso = kit.Torso(0.5f);
        kit.Part(torso, "body", Sphere(0.22f, 1), Hide, Vector3.Zero, scale: new Vector3(0.95f, 1.15f, 1.05f));
        kit.Part(torso, "belly", Sphere(0.15f, 1), Belly, new Vector3(0.1f, -0.04f, 0f), scale: new Vector3(0.6f, 1.1f, 1f));
        // The uneven y and z pairs scatter the tufts over the back. At 110 degrees the tips point
        // backwards and a little down.
        foreach ((float y, float z) in new[] { (0.18f, 0.05f), (0.12f, -0.12f), (-0.02f, 0.16f) })
        {
            kit.Part(torso, "tuft", Cone(0.04f, 0.08f, 4), HideDark, new Vector3(-0.17f, y, z), new Vector3(0f, 0f, 110f));
        }

        GameObject head = kit.Head(new Vector3(0.06f, 0.74f, 0f));
        kit.Part(head, "dome", Sphere(0.14f, 1), Hide, new Vector3(0f, 0.08f, 0f), scale: new Vector3(1f, 0.85f, 1.1f));
        // Eye, iris and pupil share one height and are stacked forwards: their fronts reach 0.175,
        // 0.194 and 0.208. Each must pass the one before it, or it vanishes inside.
        kit.Part(head, "eye", Sphere(0.075f, 1), EyeWhite, new Vector3(0.1f, 0.11f, 0f), gloss: 0.7f);
        kit.Part(head, "iris", Sphere(0.042f, 1), Iris, new Vector3(0.152f, 0.11f, 0f), gloss: 0.8f);
        kit.Part(head, "pupil", Sphere(0.02f, 0), Pupil, new Vector3(0.188f, 0.11f, 0f));
        kit.Part(head, "mouth", Box(new Vector3(0.03f, 0.035f, 0.15f)), Mouth, new Vector3(0.125f, 0.005f, 0f));
        // Turned upside down, the fang hangs from y = 0.025 to -0.02 and so crosses the whole
        // height of the mouth.
        kit.Pair(head, "fang", Cone(0.014f, 0.045f, 4), Horn, new Vector3(0.14f, 0.025f, 0.04f), new Vector3(0f, 0f, 180f));
        kit.Pair(head, "horn", Cone(0.045f, 0.2f, 5), Horn, new Vector3(-0.02f, 0.17f, 0.1f), new Vector3(50f, 0f, 20f));

        kit.Arms(0.66f, 0.23f, 0.19f, kit.Sleeves(Hide, HideDark, HideDark, thickness: 0.12f, foreLength: 0.15f, handRadius: 0.07f, handAt: 0.17f));
        // The 0.17 equals handAt in the call above; a longer forearm needs both changed.
        kit.Handle(0.17f, Haft, halfWidth: 0.04f);

        // two broad blades back to back, edges out in depth of the swing
        GameObject axe = kit.Axe();
        kit.Part(axe, "eye", Box(new Vector3(0.09f, 0.1f, 0.09f)), Haft, Vector3.Zero);
        // The sign mirrors one blade across the haft and picks its part names: +1 gives the Trail
        // pair at positive y, -1 the Lead pair. On the positive side the blade covers 0.035 to
        // 0.205, so it overlaps both the eye, which ends at 0.05, and the edge, which starts at
        // 0.2.
        foreach (float side in new[] { 1f, -1f })
        {
            kit.Part(axe, side > 0f ? "bladeTrail" : "bladeLead", Box(new Vector3(0.05f, 0.17f, 0.22f)), Blade, new Vector3(0f, 0.12f * side, 0f), gloss: 0.7f);
            // A little thicker and deeper than the blade, so the bright edge wraps round its rim.
            kit.Part(axe, side > 0f ? "edgeTrail" : "edgeLead", Box(new Vector3(0.055f, 0.03f, 0.26f)), BladeEdge, new Vector3(0f, 0.215f * side, 0f), gloss: 0.9f);
        }

        return kit.Finish();
    }
}
