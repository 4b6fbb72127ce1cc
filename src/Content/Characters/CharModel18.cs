/*
 * Assembles a skeleton figure from primitive meshes and makes it available as an engine template.
 * Register gives the engine the Build method under TemplateName; Build then creates a fresh
 * ModelKit per call, so calls share nothing here but the readonly colours. The kit hands back
 * joints (hips, torso, head, arms, axe), parts are hung on them at local offsets, and Finish
 * returns the result. In those offsets +x is the front, y is up and z runs across the body.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel18": a rattly skeleton, thin bone limbs, a ribcage and a grinning skull with dark sockets and a frayed purple scarf, swinging a thigh bone.</summary>
public static class CharModel18
{
    public const string TemplateName = "CharModel18";

    private static readonly Color Bone = Color.FromHex("#EDE6D3");
    /// <summary>
    /// Also colours the handle made by kit.Handle, so a change here reaches beyond the joints,
    /// spine and jaw.
    /// </summary>
    private static readonly Color BoneShade = Color.FromHex("#C9BFA6");
    private static readonly Color Socket = Color.FromHex("#1B1F2A");
    private static readonly Color Scarf = Color.FromHex("#6B3E9E");
    private static readonly Color Ember = Color.FromHex("#7DF9FF");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -22f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.3f, 0.065f);
        // Both hips get identical bones. The femur is 0.14 long and centred at -0.07, so it ends
        // at the knee at -0.14; the foot's underside is at -0.28 - 0.0175 = -0.2975, just inside
        // the 0.3 passed to Legs.
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "femur", Cylinder(0.022f, 0.14f, 5), Bone, new Vector3(0f, -0.07f, 0f));
            kit.Part(hip, "knee", Sphere(0.035f, 0), BoneShade, new Vector3(0f, -0.14f, 0f));
            kit.Part(hip, "shin", Cylinder(0.02f, 0.12f, 5), Bone, new Vector3(0f, -0.2f, 0f));
            kit.Part(hip, "foot", Box(new Vector3(0.15f, 0.035f, 0.07f)), Bone, new Vector3(0.04f, -0.28f, 0f));
        }

        GameObject torso = kit.Torso(0.48f);
        kit.Part(torso, "pelvis", Box(new Vector3(0.14f, 0.07f, 0.2f)), BoneShade, new Vector3(0f, -0.17f, 0f));
        kit.Part(torso, "spine", Cylinder(0.022f, 0.36f, 5), BoneShade, new Vector3(-0.04f, 0f, 0f));
        // Ribs go from top to bottom and get shorter: y runs 0.1, 0.045, -0.01, -0.065 while the
        // length runs 0.27, 0.24, 0.21, 0.18. The 90 degree turn about x lays them across the
        // body.
        for (int i = 0; i < 4; i++)
        {
            float y = 0.1f - i * 0.055f;
            float w = 0.27f - i * 0.03f;
            kit.Part(torso, "rib", Capsule(0.02f, w, 5, 1), Bone, new Vector3(0.02f, y, 0f), new Vector3(90f, 0f, 0f), scale: new Vector3(1f, 1f, 2.8f));
        }

        kit.Part(torso, "sternum", Box(new Vector3(0.02f, 0.18f, 0.03f)), Bone, new Vector3(0.1f, 0.03f, 0f));

        GameObject head = kit.Head(new Vector3(0.02f, 0.7f, 0f));
        kit.Part(head, "scarf", Cylinder(0.08f, 0.05f, 6), Scarf, new Vector3(0f, 0f, 0f));
        kit.Part(head, "scarfEnd", Box(new Vector3(0.04f, 0.17f, 0.05f)), Scarf, new Vector3(-0.09f, -0.07f, -0.05f), new Vector3(0f, 0f, 25f));
        kit.Part(head, "skull", Sphere(0.13f, 1), Bone, new Vector3(0f, 0.15f, 0f), scale: new Vector3(1.05f, 1f, 1f));
        kit.Part(head, "jaw", Box(new Vector3(0.1f, 0.05f, 0.13f)), BoneShade, new Vector3(0.05f, 0.04f, 0f));
        kit.Pair(head, "socket", Sphere(0.035f, 1), Socket, new Vector3(0.11f, 0.16f, 0.045f), scale: new Vector3(0.6f, 1f, 1f));
        // The socket's front is at 0.11 + 0.035 * 0.6 = 0.131, and the spark reaches 0.138, so it
        // shows instead of being buried.
        kit.Pair(head, "spark", Sphere(0.01f, 0), Ember, new Vector3(0.128f, 0.16f, 0.045f));
        kit.Part(head, "nose", Cone(0.018f, 0.03f, 3), Socket, new Vector3(0.125f, 0.1f, 0f), new Vector3(0f, 0f, 180f));
        // Centres the teeth on z = 0 at -0.036, -0.012, 0.012 and 0.036. A pitch of 0.024 against
        // a width of 0.018 leaves gaps of 0.006.
        for (int i = 0; i < 4; i++)
        {
            kit.Part(head, "tooth", Box(new Vector3(0.012f, 0.02f, 0.018f)), Bone, new Vector3(0.1f, 0.07f, -0.036f + i * 0.024f));
        }

        kit.Arms(0.63f, 0.17f, 0.18f, (arm, forearm, _) =>
        {
            kit.Part(arm, "humerus", Cylinder(0.02f, 0.17f, 5), Bone, new Vector3(0f, -0.085f, 0f));
            kit.Part(arm, "shoulder", Sphere(0.035f, 0), BoneShade, Vector3.Zero);
            kit.Part(forearm, "elbow", Sphere(0.028f, 0), BoneShade, Vector3.Zero);
            kit.Part(forearm, "ulna", Cylinder(0.017f, 0.13f, 5), Bone, new Vector3(0f, -0.07f, 0f));
            kit.Part(forearm, "hand", Box(new Vector3(0.05f, 0.05f, 0.035f)), Bone, new Vector3(0f, -0.15f, 0f));
        });
        // The 0.15 matches the hand's drop of 0.15 below the elbow, so move the two together.
        kit.Handle(0.15f, BoneShade, halfWidth: 0.022f);

        GameObject axe = kit.Axe();
        kit.Part(axe, "shaft", Cylinder(0.035f, 0.3f, 6), Bone, Vector3.Zero);
        // The shaft ends at 0.15 either way, so knobs centred at 0.16 overlap its tips and form
        // the split ends of the bone.
        foreach (float y in new[] { 0.16f, -0.16f })
        {
            kit.Part(axe, "knuckleA", Sphere(0.05f, 1), Bone, new Vector3(0f, y, 0.03f));
            kit.Part(axe, "knuckleB", Sphere(0.045f, 1), BoneShade, new Vector3(0f, y, -0.03f));
        }

        return kit.Finish();
    }
}
