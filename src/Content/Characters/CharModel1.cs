/*
 * Builds a caveman figure from primitive meshes and registers the builder as an engine template.
 * Register hands Build to the template registry; Build then creates a ModelKit, asks it for hips,
 * torso, head and axe in turn, and hangs coloured parts on the objects it gets back. A part's
 * offset is therefore local to its parent, with +X towards the face, +Y up and Z across the body.
 * Finish comes last and supplies the object that Build returns.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel1": a broad-shouldered caveman in a spotted fur tunic, barefoot, with a wild mane and beard, swinging a lashed stone.</summary>
public static class CharModel1
{
    public const string TemplateName = "CharModel1";

    private static readonly Color Skin = Color.FromHex("#C98D5A");
    private static readonly Color SkinDark = Color.FromHex("#A86F42");
    private static readonly Color Fur = Color.FromHex("#C7812F");
    private static readonly Color Spots = Color.FromHex("#5E3714");
    /// <summary>
    /// Also colours the eyes, so a lighter mane and beard would lighten them too.
    /// </summary>
    private static readonly Color Hair = Color.FromHex("#2A1A10");
    private static readonly Color Rock = Color.FromHex("#8C8880");
    private static readonly Color RockDark = Color.FromHex("#5F5B55");
    private static readonly Color Lashing = Color.FromHex("#7A4E22");
    private static readonly Color Wood = Color.FromHex("#6E4A2A");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -30f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.3f, 0.075f);
        // Both hips receive identical offsets, so a non-zero Z here would shift both legs to the
        // same side instead of mirroring them. The foot is centred at -0.27 and is 0.06 high,
        // which puts the sole at -0.30, matching the 0.3 given to Legs.
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "shin", Box(new Vector3(0.12f, 0.27f, 0.11f)), Skin, new Vector3(0f, -0.13f, 0f));
            kit.Part(hip, "foot", Box(new Vector3(0.2f, 0.06f, 0.13f)), SkinDark, new Vector3(0.04f, -0.27f, 0f));
        }

        GameObject torso = kit.Torso(0.5f);
        kit.Part(torso, "chest", Capsule(0.18f, 0.46f, 8, 2), Skin, Vector3.Zero, scale: new Vector3(1f, 1f, 1.1f));
        // Slightly wider than the chest (0.19 against 0.18, with a larger Z scale) so skin does
        // not poke through the fur, yet shorter and set 0.07 lower, which leaves the upper chest
        // bare.
        kit.Part(torso, "tunic", Capsule(0.19f, 0.36f, 7, 2), Fur, new Vector3(0f, -0.07f, 0f), new Vector3(0f, 0f, -8f), scale: new Vector3(1f, 1f, 1.12f));
        kit.Part(torso, "strap", Box(new Vector3(0.07f, 0.36f, 0.05f)), Fur, new Vector3(0.12f, 0.12f, 0.08f), new Vector3(35f, 0f, 0f));
        foreach ((float y, float z) in new[] { (0.05f, 0.06f), (-0.08f, -0.1f), (-0.15f, 0.09f), (0.0f, -0.02f) })
        {
            // X is halved to make a flat patch: 0.035 * 0.5 gives a half-depth of 0.0175 around
            // 0.185, so it straddles the tunic's 0.19 radius.
            kit.Part(torso, "spot", Sphere(0.035f, 0), Spots, new Vector3(0.185f, y, z), scale: new Vector3(0.5f, 1f, 1f));
        }

        GameObject head = kit.Head(new Vector3(0.03f, 0.73f, 0f));
        // Sits behind the face: the mane's front reaches x = 0.11 while the face reaches 0.155, so
        // hair frames the face without covering it.
        kit.Part(head, "mane", Sphere(0.16f, 1), Hair, new Vector3(-0.05f, 0.16f, 0f), scale: new Vector3(1f, 1.05f, 1.1f));
        kit.Part(head, "face", Sphere(0.115f, 1), Skin, new Vector3(0.04f, 0.12f, 0f));
        kit.Part(head, "brow", Box(new Vector3(0.06f, 0.04f, 0.2f)), SkinDark, new Vector3(0.13f, 0.16f, 0f));
        kit.Part(head, "nose", Sphere(0.04f, 0), SkinDark, new Vector3(0.155f, 0.11f, 0f));
        kit.Part(head, "beard", Cone(0.1f, 0.2f, 6), Hair, new Vector3(0.1f, 0.08f, 0f), new Vector3(0f, 0f, 160f));
        kit.Pair(head, "eye", Sphere(0.018f, 0), Hair, new Vector3(0.145f, 0.14f, 0.045f));

        kit.Arms(0.64f, 0.2f, 0.19f, kit.Sleeves(Skin, Skin, SkinDark, thickness: 0.115f, handRadius: 0.065f));
        kit.Handle(0.17f, Wood, halfWidth: 0.036f);

        GameObject axe = kit.Axe();
        kit.Part(axe, "stone", Sphere(0.13f, 0), Rock, Vector3.Zero, new Vector3(10f, 20f, 30f), scale: new Vector3(1.1f, 1.35f, 0.95f));
        kit.Part(axe, "chip", Sphere(0.07f, 0), RockDark, new Vector3(0.02f, -0.14f, 0.02f), new Vector3(40f, 0f, 10f));
        kit.Part(axe, "lashing", Box(new Vector3(0.2f, 0.04f, 0.17f)), Lashing, new Vector3(-0.04f, 0.02f, 0f), new Vector3(0f, 0f, 12f));
        // Tilted against the first lashing, -10 degrees to its 12, so the two bands look wound and
        // not stacked.
        kit.Part(axe, "lashing2", Box(new Vector3(0.2f, 0.04f, 0.17f)), Lashing, new Vector3(-0.04f, -0.05f, 0f), new Vector3(0f, 0f, -10f));
        return kit.Finish();
    }
}
