using System.Numerics;
using Frostpeak.Content.Audio;
using Frostpeak.Content.Characters;
using Frostpeak.Content.Decor;
using Frostpeak.Content.Labs;
using Frostpeak.Content.Terrain;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Content.Scenes;

/// <summary>
/// "GamePlayScene", the game itself. The main camera's object carries the run controller (first, so
/// its contact reactions are heard before the climber's), the camera follower, the screen post
/// effect, the social-service stub and the report; below it the music with its cave echo, the
/// falling snow, and the camera's rumble for avalanches. Around it: the sun (swept in by the run),
/// the far ridges, the terrain container with the starting area and the cave interiors, the climber
/// with its cave lamp, the cave backdrop and the cave transition, the run's particle effects and its
/// display. With the "autoplay" setting the autopilot plays.
/// </summary>
public static class GamePlayScene
{
    public const string SceneName = "GamePlayScene";

    private static readonly Color SkyTop = Color.FromHex("#1E4E8C");
    private static readonly Color Horizon = Color.FromHex("#BFE3F5");

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, e => Build(e));

    /// <summary>Builds the scene into <paramref name="engine"/> and returns its run controller.</summary>
    public static LevelManager Build(Engine engine)
    {
        var shapes = new SeededRandom(20261226);
        foreach (string layer in new[] { "Terrain", "Character", "hammer", "volcano", "eagle", "caveEntrance", "avalanche", "gift" })
        {
            engine.Layers.Define(layer);
        }

        RenderSettings settings = RenderSettings.Of(engine);
        settings.AmbientColor = new Color(0.5f, 0.6f, 0.78f);
        settings.FogColor = Horizon;
        settings.FogDensity = 0.014f;
        settings.FogStartDistance = 22f;

        Vector2 start = TerrainContainer.ClimberStart;
        Vector2 bodyStart = start - new Vector2(0f, CharModel0.FeetInBody.Y);
        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(bodyStart.X + ClimberLab.OffsetX, bodyStart.Y + ClimberLab.OffsetY, -ClimberLab.CameraDistance);
        cameraObject.Transform.Rotation = BaseRotation;
        cameraObject.AddComponent(new Camera
        {
            FieldOfView = 50f,
            Near = 0.3f,
            Far = 400f,
            Clear = CameraClear.SkyGradient,
            SkyTopColor = SkyTop,
            SkyBottomColor = Horizon,
        });
        LevelManager level = cameraObject.AddComponent(new LevelManager { startOnFirstPress = true });
        CameraManager follower = cameraObject.AddComponent(new CameraManager { lagX = 20f, lagY = ClimberLab.LagY, offsetX = ClimberLab.OffsetX, offsetY = ClimberLab.OffsetY });
        cameraObject.AddComponent(new PostEffect { intensity = 1f });
        cameraObject.AddComponent<SocialManager>();
        ClimbReport report = cameraObject.AddComponent<ClimbReport>();
        cameraObject.AddComponent(new Animator { Controller = Rumble() });

        var music = new GameObject(engine, "Music", cameraObject.Transform);
        music.AddComponent(new AudioSource { Clip = engine.Clips.Load(SoundBank.MusicClip), Loop = true, Volume = 0f, PlayOnAwake = true });
        music.AddComponent(new AudioEcho { Delay = 0.32f, DecayRatio = 0.45f, Enabled = false });

        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.55f, -0.62f, 0.56f), Vector3.UnitY);
        level.sunLight = sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.95f, 0.86f), Intensity = 1f, Shadows = LightShadows.Soft });

        ClimberLab.BuildBackdrop(engine, cameraObject.Transform, shapes);
        ParticleSystem snow = SnowFall.Build(engine, cameraObject.Transform, new Vector3(0f, 11f, ClimberLab.CameraDistance), new Vector3(18f, 20f, 1f), 60f, 1500, new FloatRange(0.04f, 0.1f), new FloatRange(16f, 20f), 0.85f);
        level.snowEffect = snow.GameObject;

        Character character = ClimberBuilder.Build(engine, start);
        var lamp = new GameObject(engine, "Cave Lamp", character.body.Transform);
        lamp.Transform.LocalPosition = new Vector3(0f, 0.6f, -1.2f);
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = Color.FromHex("#FFE2A8"), Intensity = 1.3f, Range = 5f, Shadows = LightShadows.None });
        lamp.SetActive(false);
        level.character = character;
        follower.mainCharacter = character.body;
        report.character = character;

        TerrainManager terrain = TerrainContainer.Build(engine);
        terrain.body = character.body.Transform;
        level.terrainContainer = terrain.GameObject;
        level.cavePackets = TerrainContainer.BuildCaveInteriors(engine);

        level.caveBg = CaveBackdrop(engine, shapes);
        level.caveEffect = CaveCurtain(engine);
        RunParticles.Build(engine, level);
        if (level.particlesCharSmoke != null)
        {
            level.particlesCharSmoke.GameObject.GetComponent<FollowTarget>()!.target = character.body.Transform;
        }

        RunHud.Build(engine, level);
        Interface.GameplayMenu.BuildFor(engine, level);

        if (engine.Settings.TryGetValue(Autopilot.Setting, out string? autoplay) && autoplay == "true")
        {
            bool revive = engine.Settings.TryGetValue(Autopilot.ReviveSetting, out string? r) && r == "true";
            bool levels = engine.Settings.TryGetValue(Autopilot.NextLevelSetting, out string? l) && l == "true";
            cameraObject.AddComponent(new Autopilot { character = character, level = level, takeSecondChance = revive, goOnToNextLevel = levels });
        }

        return level;
    }

    /// <summary>The camera's rest: looking along +z, tilted a little down.</summary>
    private static Quaternion BaseRotation => MathUtil.LookRotation(new Vector3(0f, -MathF.Tan(ClimberLab.CameraPitchDegrees * MathUtil.Deg2Rad), 1f), Vector3.UnitY);

    /// <summary>"avalanche": the view rolls and shudders as the snow breaks loose, then settles.</summary>
    private static AnimatorController Rumble()
    {
        Vector3 rest = MathUtil.ToEuler(BaseRotation);
        var still = new AnimationClip("still", 1f).LocalRotation(string.Empty, _ => rest);
        const float length = 1.6f;
        var rumble = new AnimationClip("avalanche", length)
            .LocalRotation(string.Empty, t => rest + new Vector3(0.5f * MathF.Sin(t * 47f), 0f, 1.4f * MathF.Sin(t * 31f)) * (1f - t / length));
        return new AnimatorController().State("still", still).State("avalanche", rumble, next: "still").Default("still");
    }

    /// <summary>The inside of a cave: a wall of dark, wet rock far behind, with a few glints of ice.</summary>
    private static GameObject CaveBackdrop(Engine engine, IRandomSource shapes)
    {
        var bg = new GameObject(engine, "Cave Background");
        bg.Transform.Position = new Vector3(0f, 0f, 14f);
        Material rock = Material.Lit(Color.FromHex("#1C2230"), gloss: 0.2f);
        Material wet = Material.Lit(Color.FromHex("#2A3446"), gloss: 0.6f);
        Material glint = Material.Lit(Color.FromHex("#9ED3EA"), gloss: 0.9f);
        glint.EmissionColor = Color.FromHex("#3DE0C8") * 0.3f;

        // the far wall covers the whole view, so no sky shows through between the rocks
        var wall = new GameObject(engine, "wall", bg.Transform);
        wall.Transform.LocalPosition = new Vector3(0f, 0f, 6f);
        wall.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        wall.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Plane(160f, 120f, 16, 12) });
        wall.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(Color.FromHex("#121722"), gloss: 0.1f), CastShadows = false });
        for (int i = 0; i < 70; i++)
        {
            var at = new Vector3(shapes.Range(-22f, 22f), shapes.Range(-16f, 16f), shapes.Range(-1f, 3f));
            float size = shapes.Range(1.5f, 4.5f);
            var part = new GameObject(engine, "rock" + i, bg.Transform);
            part.Transform.LocalPosition = at;
            part.Transform.LocalEulerAngles = new Vector3(shapes.Range(0f, 360f), shapes.Range(0f, 360f), shapes.Range(0f, 360f));
            part.Transform.LocalScale = new Vector3(size, size * shapes.Range(0.6f, 1f), size);
            part.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Sphere(0.5f, 0) });
            part.AddComponent(new MeshRenderer { SharedMaterial = i % 9 == 0 ? glint : i % 2 == 0 ? wet : rock, CastShadows = false });
        }

        bg.SetActive(false);
        return bg;
    }

    /// <summary>
    /// The cave transition: a curtain of darkness over the whole window, closing with "toCave" or
    /// "fromCave" and opening again; at the darkest moment it calls the environment switch.
    /// </summary>
    private static GameObject CaveCurtain(Engine engine)
    {
        var canvasObject = new GameObject(engine, "Cave Canvas", isRect: true);
        canvasObject.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 0.5f });
        canvasObject.AddComponent(new Canvas { SortOrder = 5 });
        var curtain = new GameObject(engine, "Cave Effect", canvasObject.Transform, isRect: true);
        RectTransform rt = curtain.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        curtain.AddComponent(new Image { Color = Color.FromHex("#05070C").WithAlpha(0f), RaycastTarget = false });
        curtain.AddComponent<CaveEffect>();

        const float length = 1.1f;
        const float dark = 0.45f;
        static float Alpha(float t) => t < dark ? t / dark : MathF.Max(0f, 1f - (t - dark) / (length - dark));
        var open = new AnimationClip("open", 1f).Alpha(string.Empty, _ => 0f);
        var toCave = new AnimationClip("toCave", length).Alpha(string.Empty, Alpha).Event(dark, nameof(CaveEffect.SwitchToCaveEnvironment));
        var fromCave = new AnimationClip("fromCave", length).Alpha(string.Empty, Alpha).Event(dark, nameof(CaveEffect.SwitchFromCaveEnvironment));
        curtain.AddComponent(new Animator
        {
            Controller = new AnimatorController()
                .State("open", open)
                .State("toCave", toCave, next: "open")
                .State("fromCave", fromCave, next: "open")
                .Default("open"),
        });
        return curtain;
    }
}
