/*
 * Assembles a penguin from primitive meshes as an engine template. Register offers Build under
 * TemplateName; Build creates a ModelKit, dresses the joints it returns and gives back the result
 * of Finish. Unlike a figure with sleeves, the arms are dressed by a lambda defined here, which
 * turns them into flat flippers. The joints keep the common order of legs, torso, head, arms,
 * handle and axe.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel6": a round penguin in a red-and-white scarf, waddling on orange feet, swinging a block of clear ice.</summary>
public static class CharModel6
{
    public const string TemplateName = "CharModel6";

    private static readonly Color Black = Color.FromHex("#1F2430");
    private static readonly Color Belly = Color.FromHex("#F5F8FA");
    /// <summary>
    /// Colours the legs and feet as well as the beak.
    /// </summary>
    private static readonly Color Beak = Color.FromHex("#FF9F1C");
    private static readonly Color Scarf = Color.FromHex("#E63946");
    private static readonly Color ScarfStripe = Color.FromHex("#FFFFFF");
    private static readonly Color Ice = Color.FromHex("#BFEFFF");
    private static readonly Color IceDeep = Color.FromHex("#7CCDEB");
    private static readonly Color Stick = Color.FromHex("#3A4A5E");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -12f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.12f, 0.075f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "stump", Cylinder(0.035f, 0.1f, 5), Beak, new Vector3(0f, -0.05f, 0f));
            kit.Part(hip, "foot", Box(new Vector3(0.17f, 0.035f, 0.12f)), Beak, new Vector3(0.05f, -0.1f, 0f));
        }

        GameObject torso = kit.Torso(0.42f);
        kit.Part(torso, "body", Sphere(0.22f, 1), Black, Vector3.Zero, scale: new Vector3(0.95f, 1.45f, 1f), gloss: 0.35f);
        // Its front reaches 0.07 + 0.153 = 0.223, just past the body's 0.209, so the white shows
        // there. At 0.171 to each side against 0.22, it leaves the flanks black.
        kit.Part(torso, "belly", Sphere(0.18f, 1), Belly, new Vector3(0.07f, -0.03f, 0f), scale: new Vector3(0.85f, 1.35f, 0.95f));
        // At 120 degrees the cone points backwards and down.
        kit.Part(torso, "tail", Cone(0.06f, 0.1f, 4), Black, new Vector3(-0.18f, -0.26f, 0f), new Vector3(0f, 0f, 120f));

        GameObject head = kit.Head(new Vector3(0.02f, 0.7f, 0f));
        kit.Part(head, "scarf", Cylinder(0.16f, 0.07f, 9), Scarf, new Vector3(0f, 0f, 0f));
        // Has the scarf's centre and side count but a radius 0.002 larger. With equal radii the
        // two surfaces would coincide and the stripe could flicker or disappear.
        kit.Part(head, "scarfStripe", Cylinder(0.162f, 0.02f, 9), ScarfStripe, new Vector3(0f, 0f, 0f));
        kit.Part(head, "scarfEnd", Box(new Vector3(0.06f, 0.18f, 0.05f)), Scarf, new Vector3(-0.15f, -0.06f, -0.06f), new Vector3(0f, 0f, 20f));
        kit.Part(head, "crown", Sphere(0.15f, 1), Black, new Vector3(-0.01f, 0.12f, 0f), gloss: 0.35f);
        kit.Part(head, "face", Sphere(0.1f, 1), Belly, new Vector3(0.07f, 0.11f, 0f), scale: new Vector3(0.7f, 0.9f, 1.25f));
        // At -90 degrees the beak would point straight ahead; the further 5 dip its tip to about y
        // = 0.08.
        kit.Part(head, "beak", Cone(0.04f, 0.11f, 5), Beak, new Vector3(0.12f, 0.09f, 0f), new Vector3(0f, 0f, -95f));
        kit.Pair(head, "eye", Sphere(0.018f, 0), Black, new Vector3(0.13f, 0.15f, 0.05f), gloss: 0.9f);

        // flippers for arms, flat and wide
        kit.Arms(0.56f, 0.2f, 0.16f, (arm, forearm, _) =>
        {
            kit.Part(arm, "flipper", Box(new Vector3(0.11f, 0.2f, 0.04f)), Black, new Vector3(0f, -0.08f, 0f), gloss: 0.35f);
            kit.Part(forearm, "flipperTip", Box(new Vector3(0.09f, 0.14f, 0.035f)), Black, new Vector3(0f, -0.06f, 0f), gloss: 0.35f);
            // The grip's 0.14 drop matches the 0.14 passed to Handle, so adjust them as a pair.
            kit.Part(forearm, "grip", Sphere(0.04f, 0), Black, new Vector3(0f, -0.14f, 0f));
        });
        kit.Handle(0.14f, Stick, halfWidth: 0.026f, gloss: 0.5f);

        GameObject axe = kit.Axe();
        kit.Part(axe, "block", Box(new Vector3(0.17f, 0.26f, 0.17f)), Ice, Vector3.Zero, new Vector3(0f, 8f, 0f), gloss: 1f);
        // Set off centre and turned against the block, so a corner breaks through the -z face by
        // about 0.02. Centred, it would be hidden entirely inside.
        kit.Part(axe, "core", Box(new Vector3(0.1f, 0.18f, 0.1f)), IceDeep, new Vector3(0f, 0f, -0.04f), new Vector3(0f, 30f, 10f), gloss: 1f);
        return kit.Finish();
    }
}
