/*
 * Registers a scene whose builder sets up fog, camera, sun, a row of cone peaks and snowfall, then
 * puts the menu on top. The run component lives on the camera object and is handed to the menu
 * builder as its run control, and the menu that comes back is stored in the run, so each can reach
 * the other.
 */
using System.Numerics;
using Frostpeak.Content.Decor;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Interface;

/// <summary>
/// The gameplay interface over a quiet mountain view, with a stand-in run, so every screen can be
/// seen and pressed: start, the run's display, game over, level complete, settings, rating, consent.
/// </summary>
public static class MenuLab
{
    public const string SceneName = "MenuLab";

    private static readonly Color SkyTop = Color.FromHex("#1E4E8C");
    private static readonly Color Horizon = Color.FromHex("#BFE3F5");

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    private static void Build(Engine engine)
    {
        RenderSettings settings = RenderSettings.Of(engine);
        settings.AmbientColor = new Color(0.52f, 0.62f, 0.8f);
        // Matches the sky's lower colour, so the peaks, all well beyond the fog's start, fade into
        // the horizon.
        settings.FogColor = Horizon;
        settings.FogDensity = 0.02f;
        settings.FogStartDistance = 14f;

        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 6f, -18f);
        cameraObject.Transform.LookAt(new Vector3(0f, 7f, 0f));
        cameraObject.AddComponent(new Camera { FieldOfView = 60f, Clear = CameraClear.SkyGradient, SkyTopColor = SkyTop, SkyBottomColor = Horizon, Far = 400f });

        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.55f, -0.62f, 0.56f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.95f, 0.86f), Intensity = 1.05f });

        // The fixed seed repeats the same ridge on each build. Adding or reordering a Range call
        // changes every value drawn after it.
        var shapes = new SeededRandom(1225);
        for (int i = 0; i < 7; i++)
        {
            float height = shapes.Range(7f, 15f);
            var peak = new GameObject(engine, "Peak");
            // Peaks stand 8 apart from -24 to 24, each shifted by up to 2.
            peak.Transform.Position = new Vector3(-24f + i * 8f + shapes.Range(-2f, 2f), -1f, 30f + shapes.Range(0f, 25f));
            peak.Transform.LocalEulerAngles = new Vector3(0f, shapes.Range(0f, 60f), 0f);
            peak.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Cone(height * 0.6f, height, 5 + i % 3) });
            peak.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(i % 2 == 0 ? Color.FromHex("#A9C8DE") : Color.FromHex("#E8F8FF"), gloss: 0.2f) });
        }

        SnowFall.Build(engine, null, new Vector3(0f, 16f, 8f), new Vector3(40f, 40f, 1f), 120f, 3000, new FloatRange(0.05f, 0.13f), new FloatRange(14f, 18f), 0.85f);

        MenuLabRun run = cameraObject.AddComponent<MenuLabRun>();
        // The run must exist before the menu, which takes it as an argument, so its ui field is
        // filled last.
        run.ui = GameplayMenu.Build(engine, cameraObject, run);
    }
}
