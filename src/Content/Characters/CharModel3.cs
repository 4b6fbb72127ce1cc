/*
 * Assembles a stooped old man from primitive meshes as an engine template. Register stores Build
 * under TemplateName; Build opens a ModelKit with a strong lean, fills the joints it returns from
 * legs to axe, and returns what Finish yields. Part positions are relative to their joint, with +x
 * as the front, so clothes and face details depend on the size of the shape they rest on.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel3": a stooped old man in a tweed flat cap and a green cardigan, white eyebrows and moustache, round spectacles, swinging a wooden mallet.</summary>
public static class CharModel3
{
    public const string TemplateName = "CharModel3";

    private static readonly Color Skin = Color.FromHex("#EBC4A0");
    private static readonly Color Cardigan = Color.FromHex("#5E7D4E");
    private static readonly Color CardiganDark = Color.FromHex("#46603A");
    private static readonly Color Trousers = Color.FromHex("#8A7456");
    private static readonly Color Shoes = Color.FromHex("#2C2420");
    /// <summary>
    /// Used for the buttons as well as the moustache, sideburns and eyebrows.
    /// </summary>
    private static readonly Color White = Color.FromHex("#F4F1EA");
    private static readonly Color Cap = Color.FromHex("#7A6E5F");
    private static readonly Color Rim = Color.FromHex("#3A3330");
    private static readonly Color Glass = Color.FromHex("#CFE8F5");
    private static readonly Color Mallet = Color.FromHex("#A0703C");
    private static readonly Color MalletRing = Color.FromHex("#6B4520");
    private static readonly Color Cane = Color.FromHex("#5A3A22");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        // bent forward further than the others
        var kit = new ModelKit(engine, TemplateName, lean: -36f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.3f, 0.06f);
        // The trouser box runs from 0.01 to -0.27 and ends in the middle of the shoe, which hides
        // the join. The sole lands at -0.30, equal to the leg height passed to Legs.
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "trouser", Box(new Vector3(0.1f, 0.28f, 0.09f)), Trousers, new Vector3(0f, -0.13f, 0f));
            kit.Part(hip, "shoe", Box(new Vector3(0.17f, 0.06f, 0.1f)), Shoes, new Vector3(0.035f, -0.27f, 0f), gloss: 0.5f);
        }

        GameObject torso = kit.Torso(0.49f);
        // The -10 degrees tips the top of the cardigan forward within the torso, in addition to
        // the kit's lean. The placket repeats the angle to stay parallel, so change both at once.
        kit.Part(torso, "cardigan", Capsule(0.13f, 0.42f, 8, 2), Cardigan, Vector3.Zero, new Vector3(0f, 0f, -10f));
        kit.Part(torso, "hump", Sphere(0.11f, 1), Cardigan, new Vector3(-0.07f, 0.12f, 0f));
        kit.Part(torso, "placket", Box(new Vector3(0.02f, 0.3f, 0.035f)), CardiganDark, new Vector3(0.13f, 0f, 0f), new Vector3(0f, 0f, -10f));
        // The x offset follows the slope of the tilted front: y = 0.08 gives 0.157, -0.02 gives
        // 0.142 and -0.12 gives 0.127. With a constant x the buttons would drift away from the
        // placket.
        foreach (float y in new[] { 0.08f, -0.02f, -0.12f })
        {
            kit.Part(torso, "button", Sphere(0.014f, 0), White, new Vector3(0.145f + y * 0.15f, y, 0f));
        }

        GameObject head = kit.Head(new Vector3(0.06f, 0.69f, 0f));
        kit.Part(head, "face", Sphere(0.11f, 1), Skin, new Vector3(0.02f, 0.1f, 0f));
        kit.Part(head, "nose", Sphere(0.032f, 0), Skin, new Vector3(0.13f, 0.08f, 0f), scale: new Vector3(1f, 1.3f, 1f));
        kit.Part(head, "moustache", Box(new Vector3(0.04f, 0.035f, 0.14f)), White, new Vector3(0.12f, 0.045f, 0f), new Vector3(0f, 0f, -10f));
        kit.Pair(head, "sideburn", Sphere(0.045f, 0), White, new Vector3(-0.02f, 0.08f, 0.095f));
        kit.Pair(head, "eyebrow", Box(new Vector3(0.03f, 0.025f, 0.06f)), White, new Vector3(0.115f, 0.16f, 0.045f), new Vector3(0f, 0f, 12f));
        // A cylinder stands along y, so the 90 degree turn points its flat face forward.
        kit.Pair(head, "lens", Cylinder(0.03f, 0.012f, 8), Glass, new Vector3(0.125f, 0.125f, 0.045f), new Vector3(0f, 0f, 90f), gloss: 0.9f);
        // The lenses' inner edges are at z = 0.045 - 0.03 = 0.015 and the bridge reaches 0.02, so
        // it overlaps the glass by 0.005.
        kit.Part(head, "bridge", Box(new Vector3(0.01f, 0.01f, 0.04f)), Rim, new Vector3(0.132f, 0.125f, 0f));
        // Squashed to about half height but wider than the face (0.126 against 0.11), so it covers
        // the top of the head and overhangs it.
        kit.Part(head, "cap", Sphere(0.12f, 1), Cap, new Vector3(0.0f, 0.17f, 0f), scale: new Vector3(1.05f, 0.55f, 1.02f));
        kit.Part(head, "peak", Box(new Vector3(0.1f, 0.02f, 0.2f)), Cap, new Vector3(0.11f, 0.175f, 0f), new Vector3(0f, 0f, -8f));

        kit.Arms(0.61f, 0.15f, 0.18f, kit.Sleeves(Cardigan, CardiganDark, Skin, thickness: 0.085f, handRadius: 0.048f, handAt: 0.155f));
        // The reach of 0.155 repeats handAt in the Sleeves call above, which keeps hand and handle
        // at the same distance.
        kit.Handle(0.155f, Cane, halfWidth: 0.028f, gloss: 0.4f);

        GameObject axe = kit.Axe();
        kit.Part(axe, "head", Cylinder(0.085f, 0.3f, 8), Mallet, Vector3.Zero);
        // Both rings have a radius 0.003 larger than the mallet head, so their surfaces stand
        // clear of it. Centred at 0.11 either way, they stay inside its ends at 0.15.
        kit.Part(axe, "ringTop", Cylinder(0.088f, 0.03f, 8), MalletRing, new Vector3(0f, 0.11f, 0f));
        kit.Part(axe, "ringBottom", Cylinder(0.088f, 0.03f, 8), MalletRing, new Vector3(0f, -0.11f, 0f));
        return kit.Finish();
    }
}
