/*
 * Assembles an upright cat from primitive meshes and offers it to the engine as a template.
 * Register passes Build under TemplateName, the same name Build gives its ModelKit. Build asks the
 * kit for legs, torso, head, arms, handle and axe in turn, fixes parts to the returned joints and
 * ends with Finish, whose result it returns. Offsets are local to the joint named in the call,
 * with +x towards the face and y up.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel2": a ginger tabby cat standing tall, cream belly and paws, a striped tail up behind, swinging a sausage.</summary>
public static class CharModel2
{
    public const string TemplateName = "CharModel2";

    private static readonly Color Ginger = Color.FromHex("#E8913A");
    private static readonly Color Stripe = Color.FromHex("#A9561A");
    private static readonly Color Cream = Color.FromHex("#FBE3C0");
    private static readonly Color Pink = Color.FromHex("#F28BA0");
    private static readonly Color Eye = Color.FromHex("#7ED957");
    private static readonly Color Pupil = Color.FromHex("#1B1F2A");
    private static readonly Color Sausage = Color.FromHex("#B5452F");
    private static readonly Color SausageEnd = Color.FromHex("#7E2A1B");
    /// <summary>
    /// Shared by the handle and the tine, which makes them read as one fork.
    /// </summary>
    private static readonly Color Fork = Color.FromHex("#C9B08A");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -18f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.26f, 0.07f);
        // The paw is flattened to 0.6 of its height, so its underside is at -0.22 - 0.042 =
        // -0.262, level with the 0.26 given to Legs. Change the leg height and these offsets
        // together.
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "thigh", Capsule(0.065f, 0.28f, 6, 1), Ginger, new Vector3(0f, -0.11f, 0f));
            kit.Part(hip, "paw", Sphere(0.07f, 1), Cream, new Vector3(0.045f, -0.22f, 0f), scale: new Vector3(1.4f, 0.6f, 1f));
        }

        GameObject torso = kit.Torso(0.44f);
        kit.Part(torso, "body", Capsule(0.14f, 0.42f, 8, 2), Ginger, Vector3.Zero);
        kit.Part(torso, "belly", Sphere(0.1f, 1), Cream, new Vector3(0.07f, -0.02f, 0f), scale: new Vector3(0.8f, 1.5f, 1f));
        // At 0.29 across, the stripes are slightly wider than the body's 0.28 diameter, so their
        // ends show on the flanks. Their centre at x = -0.07 keeps them off the cream belly.
        foreach (float y in new[] { 0.1f, 0f, -0.1f })
        {
            kit.Part(torso, "stripe", Box(new Vector3(0.1f, 0.025f, 0.29f)), Stripe, new Vector3(-0.07f, y, 0f), new Vector3(0f, 0f, -12f));
        }

        // the tail rises behind in three tapering pieces, tipped in cream
        GameObject tail = kit.Joint(torso, "tail", new Vector3(-0.13f, -0.14f, 0f), new Vector3(0f, 0f, 35f));
        kit.Part(tail, "tail0", Cylinder(0.035f, 0.2f, 6), Ginger, new Vector3(0f, 0.1f, 0f));
        // This joint is a child of the first one and sits at the end of its 0.2 long piece, so a
        // new length there means a new y here. Its -30 degrees adds to the parent's 35, leaving
        // the upper tail only 5 degrees off the torso's upright.
        GameObject tail1 = kit.Joint(tail, "tailBend", new Vector3(0f, 0.2f, 0f), new Vector3(0f, 0f, -30f));
        kit.Part(tail1, "tail1", Cylinder(0.03f, 0.18f, 6), Stripe, new Vector3(0f, 0.09f, 0f));
        kit.Part(tail1, "tailTip", Sphere(0.035f, 0), Cream, new Vector3(0f, 0.19f, 0f));

        GameObject head = kit.Head(new Vector3(0.02f, 0.66f, 0f));
        kit.Part(head, "skull", Sphere(0.135f, 1), Ginger, new Vector3(0.01f, 0.12f, 0f), scale: new Vector3(1f, 0.9f, 1.15f));
        kit.Part(head, "muzzle", Sphere(0.06f, 1), Cream, new Vector3(0.11f, 0.08f, 0f), scale: new Vector3(0.8f, 0.75f, 1.4f));
        kit.Part(head, "nose", Sphere(0.02f, 0), Pink, new Vector3(0.16f, 0.1f, 0f));
        kit.Pair(head, "ear", Cone(0.055f, 0.11f, 4), Ginger, new Vector3(-0.01f, 0.2f, 0.075f), new Vector3(18f, 0f, 0f));
        // Smaller than the ear and set 0.02 further forward, so the pink shows on the face side.
        kit.Pair(head, "earInside", Cone(0.032f, 0.07f, 4), Pink, new Vector3(0.01f, 0.21f, 0.075f), new Vector3(18f, 0f, 0f));
        kit.Pair(head, "eye", Sphere(0.028f, 1), Eye, new Vector3(0.115f, 0.15f, 0.055f), gloss: 0.8f);
        // The eye's front reaches 0.115 + 0.028 = 0.143 and the pupil's 0.145, a margin of 0.002;
        // a larger eye would swallow the pupil.
        kit.Pair(head, "pupil", Box(new Vector3(0.01f, 0.035f, 0.012f)), Pupil, new Vector3(0.14f, 0.15f, 0.057f));
        // One number sets both slope and height: -8 gives y = 0.07 - 0.016 = 0.054, and 8 gives
        // 0.086.
        foreach (float tilt in new[] { -8f, 8f })
        {
            kit.Pair(head, "whisker", Box(new Vector3(0.005f, 0.006f, 0.13f)), Cream, new Vector3(0.13f, 0.07f + tilt * 0.002f, 0.1f), new Vector3(tilt, 0f, 0f));
        }

        // Sleeves supplies the callback that Arms takes for dressing the limbs. Its handAt equals
        // the 0.15 given to Handle below, so keep the two equal.
        kit.Arms(0.58f, 0.16f, 0.17f, kit.Sleeves(Ginger, Ginger, Cream, thickness: 0.08f, foreLength: 0.14f, handRadius: 0.05f, handAt: 0.15f));
        kit.Handle(0.15f, Fork, halfWidth: 0.022f, gloss: 0.6f);

        // a fat sausage on a fork, lying across the swing
        GameObject axe = kit.Axe();
        kit.Part(axe, "sausage", Capsule(0.07f, 0.38f, 8, 2), Sausage, Vector3.Zero, gloss: 0.55f);
        kit.Part(axe, "knotTop", Sphere(0.025f, 0), SausageEnd, new Vector3(0f, 0.2f, 0f));
        kit.Part(axe, "knotBottom", Sphere(0.025f, 0), SausageEnd, new Vector3(0f, -0.2f, 0f));
        // Turned to lie along x, it spans -0.15 to -0.01 and so runs into the sausage, whose
        // surface is at -0.07.
        kit.Part(axe, "tine", Cylinder(0.012f, 0.14f, 4), Fork, new Vector3(-0.08f, 0f, 0f), new Vector3(0f, 0f, 90f), gloss: 0.7f);
        return kit.Finish();
    }
}
