using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Game.Climber;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Characters;

/// <summary>
/// The frame every climber model shares, so each model file only says how its character looks.
/// A model sits in the body's frame (origin at the hips' height, feet 0.45 below) and faces +x; the
/// climber's clips move "figure", "figure/head", "figure/legLeft" and "figure/legRight", and the
/// climber itself poses <c>armLeft</c> and <c>armRight</c> (each with its forearm as first child,
/// hanging along −y at a local rotation of (90°, 0, 0)), <c>handle</c> in the right hand (first
/// child the shaft, whose first child is the stretchable pole) and <c>axe</c>, the head it moves onto
/// its hammer. Depth: −z faces the viewer, so the right arm is the near one.
/// </summary>
internal sealed class ModelKit
{
    private readonly float _lean;

    /// <summary>Starts a model: the root with its <see cref="CharacterModel"/> and the leaning figure at the feet.</summary>
    public ModelKit(Engine engine, string name, float lean = CharModel0.FigureLean)
    {
        Engine = engine;
        _lean = lean;
        Root = new GameObject(engine, name);
        Model = Root.AddComponent<CharacterModel>();
        Figure = new GameObject(engine, ClimberClips.Figure, Root.Transform);
        Figure.Transform.LocalPosition = CharModel0.FeetInBody;
        Figure.Transform.LocalEulerAngles = new Vector3(0f, 0f, lean);
    }

    public Engine Engine { get; }

    public GameObject Root { get; }

    public CharacterModel Model { get; }

    /// <summary>The leaning figure, feet at its origin: everything but the axe hangs under it.</summary>
    public GameObject Figure { get; }

    /// <summary>An empty joint under <paramref name="parent"/>.</summary>
    public GameObject Joint(GameObject parent, string name, Vector3 at, Vector3? euler = null) => ModelParts.Empty(parent, name, at, euler);

    /// <summary>One lit, faceted piece of one colour; its material carries the "_Color" the picker darkens.</summary>
    public GameObject Part(GameObject parent, string name, Mesh mesh, Color color, Vector3 at, Vector3? euler = null, float gloss = 0.15f, Vector3? scale = null)
    {
        // a material of its own: the picker darkens each model's colours apart
        return ModelParts.Part(parent, name, mesh, Material.Lit(color, gloss), at, euler, scale);
    }

    /// <summary>The same piece on both sides, at +z and −z of <paramref name="at"/> (ears, eyes, horns); mirrored euler on the far one.</summary>
    public void Pair(GameObject parent, string name, Mesh mesh, Color color, Vector3 at, Vector3? euler = null, float gloss = 0.15f, Vector3? scale = null)
    {
        Vector3 e = euler ?? Vector3.Zero;
        Part(parent, name + "L", mesh, color, at, e, gloss, scale);
        Part(parent, name + "R", mesh, color, new Vector3(at.X, at.Y, -at.Z), new Vector3(-e.X, -e.Y, e.Z), gloss, scale);
    }

    /// <summary>A piece that glows by itself (lenses, lamps, sparks of a potion), still lit and still with "_Color".</summary>
    public GameObject Glowing(GameObject parent, string name, Mesh mesh, Color color, Vector3 at, float strength = 0.8f, Vector3? euler = null)
    {
        GameObject go = Part(parent, name, mesh, color, at, euler, gloss: 0.8f);
        go.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = color * strength;
        return go;
    }

    /// <summary>The two hips the clips swing, at <paramref name="hipY"/> above the feet and ±<paramref name="hipZ"/> in depth.</summary>
    public (GameObject Left, GameObject Right) Legs(float hipY, float hipZ)
    {
        GameObject left = Joint(Figure, "legLeft", new Vector3(0f, hipY, hipZ));
        GameObject right = Joint(Figure, "legRight", new Vector3(0f, hipY, -hipZ));
        return (left, right);
    }

    public GameObject Torso(float y) => Joint(Figure, "torso", new Vector3(0f, y, 0f));

    /// <summary>The head the clips nod; its origin is the neck.</summary>
    public GameObject Head(Vector3 neck) => Joint(Figure, "head", neck);

    /// <summary>
    /// The two arms at the shoulders (<paramref name="shoulderY"/> up the figure, ±<paramref name="shoulderZ"/>
    /// in depth), each with its forearm <paramref name="upperLength"/> down the arm. <paramref name="dress"/>
    /// puts the sleeves and hands on each (upper arm, forearm, is the right arm).
    /// </summary>
    public (GameObject Left, GameObject Right) Arms(float shoulderY, float shoulderZ, float upperLength, Action<GameObject, GameObject, bool> dress)
    {
        // the shoulders' frame is turned so that the climber's (90°, 0, 0) arm pose hangs the arms down
        GameObject shoulders = Joint(Figure, "shoulders", new Vector3(0f, shoulderY, 0f), new Vector3(-90f, 0f, 0f));
        GameObject left = Arm(shoulders, "armLeft", new Vector3(0f, shoulderY, shoulderZ), upperLength, dress, right: false);
        GameObject right = Arm(shoulders, "armRight", new Vector3(0f, shoulderY, -shoulderZ), upperLength, dress, right: true);
        Model.armLeft = left;
        Model.armRight = right;
        return (left, right);
    }

    /// <summary>Plain sleeves: a box for the upper arm, a box for the forearm and a round hand at its end.</summary>
    public Action<GameObject, GameObject, bool> Sleeves(Color upper, Color fore, Color hand, float thickness = 0.095f, float foreLength = 0.15f, float handRadius = 0.055f, float handAt = 0.16f)
    {
        return (arm, forearm, _) =>
        {
            Part(arm, "sleeve", PrimitiveMeshes.Box(new Vector3(thickness, 0.21f, thickness)), upper, new Vector3(0f, -0.09f, 0f));
            Part(forearm, "cuff", PrimitiveMeshes.Box(new Vector3(thickness * 0.9f, foreLength, thickness * 0.9f)), fore, new Vector3(0f, -foreLength * 0.4f, 0f));
            Part(forearm, "hand", PrimitiveMeshes.Sphere(handRadius, 1), hand, new Vector3(0f, -handAt, 0f));
        };
    }

    /// <summary>
    /// The hammer's handle in the right hand, <paramref name="handAt"/> down the forearm: the shaft and
    /// its stretchable pole of <paramref name="color"/>, <paramref name="halfWidth"/> thick.
    /// </summary>
    public GameObject Handle(float handAt, Color color, float halfWidth = 0.03f, float gloss = 0.2f)
    {
        GameObject forearm = Model.armRight.Transform.GetChild(0)!.GameObject;
        GameObject handle = Joint(forearm, "handle", new Vector3(0f, -handAt, 0f));
        handle.AddComponent<Handle>();

        // The shaft's y scale follows the reach; its y runs in depth, across the thin side of the
        // pole, so the pole keeps its width while the handle stretches it to the hammer.
        GameObject shaft = Joint(handle, "shaft", Vector3.Zero, new Vector3(0f, 0f, -90f));
        GameObject pole = Joint(shaft, "pole", Vector3.Zero, new Vector3(0f, 0f, 90f));
        pole.Transform.LocalScale = new Vector3(1f, 1f, CharModel0.PoleStretch);
        pole.AddComponent(new MeshFilter { SharedMesh = HandleMesh.Build(halfWidth, nearHalfDepth: halfWidth * 0.1f, farHalfDepth: halfWidth * 0.013f, length: 0.3f) });
        pole.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(color, gloss), Enabled = false });
        Model.handle = handle;
        return handle;
    }

    /// <summary>
    /// The hammer's head, centred on the hammer: +x points away from the climber, −y leads in the
    /// clockwise swing, +y trails. The caller hangs its pieces under it.
    /// </summary>
    public GameObject Axe()
    {
        var axe = new GameObject(Engine, "axe", Root.Transform);
        Model.axe = axe;
        return axe;
    }

    /// <summary>Adds the animator with the five climber clips and hands back the finished model.</summary>
    public GameObject Finish()
    {
        Root.AddComponent(new Animator { Controller = ClimberClips.Controller(CharModel0.FeetInBody, _lean) });
        return Root;
    }

    private GameObject Arm(GameObject shoulders, string name, Vector3 inFigure, float upperLength, Action<GameObject, GameObject, bool> dress, bool right)
    {
        var arm = new GameObject(Engine, name, shoulders.Transform);
        arm.Transform.Position = Figure.Transform.TransformPoint(inFigure);
        arm.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        GameObject forearm = Joint(arm, name + "Fore", new Vector3(0f, -upperLength, 0f));
        dress(arm, forearm, right);
        return arm;
    }
}
