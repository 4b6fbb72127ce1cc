/*
 * Builds a climber model whose body is mostly overlapping spheres and cylinders, using ModelKit
 * for the joints and for the links to the climber's controls. Build dresses the legs, torso and
 * head first, then the arms, because Handle needs the right forearm that Arms creates. The bucket
 * hangs under the axe joint, which sits on the root and not on the leaning figure, so the climber
 * can move it with the hammer. Finish adds the animator and returns the root.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel9": a plump pink pig in blue dungarees, with a round snout, floppy ears and a curly tail, swinging a banded wooden bucket.</summary>
public static class CharModel9
{
    public const string TemplateName = "CharModel9";

    private static readonly Color Pink = Color.FromHex("#F4A6B8");
    private static readonly Color PinkDark = Color.FromHex("#DE7F99");
    /// <summary>
    /// Shared by the trotters, the nostrils and the hands.
    /// </summary>
    private static readonly Color Hoof = Color.FromHex("#5A3A3A");
    private static readonly Color Denim = Color.FromHex("#3B6EA5");
    private static readonly Color DenimDark = Color.FromHex("#2A5080");
    private static readonly Color Button = Color.FromHex("#E6B84A");
    private static readonly Color Eye = Color.FromHex("#1B1F2A");
    private static readonly Color Wood = Color.FromHex("#B07A44");
    private static readonly Color Band = Color.FromHex("#6E7780");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -16f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.24f, 0.08f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "leg", Cylinder(0.07f, 0.2f, 7), Denim, new Vector3(0f, -0.09f, 0f));
            // Half of 0.06 below −0.21 gives −0.24, which cancels the hip height and puts the
            // trotters on the ground.
            kit.Part(hip, "trotter", Cylinder(0.06f, 0.06f, 6), Hoof, new Vector3(0.02f, -0.21f, 0f));
        }

        GameObject torso = kit.Torso(0.45f);
        kit.Part(torso, "belly", Sphere(0.22f, 1), Pink, Vector3.Zero, scale: new Vector3(1f, 1.1f, 1.05f));
        // Lower and slightly wider than the belly, so denim is the outer surface below about
        // mid-belly while pink shows above it.
        kit.Part(torso, "dungarees", Sphere(0.225f, 1), Denim, new Vector3(0f, -0.07f, 0f), scale: new Vector3(1f, 0.85f, 1.05f));
        kit.Part(torso, "bib", Box(new Vector3(0.04f, 0.16f, 0.18f)), Denim, new Vector3(0.19f, 0.07f, 0f));
        kit.Pair(torso, "strap", Box(new Vector3(0.04f, 0.22f, 0.035f)), DenimDark, new Vector3(0.1f, 0.16f, 0.08f), new Vector3(0f, 0f, -40f));
        kit.Pair(torso, "button", Sphere(0.018f, 0), Button, new Vector3(0.215f, 0.13f, 0.06f), gloss: 0.9f);
        GameObject tail = kit.Joint(torso, "tail", new Vector3(-0.22f, -0.06f, 0f));
        for (int i = 0; i < 4; i++)
        {
            // Steps of 1.6 radians, about 92°, wind four beads through most of one turn while each
            // sits 0.012 further back: bead 0 is at z = 0.035, bead 1 near y = 0.035.
            float a = i * 1.6f;
            kit.Part(tail, "curl", Sphere(0.022f, 0), PinkDark, new Vector3(-0.03f - i * 0.012f, 0.035f * MathF.Sin(a), 0.035f * MathF.Cos(a)));
        }

        GameObject head = kit.Head(new Vector3(0.05f, 0.69f, 0f));
        kit.Part(head, "head", Sphere(0.14f, 1), Pink, new Vector3(0f, 0.1f, 0f), scale: new Vector3(1f, 0.95f, 1.05f));
        // The quarter turn lays the cylinder along x, so its front ends at 0.175 and the nostrils
        // at 0.178 poke through.
        kit.Part(head, "snout", Cylinder(0.06f, 0.07f, 8), PinkDark, new Vector3(0.14f, 0.07f, 0f), new Vector3(0f, 0f, 90f));
        kit.Pair(head, "nostril", Sphere(0.012f, 0), Hoof, new Vector3(0.178f, 0.075f, 0.022f));
        kit.Pair(head, "eye", Sphere(0.017f, 0), Eye, new Vector3(0.115f, 0.15f, 0.06f), gloss: 0.9f);
        kit.Pair(head, "ear", Cone(0.05f, 0.1f, 3), PinkDark, new Vector3(0.0f, 0.2f, 0.08f), new Vector3(40f, 0f, -35f));

        // The shorter forearm moves the hand to 0.145, and Handle below must use the same
        // distance.
        kit.Arms(0.6f, 0.2f, 0.16f, kit.Sleeves(Pink, Pink, Hoof, thickness: 0.09f, foreLength: 0.13f, handRadius: 0.05f, handAt: 0.145f));
        kit.Handle(0.145f, Band, halfWidth: 0.02f, gloss: 0.6f);

        GameObject axe = kit.Axe();
        kit.Part(axe, "bucket", Cylinder(0.1f, 0.26f, 9), Wood, Vector3.Zero, new Vector3(0f, 0f, 90f));
        // Same nine sides and rotation as the bucket, with a radius 0.004 larger, so the hoops
        // follow its facets.
        kit.Part(axe, "bandA", Cylinder(0.104f, 0.025f, 9), Band, new Vector3(0.08f, 0f, 0f), new Vector3(0f, 0f, 90f), gloss: 0.7f);
        kit.Part(axe, "bandB", Cylinder(0.104f, 0.025f, 9), Band, new Vector3(-0.08f, 0f, 0f), new Vector3(0f, 0f, 90f), gloss: 0.7f);
        return kit.Finish();
    }
}
