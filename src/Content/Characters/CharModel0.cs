using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Characters;

/// <summary>
/// The first climber's look, "CharModel0": a stocky mountaineer in a red jacket and yellow beanie,
/// with goggles, a backpack and an ice axe, built from lit, faceted primitives on the shared
/// <see cref="ModelKit"/> frame. Its figure leans forward a little, since the climber settles leaning
/// back against the slope. The same mountaineer in other colours is "CharModel16".
/// </summary>
public static class CharModel0
{
    public const string TemplateName = "CharModel0";

    /// <summary>The feet, in the body's frame: where the body's solid circle sits.</summary>
    public static readonly Vector3 FeetInBody = new(0f, -0.45f, 0f);

    /// <summary>Forward lean of the figure, degrees about z.</summary>
    public const float FigureLean = -25f;

    /// <summary>The pole's stretch puts its far end at 0.7 × the reach; the mesh holder scales that back to the reach.</summary>
    public const float PoleStretch = 1f / 0.7f;

    /// <summary>The colours of the mountaineer's kit.</summary>
    internal sealed record Palette(
        Color Jacket,
        Color JacketDark,
        Color Trousers,
        Color Boots,
        Color Skin,
        Color Beanie,
        Color Pompom,
        Color Goggles,
        Color Lens,
        Color Pack,
        Color Mitten,
        Color Steel,
        Color SteelDark,
        Color Wood);

    internal static readonly Palette Red = new(
        Jacket: Color.FromHex("#E0452B"),
        JacketDark: Color.FromHex("#A8321F"),
        Trousers: Color.FromHex("#2B3A67"),
        Boots: Color.FromHex("#5A3A22"),
        Skin: Color.FromHex("#F1C27D"),
        Beanie: Color.FromHex("#F2B33D"),
        Pompom: Color.FromHex("#FFF6E8"),
        Goggles: Color.FromHex("#1B1F2A"),
        Lens: Color.FromHex("#3DE0C8"),
        Pack: Color.FromHex("#2F6F9F"),
        Mitten: Color.FromHex("#2B3A67"),
        Steel: Color.FromHex("#B7C2CC"),
        SteelDark: Color.FromHex("#4A5560"),
        Wood: Color.FromHex("#8B5A2B"));

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine) => Build(engine, TemplateName, Red);

    internal static GameObject Build(Engine engine, string name, Palette p)
    {
        var kit = new ModelKit(engine, name);

        (GameObject legLeft, GameObject legRight) = kit.Legs(0.3f, 0.065f);
        foreach (GameObject hip in new[] { legLeft, legRight })
        {
            kit.Part(hip, "trouser", PrimitiveMeshes.Box(new Vector3(0.12f, 0.27f, 0.1f)), p.Trousers, new Vector3(0f, -0.13f, 0f));
            kit.Part(hip, "boot", PrimitiveMeshes.Box(new Vector3(0.19f, 0.08f, 0.115f)), p.Boots, new Vector3(0.035f, -0.265f, 0f));
        }

        GameObject torso = kit.Torso(0.48f);
        kit.Part(torso, "jacket", PrimitiveMeshes.Capsule(0.145f, 0.44f, 8, 2), p.Jacket, Vector3.Zero);
        kit.Part(torso, "zip", PrimitiveMeshes.Box(new Vector3(0.02f, 0.3f, 0.04f)), p.JacketDark, new Vector3(0.142f, 0.02f, 0f));
        kit.Part(torso, "pack", PrimitiveMeshes.Box(new Vector3(0.13f, 0.27f, 0.22f)), p.Pack, new Vector3(-0.18f, 0.03f, 0f));
        kit.Part(torso, "packTop", PrimitiveMeshes.Cylinder(0.07f, 0.2f, 6), p.Trousers, new Vector3(-0.2f, 0.19f, 0f), new Vector3(90f, 0f, 0f));

        GameObject head = kit.Head(new Vector3(0.01f, 0.7f, 0f));
        kit.Part(head, "scarf", PrimitiveMeshes.Cylinder(0.1f, 0.06f, 7), p.Pack, new Vector3(0f, 0.01f, 0f));
        kit.Part(head, "face", PrimitiveMeshes.Sphere(0.118f, 1), p.Skin, new Vector3(0.005f, 0.125f, 0f));
        kit.Part(head, "nose", PrimitiveMeshes.Sphere(0.03f, 0), p.Skin, new Vector3(0.125f, 0.105f, 0f));
        kit.Part(head, "beanie", PrimitiveMeshes.Cone(0.125f, 0.16f, 7), p.Beanie, new Vector3(-0.005f, 0.17f, 0f), new Vector3(0f, 0f, 8f));
        kit.Part(head, "cuff", PrimitiveMeshes.Cylinder(0.127f, 0.045f, 7), p.Beanie, new Vector3(0f, 0.175f, 0f));
        kit.Part(head, "pompom", PrimitiveMeshes.Sphere(0.045f, 0), p.Pompom, new Vector3(-0.03f, 0.335f, 0f));
        kit.Part(head, "goggleBand", PrimitiveMeshes.Box(new Vector3(0.05f, 0.045f, 0.245f)), p.Goggles, new Vector3(0.075f, 0.14f, 0f));
        kit.Part(head, "lens", PrimitiveMeshes.Box(new Vector3(0.03f, 0.04f, 0.16f)), p.Lens, new Vector3(0.107f, 0.142f, 0f), gloss: 0.9f);

        kit.Arms(0.62f, 0.17f, 0.19f, kit.Sleeves(p.Jacket, p.JacketDark, p.Mitten));
        kit.Handle(0.16f, p.Wood);

        // the head of the ice axe: the pick leads in the clockwise swing, the hammer face trails
        GameObject axe = kit.Axe();
        kit.Part(axe, "block", PrimitiveMeshes.Box(new Vector3(0.1f, 0.15f, 0.085f)), p.Steel, Vector3.Zero);
        kit.Part(axe, "pick", PrimitiveMeshes.Cone(0.05f, 0.3f, 5), p.SteelDark, new Vector3(-0.01f, -0.06f, 0f), new Vector3(0f, 0f, 170f));
        kit.Part(axe, "face", PrimitiveMeshes.Box(new Vector3(0.08f, 0.12f, 0.08f)), p.SteelDark, new Vector3(0f, 0.12f, 0f));
        kit.Part(axe, "ferrule", PrimitiveMeshes.Cylinder(0.038f, 0.12f, 6), p.SteelDark, new Vector3(-0.08f, 0f, 0f), new Vector3(0f, 0f, 90f));
        return kit.Finish();
    }
}
