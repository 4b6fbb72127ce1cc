/*
 * Assembles a spotted hound out of simple shapes and offers it to the engine as a template.
 * Register stores Build under TemplateName; Build drives one ModelKit from the legs up to the
 * head, then through the arms, the handle and the object at its end. Parts are attached to the
 * joints the kit returns, so their positions and rotations are relative to those joints. The
 * finished object comes from the closing call to Finish.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel10": a spotted hound with long dark ears, a red collar and its tongue out, swinging a forked stick it found.</summary>
public static class CharModel10
{
    public const string TemplateName = "CharModel10";

    private static readonly Color Coat = Color.FromHex("#F4EFE6");
    private static readonly Color Patch = Color.FromHex("#9A6235");
    private static readonly Color Ear = Color.FromHex("#5C3A1E");
    /// <summary>
    /// Shared by the nose and both eyes.
    /// </summary>
    private static readonly Color Nose = Color.FromHex("#1B1F2A");
    private static readonly Color Tongue = Color.FromHex("#F07A8C");
    private static readonly Color Collar = Color.FromHex("#D62828");
    private static readonly Color Tag = Color.FromHex("#FFC23D");
    /// <summary>
    /// Used for the handle as well as the knot and fork, so the branch reads as one piece of wood.
    /// </summary>
    private static readonly Color Stick = Color.FromHex("#8B5A2B");
    private static readonly Color Leaf = Color.FromHex("#4CAF50");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -18f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.27f, 0.07f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "leg", Capsule(0.06f, 0.27f, 6, 1), Coat, new Vector3(0f, -0.12f, 0f));
            kit.Part(hip, "paw", Sphere(0.065f, 1), Coat, new Vector3(0.04f, -0.24f, 0f), scale: new Vector3(1.4f, 0.6f, 1f));
        }

        // Added outside the loop because the marking belongs to one leg; inside it, both legs
        // would carry the same spot.
        kit.Part(legLeft, "patch", Sphere(0.05f, 0), Patch, new Vector3(0.03f, -0.06f, 0.03f));

        GameObject torso = kit.Torso(0.46f);
        kit.Part(torso, "body", Capsule(0.15f, 0.42f, 8, 2), Coat, Vector3.Zero);
        kit.Part(torso, "saddle", Sphere(0.13f, 1), Patch, new Vector3(-0.06f, 0.04f, -0.03f), scale: new Vector3(0.8f, 1.3f, 1.1f));
        // The joint holds the tilt so that the cone and its patch can be placed along the tail's
        // own Y axis. Turning +Y by 50 degrees about Z points it backwards and up: a length of
        // 0.22 ends about 0.17 behind the joint and 0.14 above it.
        GameObject tail = kit.Joint(torso, "tail", new Vector3(-0.14f, -0.12f, 0f), new Vector3(0f, 0f, 50f));
        kit.Part(tail, "tail", Cone(0.035f, 0.22f, 5), Coat, Vector3.Zero);
        kit.Part(tail, "tailPatch", Sphere(0.03f, 0), Patch, new Vector3(0f, 0.04f, 0f));

        GameObject head = kit.Head(new Vector3(0.03f, 0.68f, 0f));
        kit.Part(head, "collar", Cylinder(0.1f, 0.04f, 8), Collar, new Vector3(0f, 0f, 0f));
        // A quarter turn about Z lays the cylinder's axis along X, so the disc faces forward. Its
        // x of 0.1 equals the collar's radius, which hangs it on the front edge.
        kit.Part(head, "tag", Cylinder(0.025f, 0.01f, 6), Tag, new Vector3(0.1f, -0.03f, 0f), new Vector3(0f, 0f, 90f), gloss: 0.9f);
        kit.Part(head, "skull", Sphere(0.12f, 1), Coat, new Vector3(0f, 0.12f, 0f));
        // One-sided through its negative Z; Pair would put a patch on both eyes.
        kit.Part(head, "eyePatch", Sphere(0.06f, 0), Patch, new Vector3(0.06f, 0.16f, -0.06f));
        kit.Part(head, "snout", Box(new Vector3(0.14f, 0.08f, 0.1f)), Coat, new Vector3(0.12f, 0.08f, 0f));
        // The snout is centred at 0.12 and 0.14 long, so it ends at x = 0.19 and the nose sits
        // just at its tip.
        kit.Part(head, "nose", Sphere(0.028f, 0), Nose, new Vector3(0.195f, 0.11f, 0f), gloss: 0.9f);
        kit.Part(head, "tongue", Box(new Vector3(0.05f, 0.01f, 0.04f)), Tongue, new Vector3(0.16f, 0.03f, -0.02f), new Vector3(0f, 0f, -40f));
        kit.Pair(head, "eye", Sphere(0.017f, 0), Nose, new Vector3(0.1f, 0.17f, 0.055f), gloss: 0.9f);
        kit.Pair(head, "ear", Box(new Vector3(0.08f, 0.2f, 0.03f)), Ear, new Vector3(-0.03f, 0.1f, 0.12f), new Vector3(-12f, 0f, -8f));

        kit.Arms(0.6f, 0.17f, 0.18f, kit.Sleeves(Coat, Coat, Coat, thickness: 0.08f, foreLength: 0.14f, handRadius: 0.05f, handAt: 0.15f));
        kit.Handle(0.15f, Stick, halfWidth: 0.026f);

        // the end of a branch: a knot, a fork and one last leaf
        GameObject axe = kit.Axe();
        kit.Part(axe, "knot", Sphere(0.06f, 0), Stick, Vector3.Zero, scale: new Vector3(1f, 1.3f, 1f));
        // Offset and tilt work together to root the prong in the knot. With half its length at
        // 0.12 and a 20 degree turn, the upper end lands near (-0.01, 0.01) and the lower one near
        // (0.07, -0.21).
        kit.Part(axe, "forkLead", Cylinder(0.03f, 0.24f, 5), Stick, new Vector3(0.03f, -0.1f, 0f), new Vector3(0f, 0f, 20f));
        kit.Part(axe, "forkTrail", Cylinder(0.026f, 0.2f, 5), Stick, new Vector3(0.03f, 0.09f, 0f), new Vector3(0f, 0f, -25f));
        // Placed at the outer end of forkTrail, which comes out near (0.07, 0.18). Changing that
        // prong's length or angle means moving the leaf too.
        kit.Part(axe, "leaf", Sphere(0.04f, 0), Leaf, new Vector3(0.08f, 0.18f, 0f), scale: new Vector3(1f, 0.4f, 1.6f));
        return kit.Finish();
    }
}
