/*
 * Offers the engine a scene under SceneName whose Build method assembles everything in code. Build
 * sets up layers and fog, then the camera with its level, follow and report components, then the
 * light and backdrop, the climber, the course and the readout. The parts are joined by setting
 * fields on one another, so the order matters: the backdrop needs the camera's transform, while
 * the follower, the report and the terrain need the finished climber.
 */
using System.Numerics;
using Frostpeak.Content.Characters;
using Frostpeak.Content.Decor;
using Frostpeak.Content.Terrain;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Labs;

/// <summary>
/// The climber on an assembled course, with the stream running: the level packet when the stored
/// "levelMode" is true ("eLevel" with "config_new_levels"), else the endless groups, after the
/// starting area, with the cave interiors assembled beside. The "autoplay" setting climbs it; F2 flies
/// a free camera over the course with the arrow keys.
/// </summary>
public static class TerrainLab
{
    public const string SceneName = "TerrainLab";

    private static readonly Color SkyTop = Color.FromHex("#1E4E8C");
    private static readonly Color Horizon = Color.FromHex("#BFE3F5");

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    private static void Build(Engine engine)
    {
        // The fixed seed gives the backdrop the same random sequence on each build.
        var shapes = new SeededRandom(20261225);
        engine.Layers.Define(PacketBuilder.TerrainLayer);
        foreach (string layer in new[] { "volcano", "eagle", "caveEntrance", "avalanche" })
        {
            engine.Layers.Define(layer);
        }

        RenderSettings settings = RenderSettings.Of(engine);
        settings.AmbientColor = new Color(0.5f, 0.6f, 0.78f);
        // The sky gradient ends in this same colour at the bottom, so distant terrain fades into
        // the sky without a visible edge.
        settings.FogColor = Horizon;
        settings.FogDensity = 0.014f;
        settings.FogStartDistance = 22f;

        Vector2 start = TerrainContainer.ClimberStart;
        // The start point is where the feet stand, so the body's origin is shifted by the feet's
        // offset: feet at -1 in the body put it 1 above the start.
        Vector2 bodyStart = start - new Vector2(0f, CharModel0.FeetInBody.Y);
        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        // Uses the same offsets the follower is given below, so the camera begins in its following
        // position.
        cameraObject.Transform.Position = new Vector3(bodyStart.X + ClimberLab.OffsetX, bodyStart.Y + ClimberLab.OffsetY, -ClimberLab.CameraDistance);
        // Turns the pitch into a direction: the tangent is the drop for one unit forward, so 10
        // degrees would give (0, -0.176, 1).
        cameraObject.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, -MathF.Tan(ClimberLab.CameraPitchDegrees * MathUtil.Deg2Rad), 1f), Vector3.UnitY);
        cameraObject.AddComponent(new Camera
        {
            FieldOfView = 50f,
            Near = 0.3f,
            Far = 400f,
            Clear = CameraClear.SkyGradient,
            SkyTopColor = SkyTop,
            SkyBottomColor = Horizon,
        });
        LevelManager level = cameraObject.AddComponent<LevelManager>();
        CameraManager follower = cameraObject.AddComponent(new CameraManager { lagX = ClimberLab.LagX, lagY = ClimberLab.LagY, offsetX = ClimberLab.OffsetX, offsetY = ClimberLab.OffsetY });
        cameraObject.AddComponent(new PostEffect { intensity = 0f, Enabled = false });
        ClimbReport report = cameraObject.AddComponent<ClimbReport>();
        FreeCamera free = cameraObject.AddComponent(new FreeCamera { follower = follower });

        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.55f, -0.62f, 0.56f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.95f, 0.86f), Intensity = 1.05f, Shadows = LightShadows.Soft });

        ClimberLab.BuildBackdrop(engine, cameraObject.Transform, shapes);
        SnowFall.Build(engine, cameraObject.Transform, new Vector3(0f, 11f, ClimberLab.CameraDistance), new Vector3(18f, 20f, 1f), 60f, 1500, new FloatRange(0.04f, 0.1f), new FloatRange(16f, 20f), 0.85f);

        Character character = ClimberBuilder.Build(engine, start);
        level.character = character;

        // a lab has no start screen: the climb is on from the first frame
        level.gameStarted = true;
        follower.mainCharacter = character.body;
        report.character = character;

        TerrainManager terrain = TerrainContainer.Build(engine);
        terrain.body = character.body.Transform;
        free.course = terrain;
        List<GameObject> caves = TerrainContainer.BuildCaveInteriors(engine);
        // Comes after the body is set and the caves are built, since the course is assembled with
        // both in place.
        terrain.AssembleCourse(caves);
        level.terrainContainer = terrain.GameObject;

        // As a child of the camera the readout keeps its place in the view while the climb moves
        // on.
        var hud = new GameObject(engine, "Lab Hud", cameraObject.Transform);
        hud.Transform.LocalPosition = new Vector3(0f, 5.6f, ClimberLab.CameraDistance);
        hud.AddComponent(new TextLabel { Text = string.Empty, Size = 0.42f, Color = Color.White, OutlineColor = SkyTop });
        hud.AddComponent(new LabHud { Climber = character, Report = report });

        // Only the exact text "true" adds the autopilot; a missing setting or any other value
        // leaves it out.
        if (engine.Settings.TryGetValue(Autopilot.Setting, out string? autoplay) && autoplay == "true")
        {
            cameraObject.AddComponent(new Autopilot { character = character });
        }
    }
}
