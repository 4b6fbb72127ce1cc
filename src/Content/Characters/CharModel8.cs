/*
 * Assembles one climber model from primitive meshes through ModelKit, which supplies the joints
 * that the climber and its animation clips move. Build works from the feet up and hangs pieces
 * under the leg, torso and head joints, then adds the arms, the handle and the hammer's head.
 * Offsets are local to each joint, with +x the way the model faces and −z the viewer's side. Arms
 * has to run before Handle, which looks up the right forearm, and Finish closes the sequence by
 * attaching the animator and returning the root.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel8": a neat office worker in a charcoal suit, teal tie and pocket square, side-parted hair and polished shoes, swinging a leather briefcase.</summary>
public static class CharModel8
{
    public const string TemplateName = "CharModel8";

    private static readonly Color Suit = Color.FromHex("#2E3440");
    private static readonly Color SuitLight = Color.FromHex("#3F4757");
    private static readonly Color Shirt = Color.FromHex("#F4F6F8");
    private static readonly Color Tie = Color.FromHex("#1F8A8A");
    private static readonly Color Skin = Color.FromHex("#D9A57E");
    /// <summary>
    /// Also colours the eyes and the briefcase seam, so a change here shows in three places.
    /// </summary>
    private static readonly Color Hair = Color.FromHex("#3B2A1E");
    private static readonly Color Shoe = Color.FromHex("#15171C");
    private static readonly Color Leather = Color.FromHex("#7B4A24");
    private static readonly Color Brass = Color.FromHex("#E6B84A");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        // The kit turns the figure by this lean and Finish passes the same value to the clips,
        // which rewrite the rotation as they play; change it here, not on the figure.
        var kit = new ModelKit(engine, TemplateName, lean: -22f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.31f, 0.06f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "trouser", Box(new Vector3(0.1f, 0.29f, 0.09f)), Suit, new Vector3(0f, -0.14f, 0f));
            // The sole lands on the figure's origin: 0.285 plus half of 0.05 is 0.31, the hip
            // height given to Legs.
            kit.Part(hip, "shoe", Box(new Vector3(0.18f, 0.05f, 0.09f)), Shoe, new Vector3(0.04f, -0.285f, 0f), gloss: 0.95f);
        }

        GameObject torso = kit.Torso(0.5f);
        kit.Part(torso, "jacket", Box(new Vector3(0.24f, 0.38f, 0.3f)), Suit, Vector3.Zero, gloss: 0.3f);
        kit.Part(torso, "shirt", Cone(0.06f, 0.17f, 3), Shirt, new Vector3(0.12f, 0.19f, 0f), new Vector3(0f, 0f, 180f));
        // The jacket's front is at x = 0.12, so the tie reaches 0.131 and the knot 0.138, each
        // standing proud of the layer behind.
        kit.Part(torso, "tie", Box(new Vector3(0.012f, 0.2f, 0.035f)), Tie, new Vector3(0.125f, 0.06f, 0f), gloss: 0.6f);
        kit.Part(torso, "knot", Box(new Vector3(0.02f, 0.03f, 0.045f)), Tie, new Vector3(0.128f, 0.165f, 0f));
        kit.Pair(torso, "lapel", Box(new Vector3(0.015f, 0.2f, 0.05f)), SuitLight, new Vector3(0.122f, 0.1f, 0.05f), new Vector3(-20f, 0f, 0f));
        kit.Part(torso, "pocketSquare", Box(new Vector3(0.01f, 0.03f, 0.05f)), Shirt, new Vector3(0.123f, 0.1f, 0.095f));
        kit.Part(torso, "hem", Box(new Vector3(0.25f, 0.06f, 0.31f)), SuitLight, new Vector3(0f, -0.18f, 0f));

        GameObject head = kit.Head(new Vector3(0.01f, 0.71f, 0f));
        kit.Part(head, "neck", Cylinder(0.05f, 0.06f, 6), Skin, new Vector3(0f, 0.01f, 0f));
        kit.Part(head, "face", Box(new Vector3(0.18f, 0.21f, 0.18f)), Skin, new Vector3(0.01f, 0.13f, 0f));
        kit.Part(head, "hair", Box(new Vector3(0.2f, 0.07f, 0.195f)), Hair, new Vector3(-0.005f, 0.245f, 0f), gloss: 0.5f);
        kit.Part(head, "back", Box(new Vector3(0.06f, 0.16f, 0.195f)), Hair, new Vector3(-0.08f, 0.17f, 0f), gloss: 0.5f);
        kit.Part(head, "parting", Box(new Vector3(0.17f, 0.035f, 0.05f)), Hair, new Vector3(0.02f, 0.27f, 0.06f), new Vector3(0f, 0f, -6f), gloss: 0.5f);
        kit.Part(head, "nose", Box(new Vector3(0.03f, 0.05f, 0.03f)), Skin, new Vector3(0.11f, 0.12f, 0f));
        kit.Pair(head, "eye", Box(new Vector3(0.01f, 0.015f, 0.025f)), Hair, new Vector3(0.101f, 0.165f, 0.045f));

        // Sleeves leaves handAt at its default of 0.16, which Handle must repeat to keep the grip
        // in the hand.
        kit.Arms(0.63f, 0.17f, 0.19f, kit.Sleeves(Suit, Suit, Skin, thickness: 0.09f, handRadius: 0.05f));
        kit.Handle(0.16f, Shoe, halfWidth: 0.024f, gloss: 0.7f);

        GameObject axe = kit.Axe();
        kit.Part(axe, "case", Box(new Vector3(0.1f, 0.34f, 0.24f)), Leather, Vector3.Zero, gloss: 0.45f);
        // Slightly larger than the case, so it shows 0.002 beyond each face it crosses.
        kit.Part(axe, "seam", Box(new Vector3(0.104f, 0.344f, 0.02f)), Hair, new Vector3(0f, 0f, -0.04f));
        kit.Part(axe, "claspA", Box(new Vector3(0.11f, 0.035f, 0.03f)), Brass, new Vector3(0f, 0.1f, -0.06f), gloss: 0.9f);
        kit.Part(axe, "claspB", Box(new Vector3(0.11f, 0.035f, 0.03f)), Brass, new Vector3(0f, -0.1f, -0.06f), gloss: 0.9f);
        return kit.Finish();
    }
}
