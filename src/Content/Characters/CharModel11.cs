/*
 * Puts together a heavy horned bull from primitives and registers it as an engine template. Build,
 * which Register passes to the registry, works through a single ModelKit: it takes the hips,
 * torso, head and axe objects in turn and fixes parts to them in local coordinates. The tail gets
 * a joint of its own under the torso. Several features are chains of parts whose offsets depend on
 * the size and angle of the part before them.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using static Frostpeak.Platform.Rendering.PrimitiveMeshes;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel11": a massive dark bull with wide pale horns, a tan muzzle and a gold nose ring, swinging a brass cowbell.</summary>
public static class CharModel11
{
    public const string TemplateName = "CharModel11";

    private static readonly Color Hide = Color.FromHex("#5A3A28");
    private static readonly Color HideDark = Color.FromHex("#3E271B");
    /// <summary>
    /// Covers the muzzle and the chest patch alike.
    /// </summary>
    private static readonly Color Muzzle = Color.FromHex("#C9A27E");
    private static readonly Color Horn = Color.FromHex("#EDE3CF");
    private static readonly Color Hoof = Color.FromHex("#22201E");
    private static readonly Color Gold = Color.FromHex("#E6B84A");
    private static readonly Color Eye = Color.FromHex("#1B1F2A");
    private static readonly Color Brass = Color.FromHex("#D4A23A");
    private static readonly Color Strap = Color.FromHex("#8A2E1E");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var kit = new ModelKit(engine, TemplateName, lean: -24f);
        (GameObject legLeft, GameObject legRight) = kit.Legs(0.27f, 0.085f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "leg", Cylinder(0.075f, 0.22f, 7), Hide, new Vector3(0f, -0.1f, 0f));
            // The leg ends at y = -0.21 and the hoof starts at -0.195, so they overlap by 0.015
            // and no gap opens between them.
            kit.Part(hip, "hoof", Cylinder(0.07f, 0.07f, 6), Hoof, new Vector3(0.01f, -0.23f, 0f), gloss: 0.5f);
        }

        GameObject torso = kit.Torso(0.5f);
        kit.Part(torso, "body", Sphere(0.22f, 1), Hide, Vector3.Zero, scale: new Vector3(1f, 1.1f, 1.1f));
        kit.Part(torso, "hump", Sphere(0.17f, 1), HideDark, new Vector3(-0.05f, 0.14f, 0f), scale: new Vector3(1.1f, 0.8f, 1.2f));
        kit.Part(torso, "chest", Sphere(0.13f, 1), Muzzle, new Vector3(0.12f, -0.03f, 0f), scale: new Vector3(0.55f, 1f, 1.1f));
        // Turning the joint by 160 degrees points its +Y axis down and slightly back, so larger Y
        // values below mean further down the tail.
        GameObject tail = kit.Joint(torso, "tail", new Vector3(-0.21f, -0.05f, 0f), new Vector3(0f, 0f, 160f));
        kit.Part(tail, "tail", Cylinder(0.015f, 0.2f, 4), HideDark, new Vector3(0f, 0.1f, 0f));
        // Starts at y = 0.2, where the cylinder ends: it is 0.2 long and centred at 0.1.
        // Lengthening the tail means moving both offsets.
        kit.Part(tail, "tuft", Cone(0.035f, 0.07f, 4), HideDark, new Vector3(0f, 0.2f, 0f));

        GameObject head = kit.Head(new Vector3(0.1f, 0.72f, 0f));
        kit.Part(head, "head", Box(new Vector3(0.2f, 0.2f, 0.2f)), Hide, new Vector3(0.02f, 0.1f, 0f));
        kit.Part(head, "muzzle", Box(new Vector3(0.1f, 0.12f, 0.17f)), Muzzle, new Vector3(0.14f, 0.05f, 0f));
        kit.Pair(head, "nostril", Sphere(0.014f, 0), HideDark, new Vector3(0.19f, 0.08f, 0.04f));
        // A quarter turn about X sets the ring on edge with its axis across the face. The muzzle's
        // front is at x = 0.19, so the ring at 0.195 is half sunk into it and half hanging out.
        kit.Part(head, "ring", Cylinder(0.035f, 0.012f, 8), Gold, new Vector3(0.195f, 0.03f, 0f), new Vector3(90f, 0f, 0f), gloss: 0.95f);
        kit.Pair(head, "eye", Sphere(0.02f, 0), Eye, new Vector3(0.115f, 0.15f, 0.08f), gloss: 0.9f);
        kit.Pair(head, "horn", Cone(0.04f, 0.24f, 5), Horn, new Vector3(0f, 0.17f, 0.1f), new Vector3(75f, 0f, 0f));
        // Continues the horn from its point. A 0.24 cone tilted 75 degrees from (0.17, 0.1) in Y
        // and Z ends near (0.23, 0.33), which is where this base sits; the -20 degree tilt then
        // bends the tip upwards and inwards.
        kit.Pair(head, "hornTip", Cone(0.022f, 0.1f, 5), Horn, new Vector3(0f, 0.24f, 0.32f), new Vector3(-20f, 0f, 0f));
        kit.Pair(head, "ear", Box(new Vector3(0.05f, 0.03f, 0.08f)), HideDark, new Vector3(-0.03f, 0.13f, 0.12f), new Vector3(-20f, 0f, 0f));

        kit.Arms(0.66f, 0.22f, 0.19f, kit.Sleeves(Hide, Hide, Hoof, thickness: 0.115f, handRadius: 0.065f, handAt: 0.17f));
        kit.Handle(0.17f, Strap, halfWidth: 0.03f);

        GameObject axe = kit.Axe();
        // The turn about Z lays the bell on its side, narrow end towards -X and open end at x =
        // 0.08.
        kit.Part(axe, "bell", Cone(0.13f, 0.3f, 6), Brass, new Vector3(0.08f, 0f, 0f), new Vector3(0f, 0f, 90f), gloss: 0.85f);
        // Shares the bell's offset and rotation because that point is the rim; its radius is 0.005
        // larger so the edge stands out. Move the two together.
        kit.Part(axe, "lip", Cylinder(0.135f, 0.03f, 6), Brass, new Vector3(0.08f, 0f, 0f), new Vector3(0f, 0f, 90f), gloss: 0.85f);
        // Reaches x = 0.14, past the lip, so it shows at the mouth of the bell.
        kit.Part(axe, "clapper", Sphere(0.04f, 0), HideDark, new Vector3(0.1f, 0f, 0f));
        kit.Part(axe, "collar", Box(new Vector3(0.06f, 0.05f, 0.16f)), Strap, new Vector3(-0.16f, 0f, 0f));
        return kit.Finish();
    }
}
