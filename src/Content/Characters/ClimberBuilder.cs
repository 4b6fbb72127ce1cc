using Frostpeak.Content.Audio;
using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Characters;

/// <summary>
/// Builds the climber as a scene holds it: the "Climber" object with its controller and shiver
/// sound; the body (kinematic rigid body, solid circle at the feet, a slightly larger trigger circle,
/// the box that only turns solid in death, the distance joint to the hammer, its contact reporter and
/// trigger watcher, and under its first child the character model); the hammer (rigid body with a
/// frozen rotation, solid and trigger circles, contact reporter, and the glowing head effect as its
/// first child); and the trail. Layers: the body on "Character", the hammer on "hammer".
/// </summary>
public static class ClimberBuilder
{
    public const string CharacterLayer = "Character";
    public const string HammerLayer = "hammer";

    public const float FeetRadius = 0.13f;
    public const float HammerRadius = 0.12f;

    /// <summary>The feet's solid circle centre in the body's frame: its bottom is the model's soles.</summary>
    public static readonly Vector2 FeetOffset = new(0f, CharModel0.FeetInBody.Y + FeetRadius);

    /// <summary>
    /// The climber standing with its soles at <paramref name="feet"/>, wearing the model made from
    /// <paramref name="modelTemplate"/> (a bare model when the template is missing).
    /// </summary>
    public static Character Build(Engine engine, Vector2 feet, string modelTemplate = CharModel0.TemplateName)
    {
        int characterLayer = engine.Layers.Define(CharacterLayer);
        int hammerLayer = engine.Layers.Define(HammerLayer);
        PhysicsWorld.Of(engine).SetLayerCollision(characterLayer, hammerLayer, false);

        var root = new GameObject(engine, "Climber") { Layer = characterLayer };
        Vector2 bodyAt = feet - new Vector2(0f, CharModel0.FeetInBody.Y);

        GameObject hammer = BuildHammer(engine, root, bodyAt + new Vector2(-0.1f, 0.4f), hammerLayer);
        RigidBody hammerRb = hammer.GetComponent<RigidBody>()!;

        var body = new GameObject(engine, "Body", root.Transform) { Layer = characterLayer };
        body.Transform.Position = new Vector3(bodyAt, 0f);
        body.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, FreezeRotation = true, Mass = 1f });
        body.AddComponent(new CircleCollider { Radius = FeetRadius, Offset = FeetOffset, Friction = 0.6f });
        CircleCollider bodyTrigger = body.AddComponent(new CircleCollider { Radius = FeetRadius + 0.02f, Offset = FeetOffset, IsTrigger = true });
        body.AddComponent(new BoxCollider { Size = new Vector2(0.36f, 0.9f), Offset = new Vector2(0f, -0.02f), IsTrigger = true, Friction = 0.6f });
        body.AddComponent(new DistanceJoint { ConnectedBody = hammerRb, Distance = 0.6f });
        body.AddComponent(new Hammer { trigger = bodyTrigger });
        body.AddComponent<Body>();

        var pivot = new GameObject(engine, "Pivot", body.Transform);
        GameObject? modelObject = engine.Templates.Instantiate(modelTemplate);
        CharacterModel? model = modelObject?.GetComponent<CharacterModel>();
        if (modelObject == null || model == null)
        {
            engine.Log.Error($"character model {modelTemplate} is missing; the climber wears a bare model");
            engine.Destroy(modelObject);
            model = BareModel(engine);
            modelObject = model.GameObject;
        }

        modelObject.Transform.SetParent(pivot.Transform, keepWorld: false);
        modelObject.Transform.LocalPosition = Vector3.Zero;
        modelObject.Transform.LocalRotation = Quaternion.Identity;

        var trailObject = new GameObject(engine, "Trail", root.Transform);
        trailObject.AddComponent<MeshFilter>();
        var trailMaterial = new Material(ShaderKind.Transparent, "Trail") { Color = Color.White };
        trailObject.AddComponent(new MeshRenderer { SharedMaterial = trailMaterial, CastShadows = false });
        Trace trace = trailObject.AddComponent(new Trace { circle = hammer, Enabled = false, color = new Color(1f, 0.97f, 0.88f, 0.85f) });

        AudioSource shiver = root.AddComponent(new AudioSource { Clip = engine.Clips.Load(SoundBank.ShakeClip), Volume = 0.8f });
        return root.AddComponent(new Character
        {
            body = body,
            hammer = hammer,
            model = model,
            trace = trace,
            aShake = shiver,
        });
    }

    private static GameObject BuildHammer(Engine engine, GameObject root, Vector2 at, int layer)
    {
        var hammer = new GameObject(engine, "Hammer", root.Transform) { Layer = layer };
        hammer.Transform.Position = new Vector3(at, 0f);
        hammer.AddComponent(new RigidBody { FreezeRotation = true, Mass = 0.6f });
        hammer.AddComponent(new CircleCollider { Radius = HammerRadius, Friction = 0.8f });
        CircleCollider trigger = hammer.AddComponent(new CircleCollider { Radius = HammerRadius + 0.02f, IsTrigger = true });
        hammer.AddComponent(new Hammer { trigger = trigger });

        // the head effect: a warm glow round the axe head and a few sparks, shown while charging and striking
        var head = new GameObject(engine, "HeadEffect", hammer.Transform);
        var glow = new GameObject(engine, "Glow", head.Transform);
        // a warm halo added onto whatever is behind, round the axe head, not over it
        var glowMaterial = new Material(ShaderKind.Additive, "Hammer glow");
        glowMaterial.SetColor(Material.TintColorProperty, new Color(1f, 0.45f, 0.08f, 0.5f));
        glow.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Sphere(0.24f, 1) });
        glow.AddComponent(new MeshRenderer { SharedMaterial = glowMaterial, CastShadows = false });
        var sparkMaterial = new Material(ShaderKind.Additive, "Hammer sparks");
        sparkMaterial.SetColor(Material.TintColorProperty, new Color(1f, 0.85f, 0.5f, 1f));
        head.AddComponent(new ParticleSystem
        {
            Looping = true,
            PlayOnAwake = true,
            Duration = 1f,
            RateOverTime = 24f,
            StartLifetime = new Platform.Rendering.FloatRange(0.25f, 0.5f),
            StartSpeed = new Platform.Rendering.FloatRange(0.3f, 0.9f),
            StartSize = new Platform.Rendering.FloatRange(0.03f, 0.07f),
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.15f,
            SimulationSpace = ParticleSimulationSpace.World,
            ColorOverLifetime = new ColorGradient((0f, Color.White), (1f, Color.Clear)),
            SharedMaterial = sparkMaterial,
        });
        head.SetActive(false);
        return hammer;
    }

    /// <summary>Arms, handle and axe without looks, so a missing model still leaves a working climber.</summary>
    private static CharacterModel BareModel(Engine engine)
    {
        var root = new GameObject(engine, "BareModel");
        CharacterModel model = root.AddComponent<CharacterModel>();
        model.armLeft = BareArm(engine, root, "armLeft");
        model.armRight = BareArm(engine, root, "armRight");
        var handle = new GameObject(engine, "handle", model.armRight.Transform.GetChild(0));
        handle.AddComponent<Handle>();
        new GameObject(engine, "pole", new GameObject(engine, "shaft", handle.Transform).Transform).AddComponent(new MeshRenderer());
        model.handle = handle;
        model.axe = new GameObject(engine, "axe", root.Transform);
        return model;
    }

    private static GameObject BareArm(Engine engine, GameObject root, string name)
    {
        var arm = new GameObject(engine, name, root.Transform);
        _ = new GameObject(engine, name + "Fore", arm.Transform);
        return arm;
    }
}
