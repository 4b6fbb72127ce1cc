/*
 * Shapes a scientist with goggles and a flask from primitives, and registers the figure as an
 * engine template. Register passes Build to the registry; Build obtains hips, torso, head and axe
 * from a ModelKit, attaches parts in their local space and returns the result of Finish. The hair
 * comes from a table of lumps, while the goggles and the flask are nested parts whose offsets and
 * radii have to be adjusted together.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel15": an excitable scientist with a tall teal frizz, brass goggles on her brow, a long lab coat and yellow rubber gloves, swinging a bubbling flask.</summary>
public static class CharModel15
{
    public const string TemplateName = "CharModel15";

    private static readonly Color Skin = Color.FromHex("#E8B48F");
    private static readonly Color Coat = Color.FromHex("#F7F9FB");
    private static readonly Color CoatShade = Color.FromHex("#D5DDE5");
    private static readonly Color Trousers = Color.FromHex("#5B3F8C");
    private static readonly Color Shoe = Color.FromHex("#22201E");
    private static readonly Color Hair = Color.FromHex("#1FB5A8");
    private static readonly Color Brass = Color.FromHex("#C99A3A");
    private static readonly Color Lens = Color.FromHex("#9CFF6B");
    /// <summary>
    /// Serves for the forearms as well as the hands, so the gloves look elbow-length.
    /// </summary>
    private static readonly Color Glove = Color.FromHex("#FFD23F");
    private static readonly Color Glass = Color.FromHex("#D6F3FF");
    private static readonly Color Potion = Color.FromHex("#7CFF4F");
    private static readonly Color Cork = Color.FromHex("#B5834F");
    /// <summary>
    /// Reused for the smile, so a new pen colour changes the mouth too.
    /// </summary>
    private static readonly Color Pen = Color.FromHex("#E63946");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -26f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.29f, 0.055f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "trouser", Box(new Vector3(0.09f, 0.28f, 0.085f)), Trousers, new Vector3(0f, -0.13f, 0f));
            kit.Part(hip, "shoe", Box(new Vector3(0.16f, 0.05f, 0.09f)), Shoe, new Vector3(0.03f, -0.27f, 0f));
        }

        GameObject torso = kit.Torso(0.5f);
        kit.Part(torso, "coat", Capsule(0.14f, 0.42f, 8, 2), Coat, Vector3.Zero);
        // The wide end is the hem, 0.33 below the torso's origin. The cone narrows upwards for
        // 0.36 and ends at y = 0.03, inside the coat, so no seam shows at the waist.
        kit.Part(torso, "tails", Cone(0.19f, 0.36f, 8), Coat, new Vector3(-0.01f, -0.33f, 0f));
        kit.Part(torso, "opening", Box(new Vector3(0.02f, 0.32f, 0.05f)), CoatShade, new Vector3(0.135f, -0.05f, 0f));
        kit.Part(torso, "pocket", Box(new Vector3(0.02f, 0.06f, 0.07f)), CoatShade, new Vector3(0.13f, 0.1f, 0.07f));
        kit.Part(torso, "pen", Box(new Vector3(0.012f, 0.07f, 0.012f)), Pen, new Vector3(0.135f, 0.14f, 0.085f));

        GameObject head = kit.Head(new Vector3(0.02f, 0.71f, 0f));
        kit.Part(head, "face", Sphere(0.11f, 1), Skin, new Vector3(0.02f, 0.1f, 0f));
        kit.Part(head, "nose", Sphere(0.025f, 0), Skin, new Vector3(0.13f, 0.09f, 0f));
        kit.Part(head, "smile", Box(new Vector3(0.015f, 0.015f, 0.07f)), Pen, new Vector3(0.12f, 0.05f, 0f));
        // the frizz: a tall cloud of lumps leaning back
        foreach ((float x, float y, float z, float r) in new[] { (-0.04f, 0.2f, 0f, 0.11f), (-0.02f, 0.3f, 0.06f, 0.08f), (-0.06f, 0.33f, -0.06f, 0.08f), (-0.05f, 0.42f, 0f, 0.07f), (-0.11f, 0.15f, 0.09f, 0.07f), (-0.11f, 0.15f, -0.09f, 0.07f) })
        {
            kit.Part(head, "frizz", Sphere(r, 0), Hair, new Vector3(x, y, z));
        }

        kit.Part(head, "goggleBand", Box(new Vector3(0.03f, 0.03f, 0.23f)), Brass, new Vector3(0.08f, 0.18f, 0f));
        // The 70 degree turn aims the round faces forward and slightly downwards. The lenses
        // repeat this angle and must follow if it changes.
        kit.Pair(head, "goggleRim", Cylinder(0.038f, 0.03f, 8), Brass, new Vector3(0.11f, 0.19f, 0.045f), new Vector3(0f, 0f, 70f), gloss: 0.8f);
        // Narrower than the rim but 0.002 thicker and 0.002 further forward, so the lens shows in
        // front of the brass. The two lenses are written out at z = 0.045 and -0.045, the spots
        // where Pair places the rims.
        kit.Glowing(head, "lensL", Cylinder(0.028f, 0.032f, 8), Lens, new Vector3(0.112f, 0.19f, 0.045f), 0.5f, new Vector3(0f, 0f, 70f));
        kit.Glowing(head, "lensR", Cylinder(0.028f, 0.032f, 8), Lens, new Vector3(0.112f, 0.19f, -0.045f), 0.5f, new Vector3(0f, 0f, 70f));

        kit.Arms(0.62f, 0.16f, 0.19f, kit.Sleeves(Coat, Glove, Glove, thickness: 0.088f, handRadius: 0.058f));
        kit.Handle(0.16f, Brass, halfWidth: 0.022f, gloss: 0.8f);

        // a round flask of green brew, neck towards the climber
        GameObject axe = kit.Axe();
        kit.Part(axe, "flask", Sphere(0.125f, 1), Glass, Vector3.Zero, gloss: 1f);
        // The offset (0.015, 0, -0.02) has a length of 0.025, and 0.1 + 0.025 equals the flask's
        // radius of 0.125. The brew just touches the glass on one side; a bigger sphere or a
        // longer offset would push it through.
        kit.Glowing(axe, "brew", Sphere(0.1f, 1), Potion, new Vector3(0.015f, 0f, -0.02f), 0.7f);
        kit.Part(axe, "neck", Cylinder(0.04f, 0.1f, 7), Glass, new Vector3(-0.14f, 0f, 0f), new Vector3(0f, 0f, 90f), gloss: 1f);
        // The neck ends at x = -0.19 and the cork spans -0.175 to -0.225, so it is plugged 0.015
        // deep. Its larger radius makes it overhang the neck.
        kit.Part(axe, "cork", Cylinder(0.045f, 0.05f, 7), Cork, new Vector3(-0.2f, 0f, 0f), new Vector3(0f, 0f, 90f));
        return kit.Finish();
    }
}
