/*
 * Create is the way in: it starts a headless engine, defines the layers, registers the global
 * template and assembles camera, terrain and climber in one construction scope. Tests then drive
 * the scene with the step methods and the space key and read the parts from the rig's properties.
 * The order inside Create matters, because objects look up their layers by name and the level and
 * follower need the finished climber. ChargeCounter lets ChargeAndRelease measure a charge in
 * physics steps instead of frames. The rig owns its host, so each test must dispose it.
 */
using System.Numerics;
using Frostpeak.Game.Audio;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Input;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Climber;

/// <summary>
/// A tiny climbing scene built in code: the run controller and camera follower on a camera object,
/// a few static terrain pieces, and a climber with the physical set-up the controller relies on
/// (body: solid circle at the feet, trigger circle, box, joint; hammer: solid and trigger circles,
/// head effect) and a bare model of arms, handle and axe.
/// </summary>
internal sealed class ClimberRig : IDisposable
{
    /// <summary>
    /// The feet circle's centre lies 0.32 below the body origin and its radius is 0.13, so its
    /// lowest point is 0.45 below. That sum is StandHeight; changing either number moves the height
    /// at which tests must place the body.
    /// </summary>
    public const float FeetOffset = -0.32f;
    public const float FeetRadius = 0.13f;
    public const float HammerRadius = 0.12f;

    /// <summary>The body origin's height above the ground it stands on.</summary>
    public const float StandHeight = -FeetOffset + FeetRadius;

    /// <summary>
    /// Leaves the parts unset; only Create gives a rig that can be used.
    /// </summary>
    private ClimberRig(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>
    /// Set by BuildClimber, like the other climber parts. The terrain callback runs earlier and
    /// finds them still null.
    /// </summary>
    public Character Character { get; private set; } = null!;

    public LevelManager Level { get; private set; } = null!;

    public CameraManager Follower { get; private set; } = null!;

    public GameObject Body { get; private set; } = null!;

    public GameObject Hammer { get; private set; } = null!;

    public RigidBody BodyRb { get; private set; } = null!;

    public RigidBody HammerRb { get; private set; } = null!;

    public CircleCollider BodySolid { get; private set; } = null!;

    public CircleCollider BodyTrigger { get; private set; } = null!;

    public CircleCollider HammerSolid { get; private set; } = null!;

    public CircleCollider HammerTrigger { get; private set; } = null!;

    public BoxCollider Box { get; private set; } = null!;

    public DistanceJoint Joint { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    public CharacterModel Model { get; private set; } = null!;

    public Trace Trace { get; private set; } = null!;

    public AudioSource Shake { get; private set; } = null!;

    /// <summary>
    /// Pieces in the order they were added. The count at that moment also numbers the object's
    /// name, so the first stone slab is "StonePiece0".
    /// </summary>
    public List<PolygonCollider> Pieces { get; } = new();

    /// <summary>
    /// Builds the scene with the body standing at <paramref name="bodyStart"/> (its origin; the feet are
    /// <see cref="StandHeight"/> below) and the pieces the callback adds. Nothing has woken until the
    /// first <see cref="Step"/>.
    /// </summary>
    public static ClimberRig Create(Vector2 bodyStart, Action<ClimberRig>? terrain = null, IPersistentStore? store = null, int seed = 1)
    {
        var rig = new ClimberRig(HeadlessHost.Start(seed: seed, store: store));
        Engine engine = rig.Engine;
        // The layers come first: the collision rule, the terrain pieces and the climber below all
        // refer to them by name.
        engine.Layers.Define("Character");
        engine.Layers.Define("hammer");
        engine.Layers.Define("Terrain");
        engine.Layers.Define("volcano");
        engine.Layers.Define("eagle");
        engine.Layers.Define("caveEntrance");
        // Only registers a recipe: the object with the global manager and the sound module is
        // built when something asks for the template by this name.
        engine.Templates.Register(GlobalManager.TemplateName, e =>
        {
            var root = new GameObject(e, GlobalManager.TemplateName);
            root.AddComponent<GlobalManager>();
            root.AddComponent<SfxModule>();
            return root;
        });
        // The hammer starts inside the body's own box, 0.1 to the left and 0.4 up where the box
        // reaches 0.2 and 0.45. Without this rule the climber's own parts would touch each other
        // and could be taken for contacts with the world.
        PhysicsWorld.Of(engine).SetLayerCollision("hammer", "Character", false);

        using (engine.BeginConstruction())
        {
            var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
            cameraObject.Transform.Position = new Vector3(bodyStart, -20f);
            cameraObject.AddComponent<Camera>();
            rig.Level = cameraObject.AddComponent<LevelManager>();
            rig.Follower = cameraObject.AddComponent<CameraManager>();

            // The callback can use the layers, Level and Follower, but no climber part yet. Pieces
            // added here belong to the same construction scope as the climber.
            terrain?.Invoke(rig);
            rig.BuildClimber(bodyStart);
            // The references are set before the scope closes, so they are in place when the
            // components wake. The run is marked as started by hand, so a test can begin climbing
            // at once.
            rig.Level.character = rig.Character;
            rig.Level.gameStarted = true;
            rig.Follower.mainCharacter = rig.Body;
        }

        return rig;
    }

    /// <summary>A static piece of the given type with a closed outline in world coordinates.</summary>
    public PolygonCollider Piece(TerrainType type, params Vector2[] outline)
    {
        // The object stays at the origin without rotation, which is why the outline can be given
        // in world coordinates and Inside can compare points without a transform.
        var go = new GameObject(Engine, $"{type}Piece{Pieces.Count}") { Layer = Engine.Layers.NameToLayer("Terrain") };
        go.AddComponent(new TerrainPiece { type = type });
        PolygonCollider polygon = go.AddComponent(new PolygonCollider { Points = outline });
        Pieces.Add(polygon);
        return polygon;
    }

    /// <summary>A flat slab whose top runs from x0 to x1 at height y.</summary>
    public PolygonCollider Flat(TerrainType type, float x0, float x1, float y, float thickness = 2f)
    {
        // The corners run from top left to top right, bottom right and bottom left. Flat from -5
        // to 5 at height 0 gives (-5, 0), (5, 0), (5, -2) and (-5, -2).
        return Piece(type, new Vector2(x0, y), new Vector2(x1, y), new Vector2(x1, y - thickness), new Vector2(x0, y - thickness));
    }

    /// <summary>Even-odd test of a point against a piece's outline (the rig's pieces sit at the origin, unturned).</summary>
    public static bool Inside(PolygonCollider piece, Vector2 point)
    {
        Vector2[] p = piece.Points;
        bool inside = false;
        // The index j trails i by one corner and starts at the last, so the edge that closes the
        // outline is tested too.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            // An edge counts when its ends lie on different sides of the point's height and it
            // crosses that height to the right of the point. Level edges fail the first test,
            // which also rules out a division by zero. For the point (0, -1) in a slab from -5 to
            // 5, the right edge crosses at 5 and flips the result, the left edge at -5 does not,
            // so the point is inside.
            if ((p[i].Y > point.Y) != (p[j].Y > point.Y)
                && point.X < p[j].X + (point.Y - p[j].Y) / (p[i].Y - p[j].Y) * (p[i].X - p[j].X))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public int StepUntil(Func<bool> condition, int maxFrames) => Host.StepUntil(condition, maxFrames);

    public void PressSpace() => Engine.Input.PressKey(Key.Space);

    public void ReleaseSpace() => Engine.Input.ReleaseKey(Key.Space);

    /// <summary>Presses, holds for the given number of charge steps (joint changes), releases.</summary>
    public void ChargeAndRelease(int chargeSteps, int maxFrames = 600)
    {
        PressSpace();
        // The key press is seen only while frames run, so the climber gets up to 10 frames to
        // enter the charge before counting begins.
        StepUntil(() => Character.state == State.Charge, 10);
        // The counter stays on the climber between calls, so one is added only the first time. Its
        // count is reset because it still holds the steps of an earlier charge.
        var counter = Character.GameObject.GetComponent<ChargeCounter>() ?? Character.GameObject.AddComponent<ChargeCounter>();
        counter.Steps = 0;
        // The test is for at least the wanted number, because one frame may contain more than one
        // physics step and pass the exact value.
        StepUntil(() => counter.Steps >= chargeSteps, maxFrames);
        ReleaseSpace();
        // Returns once the climber has left the charge, so the caller can look at the swing
        // straight away.
        StepUntil(() => Character.state != State.Charge, 10);
    }

    public void Dispose() => Host.Dispose();

    private void BuildClimber(Vector2 bodyStart)
    {
        int characterLayer = Engine.Layers.NameToLayer("Character");
        var root = new GameObject(Engine, "Climber") { Layer = characterLayer };

        // The hammer is built before the body because the body's joint needs the hammer's rigid
        // body.
        Hammer = new GameObject(Engine, "Hammer", root.Transform) { Layer = Engine.Layers.NameToLayer("hammer") };
        Hammer.Transform.Position = new Vector3(bodyStart + new Vector2(-0.1f, 0.4f), 0f);
        HammerRb = Hammer.AddComponent(new RigidBody { FreezeRotation = true });
        HammerSolid = Hammer.AddComponent(new CircleCollider { Radius = HammerRadius });
        // The trigger is 0.02 larger than the solid circle, so it still overlaps the ground when
        // the solid one only rests against it. The feet below use the same margin.
        HammerTrigger = Hammer.AddComponent(new CircleCollider { Radius = HammerRadius + 0.02f, IsTrigger = true });
        Hammer.AddComponent(new Frostpeak.Game.Climber.Hammer { trigger = HammerTrigger });
        var head = new GameObject(Engine, "HeadEffect", Hammer.Transform);
        var glow = new GameObject(Engine, "Glow", head.Transform);
        glow.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Sphere(0.2f) });
        glow.AddComponent(new MeshRenderer { SharedMaterial = new Material(Color.White, ShaderKind.Additive) });
        head.SetActive(false);

        Body = new GameObject(Engine, "Body", root.Transform) { Layer = characterLayer };
        Body.Transform.Position = new Vector3(bodyStart, 0f);
        // Kinematic at the start, so the climber stands where it was placed and does not fall.
        BodyRb = Body.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, FreezeRotation = true });
        BodySolid = Body.AddComponent(new CircleCollider { Radius = FeetRadius, Offset = new Vector2(0f, FeetOffset) });
        BodyTrigger = Body.AddComponent(new CircleCollider { Radius = FeetRadius + 0.02f, Offset = new Vector2(0f, FeetOffset), IsTrigger = true });
        // Half of 0.9 is 0.45, the standing height, so the box just reaches the ground below the
        // feet.
        Box = Body.AddComponent(new BoxCollider { Size = new Vector2(0.4f, 0.9f), IsTrigger = true });
        // The hammer starts about 0.41 from the body origin, the root of 0.1² + 0.4², which is
        // nearer than the joint's distance of 0.6.
        Joint = Body.AddComponent(new DistanceJoint { ConnectedBody = HammerRb, Distance = 0.6f });
        // The body carries the same component as the hammer head, here with the feet trigger, so
        // both contact points are handled by the same code.
        Body.AddComponent(new Frostpeak.Game.Climber.Hammer { trigger = BodyTrigger });
        Body.AddComponent<Frostpeak.Game.Climber.Body>();

        var pivot = new GameObject(Engine, "Pivot", Body.Transform);
        var modelObject = new GameObject(Engine, "Model", pivot.Transform);
        Model = modelObject.AddComponent<CharacterModel>();
        Animator = modelObject.AddComponent(new Animator { Controller = Controller() });
        Model.armLeft = Arm("ArmLeft", modelObject, new Vector3(0f, 0.15f, 0.1f));
        Model.armRight = Arm("ArmRight", modelObject, new Vector3(0f, 0.15f, -0.1f));
        // Child 0 of the right arm is the forearm that Arm creates, so the handle moves with both
        // joints. Another child added before the forearm would put the handle in the wrong place.
        var handleObject = new GameObject(Engine, "Handle", Model.armRight.Transform.GetChild(0));
        handleObject.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        handleObject.AddComponent<Handle>();
        var shaft = new GameObject(Engine, "Shaft", handleObject.Transform);
        var shaftMesh = new GameObject(Engine, "ShaftMesh", shaft.Transform);
        shaftMesh.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Box(new Vector3(0.06f, 0.06f, 1f)) });
        shaftMesh.AddComponent(new MeshRenderer { SharedMaterial = new Material(Color.Gray) });
        Model.handle = handleObject;
        Model.axe = new GameObject(Engine, "Axe", modelObject.Transform);

        var trailObject = new GameObject(Engine, "Trail", root.Transform);
        trailObject.AddComponent<MeshFilter>();
        trailObject.AddComponent(new MeshRenderer { SharedMaterial = new Material(Color.White, ShaderKind.Transparent) });
        // Starts disabled, and the mesh filter beside it holds no mesh, so no trail is drawn until
        // the component is enabled.
        Trace = trailObject.AddComponent(new Trace { circle = Hammer, Enabled = false });

        // The samples are zeros: the shake sound can be started and stopped, but it is silent.
        Shake = root.AddComponent(new AudioSource { Clip = new AudioClip("shiver", new float[44100]) });
        // Comes last because it takes references to the body, hammer, model, trail and sound built
        // above.
        Character = root.AddComponent(new Character
        {
            body = Body,
            hammer = Hammer,
            model = Model,
            trace = Trace,
            aShake = Shake,
        });
    }

    /// <summary>
    /// Makes an upper arm with a single forearm child. BuildClimber relies on that child being the
    /// first.
    /// </summary>
    private GameObject Arm(string name, GameObject parent, Vector3 at)
    {
        var arm = new GameObject(Engine, name, parent.Transform);
        arm.Transform.LocalPosition = at;
        var forearm = new GameObject(Engine, name + "Fore", arm.Transform);
        forearm.Transform.LocalPosition = new Vector3(0f, -0.15f, 0f);
        return arm;
    }

    private static AnimatorController Controller()
    {
        var controller = new AnimatorController();
        // The clips are made without any motion data; they only give each named state something to
        // loop for one second.
        foreach (string state in new[] { "default", "fly", "fall", "shake", "win" })
        {
            controller.State(state, new AnimationClip(state, 1f, loop: true));
        }

        return controller;
    }
}

/// <summary>Counts the physics steps in which the climber charged (its joint length changed).</summary>
internal sealed class ChargeCounter : Component
{
    public int Steps { get; set; }

    /// <summary>
    /// A high order makes this run after components with a lower one in the same physics step, so
    /// it reads the state they have left behind.
    /// </summary>
    public override int ExecutionOrder => 100;

    protected override void FixedUpdate()
    {
        Character? c = GetComponent<Character>();
        // Covers both an object without a Character and a climber whose joint is not set; neither
        // adds to the count.
        if (c?.joint == null)
        {
            return;
        }

        // The step is judged by the state and the held key; the joint's length itself is not
        // measured. The key test leaves out steps after the release in which the state still reads
        // as charging.
        if (c.state == State.Charge && Engine.Input.GetKey(Key.Space))
        {
            Steps++;
        }
    }
}
