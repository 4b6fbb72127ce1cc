using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Characters;

/// <summary>
/// The first climber's look, "CharModel0": a stocky mountaineer in a red jacket and yellow beanie,
/// with goggles, a backpack and an ice axe, built from lit, faceted primitives. The model sits in the
/// body's frame (origin at the hips' height, feet 0.45 below) and faces +x. Its figure leans forward a
/// little, since the climber settles leaning back against the slope. The parts the climber poses:
/// <c>armLeft</c> and <c>armRight</c> (each with its forearm as first child, hanging along −y when
/// their local rotation is (90°, 0, 0)), <c>handle</c> in the right mitten (its first child the
/// shaft, whose first child holds the stretchable pole) and <c>axe</c>, the head the climber moves
/// onto its hammer. An animator plays the five climber clips on the figure.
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

    private static readonly Color Jacket = Color.FromHex("#E0452B");
    private static readonly Color JacketDark = Color.FromHex("#A8321F");
    private static readonly Color Trousers = Color.FromHex("#2B3A67");
    private static readonly Color Boots = Color.FromHex("#5A3A22");
    private static readonly Color Skin = Color.FromHex("#F1C27D");
    private static readonly Color Beanie = Color.FromHex("#F2B33D");
    private static readonly Color Pompom = Color.FromHex("#FFF6E8");
    private static readonly Color Goggles = Color.FromHex("#1B1F2A");
    private static readonly Color Lens = Color.FromHex("#3DE0C8");
    private static readonly Color Pack = Color.FromHex("#2F6F9F");
    private static readonly Color Mitten = Color.FromHex("#2B3A67");
    private static readonly Color Steel = Color.FromHex("#B7C2CC");
    private static readonly Color SteelDark = Color.FromHex("#4A5560");
    private static readonly Color Wood = Color.FromHex("#8B5A2B");

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var root = new GameObject(engine, TemplateName);
        CharacterModel model = root.AddComponent<CharacterModel>();

        var figure = new GameObject(engine, ClimberClips.Figure, root.Transform);
        figure.Transform.LocalPosition = FeetInBody;
        figure.Transform.LocalEulerAngles = new Vector3(0f, 0f, FigureLean);

        BuildLegs(engine, figure);
        BuildTorso(engine, figure);
        BuildHead(engine, figure);
        (GameObject armLeft, GameObject armRight) = BuildArms(engine, figure);
        model.armLeft = armLeft;
        model.armRight = armRight;
        model.handle = BuildHandle(engine, armRight.Transform.GetChild(0)!.GameObject);
        model.axe = BuildAxe(engine, root);

        root.AddComponent(new Animator { Controller = ClimberClips.Controller(FeetInBody, FigureLean) });
        return root;
    }

    private static void BuildLegs(Engine engine, GameObject figure)
    {
        foreach ((string name, float z, Color boot) in new[] { ("legLeft", 0.065f, Boots), ("legRight", -0.065f, Boots) })
        {
            var hip = new GameObject(engine, name, figure.Transform);
            hip.Transform.LocalPosition = new Vector3(0f, 0.3f, z);
            Part(engine, hip, "trouser", PrimitiveMeshes.Box(new Vector3(0.12f, 0.27f, 0.1f)), Trousers, new Vector3(0f, -0.13f, 0f));
            Part(engine, hip, "boot", PrimitiveMeshes.Box(new Vector3(0.19f, 0.08f, 0.115f)), boot, new Vector3(0.035f, -0.265f, 0f));
        }
    }

    private static void BuildTorso(Engine engine, GameObject figure)
    {
        var torso = new GameObject(engine, "torso", figure.Transform);
        torso.Transform.LocalPosition = new Vector3(0f, 0.48f, 0f);
        Part(engine, torso, "jacket", PrimitiveMeshes.Capsule(0.145f, 0.44f, 8, 2), Jacket, Vector3.Zero);
        Part(engine, torso, "zip", PrimitiveMeshes.Box(new Vector3(0.02f, 0.3f, 0.04f)), JacketDark, new Vector3(0.142f, 0.02f, 0f));
        Part(engine, torso, "pack", PrimitiveMeshes.Box(new Vector3(0.13f, 0.27f, 0.22f)), Pack, new Vector3(-0.18f, 0.03f, 0f));
        Part(engine, torso, "packTop", PrimitiveMeshes.Cylinder(0.07f, 0.2f, 6), Trousers, new Vector3(-0.2f, 0.19f, 0f), new Vector3(90f, 0f, 0f));
    }

    private static void BuildHead(Engine engine, GameObject figure)
    {
        var head = new GameObject(engine, "head", figure.Transform);
        head.Transform.LocalPosition = new Vector3(0.01f, 0.7f, 0f);
        Part(engine, head, "scarf", PrimitiveMeshes.Cylinder(0.1f, 0.06f, 7), Pack, new Vector3(0f, 0.01f, 0f));
        Part(engine, head, "face", PrimitiveMeshes.Sphere(0.118f, 1), Skin, new Vector3(0.005f, 0.125f, 0f));
        Part(engine, head, "nose", PrimitiveMeshes.Sphere(0.03f, 0), Skin, new Vector3(0.125f, 0.105f, 0f));
        Part(engine, head, "beanie", PrimitiveMeshes.Cone(0.125f, 0.16f, 7), Beanie, new Vector3(-0.005f, 0.17f, 0f), new Vector3(0f, 0f, 8f));
        Part(engine, head, "cuff", PrimitiveMeshes.Cylinder(0.127f, 0.045f, 7), Beanie, new Vector3(0f, 0.175f, 0f));
        Part(engine, head, "pompom", PrimitiveMeshes.Sphere(0.045f, 0), Pompom, new Vector3(-0.03f, 0.335f, 0f));
        Part(engine, head, "goggleBand", PrimitiveMeshes.Box(new Vector3(0.05f, 0.045f, 0.245f)), Goggles, new Vector3(0.075f, 0.14f, 0f));
        GameObject lens = Part(engine, head, "lens", PrimitiveMeshes.Box(new Vector3(0.03f, 0.04f, 0.16f)), Lens, new Vector3(0.107f, 0.142f, 0f));
        lens.GetComponent<MeshRenderer>()!.SharedMaterial = Material.Lit(Lens, gloss: 0.9f);
    }

    private static (GameObject Left, GameObject Right) BuildArms(Engine engine, GameObject figure)
    {
        // the shoulders' frame is turned so that the climber's (90°, 0, 0) arm pose hangs the arms down
        var shoulders = new GameObject(engine, "shoulders", figure.Transform);
        shoulders.Transform.LocalPosition = new Vector3(0f, 0.62f, 0f);
        shoulders.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);

        GameObject left = Arm(engine, shoulders, figure, "armLeft", 0.17f);
        GameObject right = Arm(engine, shoulders, figure, "armRight", -0.17f);
        return (left, right);
    }

    private static GameObject Arm(Engine engine, GameObject shoulders, GameObject figure, string name, float z)
    {
        var arm = new GameObject(engine, name, shoulders.Transform);
        arm.Transform.Position = figure.Transform.TransformPoint(new Vector3(0f, 0.62f, z));
        arm.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);

        var forearm = new GameObject(engine, name + "Fore", arm.Transform);
        forearm.Transform.LocalPosition = new Vector3(0f, -0.19f, 0f);

        Part(engine, arm, "sleeve", PrimitiveMeshes.Box(new Vector3(0.095f, 0.21f, 0.095f)), Jacket, new Vector3(0f, -0.09f, 0f));
        Part(engine, forearm, "cuff", PrimitiveMeshes.Box(new Vector3(0.085f, 0.15f, 0.085f)), JacketDark, new Vector3(0f, -0.06f, 0f));
        Part(engine, forearm, "mitten", PrimitiveMeshes.Sphere(0.055f, 1), Mitten, new Vector3(0f, -0.16f, 0f));
        return arm;
    }

    private static GameObject BuildHandle(Engine engine, GameObject forearm)
    {
        var handle = new GameObject(engine, "handle", forearm.Transform);
        handle.Transform.LocalPosition = new Vector3(0f, -0.16f, 0f);
        handle.AddComponent<Handle>();

        // The shaft's y scale follows the reach; its y runs in depth, across the thin side of the
        // pole, so the pole keeps its width while the handle stretches it to the hammer.
        var shaft = new GameObject(engine, "shaft", handle.Transform);
        shaft.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        var pole = new GameObject(engine, "pole", shaft.Transform);
        pole.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        pole.Transform.LocalScale = new Vector3(1f, 1f, PoleStretch);
        pole.AddComponent(new MeshFilter { SharedMesh = HandleMesh.Build(halfWidth: 0.03f, nearHalfDepth: 0.003f, farHalfDepth: 0.0004f, length: 0.3f) });
        pole.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(Wood, gloss: 0.2f), Enabled = false });
        return handle;
    }

    private static GameObject BuildAxe(Engine engine, GameObject root)
    {
        // the head of the ice axe around the hammer's centre: +x points away from the climber, the
        // pick leads (−y) in the clockwise swing, the hammer face trails (+y)
        var axe = new GameObject(engine, "axe", root.Transform);
        Part(engine, axe, "block", PrimitiveMeshes.Box(new Vector3(0.1f, 0.15f, 0.085f)), Steel, Vector3.Zero);
        Part(engine, axe, "pick", PrimitiveMeshes.Cone(0.05f, 0.3f, 5), SteelDark, new Vector3(-0.01f, -0.06f, 0f), new Vector3(0f, 0f, 170f));
        Part(engine, axe, "face", PrimitiveMeshes.Box(new Vector3(0.08f, 0.12f, 0.08f)), SteelDark, new Vector3(0f, 0.12f, 0f));
        Part(engine, axe, "ferrule", PrimitiveMeshes.Cylinder(0.038f, 0.12f, 6), SteelDark, new Vector3(-0.08f, 0f, 0f), new Vector3(0f, 0f, 90f));
        return axe;
    }

    private static GameObject Part(Engine engine, GameObject parent, string name, Mesh mesh, Color color, Vector3 position, Vector3? euler = null)
    {
        var go = new GameObject(engine, name, parent.Transform);
        go.Transform.LocalPosition = position;
        if (euler is Vector3 e)
        {
            go.Transform.LocalEulerAngles = e;
        }

        go.AddComponent(new MeshFilter { SharedMesh = mesh });
        go.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(color, gloss: 0.15f) });
        return go;
    }
}
