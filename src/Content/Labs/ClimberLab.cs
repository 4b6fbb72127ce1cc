using System.Numerics;
using Frostpeak.Content.Characters;
using Frostpeak.Content.Decor;
using Frostpeak.Content.Terrain;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Labs;

/// <summary>
/// The climber on a test slope: a mountainside of static pieces rising to the right, mostly ice, with
/// stone ledges and volcano rock in the way, under a cold sky with a sun from the upper left. The run
/// controller and the camera follower sit on the main camera. Playable with the mouse (press in the
/// lower part of the window) and the space key; with the "autoplay" setting the autopilot climbs.
/// </summary>
public static class ClimberLab
{
    public const string SceneName = "ClimberLab";
    public const string TerrainLayer = "Terrain";

    /// <summary>Where the climber's soles stand at the start.</summary>
    public static readonly Vector2 Start = new(-1.5f, 0f);

    /// <summary>Camera distance in front of the slope, its downward tilt and the follower's lags and offsets.</summary>
    public const float CameraDistance = 16f;
    public const float CameraPitchDegrees = 6f;
    public const float LagX = 12f;
    public const float LagY = 8f;
    public const float OffsetX = 0.2f;
    public const float OffsetY = 4.0f;

    /// <summary>Pieces reach this far below their lowest top point, so together they fill the mountain below the view.</summary>
    private const float PieceDepth = 12f;

    private static readonly Color SkyTop = Color.FromHex("#1E4E8C");
    private static readonly Color Horizon = Color.FromHex("#BFE3F5");
    private static readonly Color FarRidge = Color.FromHex("#A9C8DE");
    private static readonly Color NearRidge = Color.FromHex("#7FA7C9");

    /// <summary>The slope, left to right: each piece's type and its top surface from its lower end up.</summary>
    private static readonly (TerrainType Type, Vector2[] Top)[] s_slope =
    {
        (TerrainType.Stone, new Vector2[] { new(-7f, 0f), new(1f, 0f) }),
        (TerrainType.Ice, new Vector2[] { new(1f, 0f), new(3f, 1.1f), new(5f, 2.4f) }),
        (TerrainType.Stone, new Vector2[] { new(5f, 2.4f), new(6.6f, 3.3f) }),
        (TerrainType.Ice, new Vector2[] { new(6.6f, 3.3f), new(8.4f, 4.5f), new(10f, 6f) }),
        (TerrainType.Volcano, new Vector2[] { new(10f, 6f), new(11.4f, 7.4f) }),
        (TerrainType.Ice, new Vector2[] { new(11.4f, 7.4f), new(12.8f, 8.1f), new(14f, 9f) }),
        (TerrainType.Ice, new Vector2[] { new(14f, 9f), new(15f, 10.6f), new(16f, 12f) }),
        (TerrainType.Stone, new Vector2[] { new(16f, 12f), new(18f, 12.5f) }),
        (TerrainType.Ice, new Vector2[] { new(18f, 12.5f), new(20f, 14f), new(22f, 15.6f) }),
        (TerrainType.Volcano, new Vector2[] { new(22f, 15.6f), new(23.4f, 16.6f) }),
        (TerrainType.Ice, new Vector2[] { new(23.4f, 16.6f), new(25.5f, 18.3f), new(27f, 19.6f) }),
        (TerrainType.Stone, new Vector2[] { new(27f, 19.6f), new(28.4f, 21f) }),
        (TerrainType.Ice, new Vector2[] { new(28.4f, 21f), new(31f, 22.8f), new(33f, 24.6f) }),
        (TerrainType.Ice, new Vector2[] { new(33f, 24.6f), new(34.5f, 26.5f), new(36f, 28f) }),
        (TerrainType.Stone, new Vector2[] { new(36f, 28f), new(38f, 28.6f) }),
        (TerrainType.Ice, new Vector2[] { new(38f, 28.6f), new(40.5f, 30.4f), new(43f, 32.2f) }),
        (TerrainType.Volcano, new Vector2[] { new(43f, 32.2f), new(44.4f, 33.4f) }),
        (TerrainType.Ice, new Vector2[] { new(44.4f, 33.4f), new(47f, 35.4f), new(50f, 37.5f) }),
        (TerrainType.Stone, new Vector2[] { new(50f, 37.5f), new(52f, 38f) }),
        (TerrainType.Ice, new Vector2[] { new(52f, 38f), new(54f, 39.8f), new(56f, 42f) }),
        (TerrainType.Volcano, new Vector2[] { new(56f, 42f), new(57.2f, 43.3f) }),
        (TerrainType.Ice, new Vector2[] { new(57.2f, 43.3f), new(59.5f, 45f), new(62f, 47.2f) }),
        (TerrainType.Stone, new Vector2[] { new(62f, 47.2f), new(63.6f, 48.4f) }),
        (TerrainType.Ice, new Vector2[] { new(63.6f, 48.4f), new(66f, 50.5f), new(68f, 53f) }),
        (TerrainType.Ice, new Vector2[] { new(68f, 53f), new(69.5f, 55.2f), new(71f, 57f) }),
        (TerrainType.Stone, new Vector2[] { new(71f, 57f), new(73f, 57.5f) }),
        (TerrainType.Ice, new Vector2[] { new(73f, 57.5f), new(76f, 60f), new(79f, 63f) }),
        (TerrainType.Volcano, new Vector2[] { new(79f, 63f), new(80.4f, 64.2f) }),
        (TerrainType.Ice, new Vector2[] { new(80.4f, 64.2f), new(83f, 66.5f), new(86f, 69f) }),
        (TerrainType.Stone, new Vector2[] { new(86f, 69f), new(88.6f, 69.4f) }),
        (TerrainType.Ice, new Vector2[] { new(88.6f, 69.4f), new(90.5f, 71.2f), new(92.5f, 73.4f) }),
        (TerrainType.Ice, new Vector2[] { new(92.5f, 73.4f), new(94.2f, 75.6f), new(95.6f, 77f) }),

        // the summit: a wide flat top to stand on, with a lip at its far end
        (TerrainType.Stone, new Vector2[] { new(95.6f, 77f), new(103f, 77f) }),
        (TerrainType.Stone, new Vector2[] { new(103f, 77f), new(104f, 79f) }),
    };

    /// <summary>The slope as plain data, left to right: each piece's type and its top surface from its lower end up.</summary>
    public static IReadOnlyList<(TerrainType Type, Vector2[] Top)> Slope => s_slope;

    /// <summary>The piece the climb ends on: the flat summit, the last but its lip.</summary>
    public static int SummitIndex => s_slope.Length - 2;

    /// <summary>Height of the summit's flat top.</summary>
    public static float SummitHeight => s_slope[SummitIndex].Top[0].Y;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, Build);
    }

    /// <summary>
    /// The piece outline of a top surface given from its lower end up: the top from its upper end
    /// down, then a flat underside <paramref name="depth"/> below the lowest top point, back up.
    /// Neighbours share their joint's vertical edge, so the pieces tile the mountain.
    /// </summary>
    public static Vector2[] Outline(Vector2[] topFromLowerEnd, float depth)
    {
        Vector2[] top = topFromLowerEnd.Reverse().ToArray();
        float bottom = topFromLowerEnd.Min(p => p.Y) - depth;
        Vector2[] under = topFromLowerEnd.Select(p => new Vector2(p.X, bottom)).ToArray();
        return top.Concat(under).ToArray();
    }

    private static void Build(Engine engine)
    {
        // the looks come from a fixed seed so the lab always looks the same
        var shapes = new SeededRandom(20261224);
        engine.Layers.Define(TerrainLayer);
        foreach (string layer in new[] { "volcano", "eagle", "caveEntrance" })
        {
            engine.Layers.Define(layer);
        }

        RenderSettings settings = RenderSettings.Of(engine);
        settings.AmbientColor = new Color(0.5f, 0.6f, 0.78f);
        settings.FogColor = Horizon;
        settings.FogDensity = 0.016f;
        settings.FogStartDistance = 20f;

        // the run controller first: its contact reactions must be heard before the climber's
        Vector2 bodyStart = Start - new Vector2(0f, CharModel0.FeetInBody.Y);
        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(bodyStart.X + OffsetX, bodyStart.Y + OffsetY, -CameraDistance);
        cameraObject.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, -MathF.Tan(CameraPitchDegrees * MathUtil.Deg2Rad), 1f), Vector3.UnitY);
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
        CameraManager follower = cameraObject.AddComponent(new CameraManager { lagX = LagX, lagY = LagY, offsetX = OffsetX, offsetY = OffsetY });
        cameraObject.AddComponent(new PostEffect { intensity = 0f, Enabled = false });
        ClimbReport report = cameraObject.AddComponent<ClimbReport>();

        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.55f, -0.62f, 0.56f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.95f, 0.86f), Intensity = 1.05f, Shadows = LightShadows.Soft });

        BuildBackdrop(engine, cameraObject.Transform, shapes);
        BuildSlope(engine);
        SnowFall.Build(engine, cameraObject.Transform, new Vector3(0f, 11f, CameraDistance), new Vector3(18f, 20f, 1f), 60f, 1500, new FloatRange(0.04f, 0.1f), new FloatRange(16f, 20f), 0.85f);

        Character character = ClimberBuilder.Build(engine, Start);
        level.character = character;

        // the lab has no start screen: its run is under way from the first frame
        level.gameStarted = true;
        follower.mainCharacter = character.body;
        report.character = character;

        var hud = new GameObject(engine, "Lab Hud", cameraObject.Transform);
        hud.Transform.LocalPosition = new Vector3(0f, 5.6f, CameraDistance);
        hud.AddComponent(new TextLabel { Text = string.Empty, Size = 0.42f, Color = Color.White, OutlineColor = SkyTop });
        hud.AddComponent(new LabHud { Climber = character, Report = report });

        if (engine.Settings.TryGetValue(Autopilot.Setting, out string? autoplay) && autoplay == "true")
        {
            cameraObject.AddComponent(new Autopilot { character = character });
        }
    }

    /// <summary>The slope as real terrain pieces: the same piece, mesh and materials as every course.</summary>
    private static void BuildSlope(Engine engine)
    {
        int terrain = engine.Layers.NameToLayer(TerrainLayer);
        var container = new GameObject(engine, "Slope") { Layer = terrain };
        for (int i = 0; i < s_slope.Length; i++)
        {
            (TerrainType type, Vector2[] top) = s_slope[i];
            var data = new PieceData(type, false, Vector2.Zero, Outline(top, PieceDepth), Array.Empty<PlaceholderData>(), Array.Empty<ObjectData>());
            TerrainPiece piece = PacketBuilder.BuildPiece(engine, container.Transform, "ClimberLab", i, data, terrain);
            piece.GameObject.Name = $"{type} {i}";
            piece.DrawMesh();
            if (type == TerrainType.Volcano)
            {
                var glow = new GameObject(engine, "glow", piece.Transform);
                glow.Transform.Position = new Vector3((top[0] + top[^1]) / 2f - new Vector2(0f, 0.6f), -1.7f);
                glow.AddComponent(new Light { Kind = LightKind.Point, Color = TerrainMaterials.VolcanoGlow, Intensity = 1.2f, Range = 3.5f });
            }
        }
    }

    /// <summary>Two ridges of far peaks that follow the camera slowly; shared by the labs.</summary>
    internal static void BuildBackdrop(Engine engine, Transform camera, IRandomSource shapes)
    {
        var backdrop = new GameObject(engine, "Backdrop");
        backdrop.AddComponent(new LabParallax { Camera = camera, Follow = new Vector2(0.8f, 0.88f) });
        AddRidge(engine, backdrop, "Far Ridge", shapes, width: 320f, peak: 30f, peaks: 19, FarRidge, new Vector3(10f, -24f, 150f));
        AddRidge(engine, backdrop, "Near Ridge", shapes, width: 220f, peak: 17f, peaks: 15, NearRidge, new Vector3(20f, -15f, 80f));
    }

    private static void AddRidge(Engine engine, GameObject parent, string name, IRandomSource shapes, float width, float peak, int peaks, Color color, Vector3 at)
    {
        var go = new GameObject(engine, name, parent.Transform);
        go.Transform.LocalPosition = at;
        go.AddComponent(new MeshFilter { SharedMesh = RidgeMesh(shapes, width, peak, peaks, color) });
        go.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(Color.White), CastShadows = false });
    }

    /// <summary>A jagged silhouette of peaks in the x-y plane facing the viewer, snow on the upper faces.</summary>
    private static Mesh RidgeMesh(IRandomSource shapes, float width, float peak, int peaks, Color color)
    {
        var top = new Vector3[peaks + 1];
        for (int i = 0; i <= peaks; i++)
        {
            float x = -width / 2f + width * i / peaks + shapes.Range(-0.3f, 0.3f) * width / peaks;
            float y = i % 2 == 0 ? peak * shapes.Range(0.6f, 1f) : peak * shapes.Range(0.25f, 0.5f);
            top[i] = new Vector3(x, y, shapes.Range(-3f, 3f));
        }

        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        Color snow = Color.Lerp(color, Color.White, 0.65f);
        for (int i = 0; i < peaks; i++)
        {
            Vector3 a = top[i];
            Vector3 b = top[i + 1];
            Vector3 mid = (a + b) / 2f + new Vector3(0f, 0f, -6f);
            Vector3 baseA = new(a.X, -peak * 0.6f, a.Z - 4f);
            Vector3 baseB = new(b.X, -peak * 0.6f, b.Z - 4f);
            Vector3 knee = new(mid.X, Math.Min(a.Y, b.Y) * 0.45f, mid.Z - 2f);

            // the upper faces catch snow, the lower ones stay in the ridge's colour
            AddFacing(vertices, colors, a, b, knee, snow);
            AddFacing(vertices, colors, a, knee, baseA, color);
            AddFacing(vertices, colors, knee, b, baseB, color);
            AddFacing(vertices, colors, baseA, knee, baseB, color * 0.92f);
        }

        var mesh = new Mesh("ridge")
        {
            Vertices = vertices.ToArray(),
            Triangles = Enumerable.Range(0, vertices.Count).ToArray(),
            Colors = colors.ToArray(),
        };
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void AddFacing(List<Vector3> vertices, List<Color> colors, Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        // wound to face the viewer (−z)
        if (Vector3.Cross(b - a, c - a).Z > 0f)
        {
            (b, c) = (c, b);
        }

        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        colors.Add(color.WithAlpha(1f));
        colors.Add(color.WithAlpha(1f));
        colors.Add(color.WithAlpha(1f));
    }
}
