/*
 * Builds a showcase scene from generated meshes and hangs small components on it that keep it
 * moving. Build hands one seeded random source to the ridge, ground, mountain and volcano builders
 * in turn, so the order of those calls, and of the draws inside them, decides the shapes. The
 * round button, a press on the view and the space key all end in Burst, which finds the particle
 * object made by BuildVolcano by its name. The blur is run by an engine system, not a scene
 * object: BlurCycle writes ScreenEffects from the clock, and BlurReadout on the panel reads the
 * amount back.
 */
using System.Globalization;
using System.Numerics;
using Frostpeak.Content.Decor;
using Frostpeak.Content.Models;
using Frostpeak.Content.Sprites;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Input;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Content.Labs;

/// <summary>
/// A look at the renderer at a glance: a faceted snow-capped mountain under a low sun, far ridges in
/// the fog, the primitive meshes in the palette, falling snow and bursts of ice, a volcanic rock with
/// a glowing point light, 3D text, and the background blur breathing in and out behind an interface
/// panel. A press on the view shakes it and bursts the ice; the round button does the same.
/// </summary>
public static class Gallery
{
    public const string SceneName = "Gallery";

    private static readonly Color SkyTop = Color.FromHex("#1E4E8C");
    /// <summary>
    /// Serves as both the sky's lower colour and the fog colour, so distant shapes fade into the
    /// sky behind them. Change the two together.
    /// </summary>
    private static readonly Color Horizon = Color.FromHex("#BFE3F5");
    private static readonly Color FarRidge = Color.FromHex("#A9C8DE");
    private static readonly Color NearRidge = Color.FromHex("#7FA7C9");
    private static readonly Color IceTop = Color.FromHex("#E8F8FF");
    private static readonly Color IceSide = Color.FromHex("#9ED3EA");
    private static readonly Color StoneTop = Color.FromHex("#A39A8E");
    private static readonly Color StoneSide = Color.FromHex("#6E655B");
    private static readonly Color VolcanoRock = Color.FromHex("#2A2624");
    private static readonly Color VolcanoGlow = Color.FromHex("#FF7A1A");
    private static readonly Color Gem = Color.FromHex("#3DE0C8");
    private static readonly Color Danger = Color.FromHex("#FF4D3D");
    private static readonly Color Warning = Color.FromHex("#FFC23D");
    private static readonly Color Steel = Color.FromHex("#4A5560");

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    private static void Build(Engine engine)
    {
        // the scene's looks come from a fixed seed so the gallery always looks the same
        var shapes = new SeededRandom(20261223);

        RenderSettings settings = RenderSettings.Of(engine);
        settings.AmbientColor = new Color(0.52f, 0.62f, 0.8f);
        settings.FogColor = Horizon;
        settings.FogDensity = 0.022f;
        // The camera stands at z -17 and the primitives near z -3, so the fog begins at about
        // their distance: they stay clear while the ridges, some 70 and 127 units away, sink into
        // it.
        settings.FogStartDistance = 14f;

        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 5.4f, -17f);
        cameraObject.Transform.LookAt(new Vector3(0f, 4.4f, 0f));
        cameraObject.AddComponent(new Camera
        {
            FieldOfView = 58f,
            Near = 0.3f,
            Far = 400f,
            Clear = CameraClear.SkyGradient,
            SkyTopColor = SkyTop,
            SkyBottomColor = Horizon,
        });
        // Sits on the camera only to receive Update; it reads the engine's input and touches
        // nothing on this object.
        cameraObject.AddComponent(new TapReaction());

        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.55f, -0.62f, 0.56f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.95f, 0.86f), Intensity = 1.05f, Shadows = LightShadows.Soft });

        // The ridges, ground and mountain use a white material because their colours are stored
        // per vertex.
        AddMesh(engine, "Far Ridge", RidgeMesh(shapes, 220f, 24f, 15, FarRidge, FarRidge), new Vector3(-10f, -2f, 110f), Vector3.Zero, Material.Lit(Color.White));
        AddMesh(engine, "Near Ridge", RidgeMesh(shapes, 130f, 12f, 13, NearRidge, IceSide), new Vector3(8f, -1f, 52f), Vector3.Zero, Material.Lit(Color.White));
        // the snowfield only receives shadows: its gentle bumps would only shade themselves
        AddMesh(engine, "Snowfield", GroundMesh(shapes), new Vector3(0f, 0f, 10f), Vector3.Zero, Material.Lit(Color.White, gloss: 0.25f)).GetComponent<MeshRenderer>()!.CastShadows = false;
        AddMesh(engine, "Mountain", MountainMesh(shapes, 11f, 6.5f), new Vector3(-2f, -0.2f, 12f), new Vector3(0f, 20f, 0f), Material.Lit(Color.White, gloss: 0.15f));

        var label = new GameObject(engine, "Title");
        label.Transform.Position = new Vector3(0f, 10.6f, 4f);
        label.AddComponent(new TextLabel { Text = "FROSTPEAK", Size = 1.35f, Color = Color.White, OutlineColor = SkyTop });
        var subtitle = new GameObject(engine, "Subtitle");
        subtitle.Transform.Position = new Vector3(0f, 9.55f, 4f);
        subtitle.AddComponent(new TextLabel { Text = "renderer gallery", Size = 0.5f, Color = IceTop, OutlineColor = SkyTop });

        BuildPrimitives(engine);
        BuildVolcano(engine, shapes);
        SnowFall.Build(engine, null, new Vector3(0f, 14f, 12f), new Vector3(34f, 48f, 1f), 170f, 4000, new FloatRange(0.05f, 0.14f), new FloatRange(14f, 18f), 0.9f);
        BuildPanel(engine);
        // The system belongs to the engine and can outlive this scene, so it is fetched if already
        // there; building the gallery again does not add a second one. BlurCycle checks the active
        // scene for the same reason.
        engine.GetOrAddSystem(() => new BlurCycle());
    }

    private static void BuildPrimitives(Engine engine)
    {
        // Parent of the primitives, so the positions in the table below are offsets from it and
        // the whole group can be moved here.
        var shelf = new GameObject(engine, "Primitives");
        shelf.Transform.Position = new Vector3(-0.2f, 0f, -3.2f);
        // name, mesh, material, where it stands (x, z) and how high its centre sits above the snow
        (string Name, Mesh Mesh, Material Material, Vector2 At, float Lift)[] items =
        {
            ("Box", PrimitiveMeshes.Box(new Vector3(0.85f)), Material.Lit(StoneTop), new Vector2(-1.75f, 1.3f), 0.5f),
            ("Gem", PrimitiveMeshes.Sphere(0.5f, 1), Material.Lit(Gem, gloss: 0.9f), new Vector2(-0.1f, 1.6f), 0.75f),
            ("Ice Pillar", PrimitiveMeshes.Cylinder(0.38f, 1.3f, 7), Material.Lit(IceSide, gloss: 0.6f), new Vector2(1.45f, 1.2f), 0.7f),
            ("Spike", PrimitiveMeshes.Cone(0.45f, 1.2f, 6), Material.Lit(Steel, gloss: 0.5f), new Vector2(-1.2f, -0.4f), 0f),
            ("Capsule", PrimitiveMeshes.Capsule(0.3f, 1.1f, 8, 2), Material.Lit(Warning), new Vector2(0.35f, -0.6f), 0.75f),
            ("Marker", PrimitiveMeshes.Box(new Vector3(0.7f, 0.14f, 0.7f)), Material.Lit(Danger), new Vector2(1.7f, -0.3f), 0.25f),
        };
        for (int i = 0; i < items.Length; i++)
        {
            (string name, Mesh mesh, Material material, Vector2 at, float lift) = items[i];
            // The table's second ground coordinate is z, hence at.Y in the third place. Each item
            // starts 25 degrees further round than the one before, from 0 to 125.
            GameObject item = AddMesh(engine, name, mesh, new Vector3(at.X, lift, at.Y), new Vector3(0f, 25f * i, 0f), material, shelf.Transform);
            // Speed and phase grow with the index, from 24 to 69 degrees a second, so the items do
            // not move in step. Only entries 1 and 4, the gem and the capsule, bob; reordering the
            // table hands the bob to other shapes.
            item.AddComponent(new Spinner { DegreesPerSecond = 24f + 9f * i, BobHeight = i == 1 || i == 4 ? 0.08f : 0f, Phase = i * 0.9f });
        }
    }

    // The interface over the view: a white panel at the foot of the screen with the gallery's name,
    // the blur's amount, and a round button that bursts the ice and shakes the view.
    private static void BuildPanel(Engine engine)
    {
        var canvasObject = new GameObject(engine, "Gallery Canvas", isRect: true);
        // Sizes and offsets below are in units of a 1080 by 1920 screen; 0.5 weighs width and
        // height equally when the real screen has another shape.
        canvasObject.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 0.5f });
        canvasObject.AddComponent(new Canvas());

        // Anchored to the bottom edge, and Rect then puts the pivot on the panel's own bottom
        // edge, so 48 is the gap beneath it and the panel ends at 298 units.
        RectTransform panel = Rect(engine, "Panel", canvasObject.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(980f, 250f));
        var panelImage = panel.GameObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.92f) });
        UiSprites.RoundedPanel(44f, Color.White).ApplyTo(panelImage);

        // The pivot is moved to the left edge so that x 60 is a left margin. The status line uses
        // the same pivot and margin, which lines the two texts up.
        RectTransform title = Rect(engine, "Title", panel, new Vector2(0f, 0.5f), new Vector2(60f, 38f), new Vector2(640f, 90f), pivot: new Vector2(0f, 0.5f));
        title.GameObject.AddComponent(new Text { Value = "Renderer gallery", FontSize = 64f, Alignment = TextAnchor.MiddleLeft, Color = SkyTop, WordWrap = false });

        RectTransform status = Rect(engine, "Status", panel, new Vector2(0f, 0.5f), new Vector2(60f, -46f), new Vector2(640f, 70f), pivot: new Vector2(0f, 0.5f));
        // This text is only a start value: BlurReadout replaces it on its first LateUpdate.
        Text statusText = status.GameObject.AddComponent(new Text { Value = "blur 0 %", FontSize = 42f, Bold = false, Alignment = TextAnchor.MiddleLeft, Color = SkyTop.WithAlpha(0.8f), WordWrap = false });
        status.GameObject.AddComponent(new BlurReadout { Target = statusText });

        // a ring round the button filling radially, the way a countdown reads
        RectTransform ring = Rect(engine, "Burst Ring", panel, new Vector2(1f, 0.5f), new Vector2(-150f, 4f), new Vector2(222f, 222f));
        Image ringImage = ring.GameObject.AddComponent(new Image
        {
            Sprite = UiSprites.Ring(222, 12f, Color.White),
            Color = Color.FromHex("#3DE0C8"),
            Type = ImageType.Filled,
            FillMethod = FillMethod.Radial360,
            FillOrigin = FillOrigin.Top,
            RaycastTarget = false,
        });
        ring.GameObject.AddComponent(new RingSweep { Target = ringImage });

        // Shares the ring's anchor and offset, so the two stay concentric; the ring, 222 across,
        // reaches 16 units past this 190 button on each side. Move both together.
        RectTransform button = Rect(engine, "Burst Button", panel, new Vector2(1f, 0.5f), new Vector2(-150f, 4f), new Vector2(190f, 190f));
        button.GameObject.AddComponent(new Image { Sprite = UiSprites.RoundButton(192, Color.FromHex("#FF9F1C"), shadow: 10f) });
        Button burst = button.GameObject.AddComponent(new Button());
        burst.Clicked += () => Burst(engine);
        RectTransform icon = Rect(engine, "Icon", button, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(104f, 104f));
        // Takes no raycasts, so a press on the icon reaches the button beneath it.
        icon.GameObject.AddComponent(new Image { Sprite = IconFactory.Draw(Icon.Gem, 128), RaycastTarget = false });
    }

    /// <summary>
    /// Places a rectangle by a single anchor point. As both anchors are equal, the size delta is
    /// the actual size and does not stretch with the parent.
    /// </summary>
    private static RectTransform Rect(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(engine, name, parent, isRect: true);
        RectTransform rt = go.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        // The default pivot copies the anchor's height: an anchor at the foot (y 0) gives a
        // rectangle that stands on it, one at 0.5 a rectangle centred on it.
        rt.Pivot = pivot ?? new Vector2(0.5f, anchor.Y);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// The name looked up here must match the one given in BuildVolcano. If the object or its
    /// particle system is not found, the burst is skipped without an error, while the haptic impact
    /// still goes out.
    /// </summary>
    private static void Burst(Engine engine)
    {
        Haptics.Of(engine).Impact(HapticStrength.Heavy);
        engine.Find("Ice Burst")?.GetComponent<ParticleSystem>()?.Play();
    }

    private static void BuildVolcano(Engine engine, IRandomSource shapes)
    {
        // The last draws from the shared random source, so a change here leaves the ridges, ground
        // and mountain as they are.
        Mesh rock = FacetedMesh.Swell(PrimitiveMeshes.Sphere(1f, 1, faceted: true), shapes, 0.18f);
        GameObject rockObject = AddMesh(engine, "Volcanic Rock", rock, new Vector3(2.9f, 0.45f, 3.5f), new Vector3(10f, 30f, 0f), Material.Lit(VolcanoRock, gloss: 0.2f));
        rockObject.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1f);
        Material glow = Material.Lit(VolcanoGlow);
        // One material is shared by the three cracks; emission adds light of its own, so they stay
        // bright on faces the sun does not reach.
        glow.EmissionColor = VolcanoGlow * 0.85f;
        for (int i = 0; i < 3; i++)
        {
            // Three cracks across the side facing the camera: x is -0.35, 0, 0.35, the tilt -25,
            // 0, 25 degrees, and the lengths 0.55, 0.45, 0.35. The middle one stands 0.1 nearer
            // the viewer, at z -0.78 against -0.68, to follow the bulge of the rock.
            GameObject crack = AddMesh(engine, "Crack", PrimitiveMeshes.Box(new Vector3(0.09f, 0.55f - i * 0.1f, 0.09f)), new Vector3(-0.35f + i * 0.35f, 0.25f, -0.78f + MathF.Abs(i - 1) * 0.1f), new Vector3(0f, 0f, -25f + i * 25f), glow, rockObject.Transform);
            // Cancels the rock's own 1.2 by 0.8 stretch, which the cracks inherit as its children.
            // This is exact for the upright middle crack and approximate for the two tilted ones.
            // It has to change along with the rock's scale.
            crack.Transform.LocalScale = new Vector3(1f / 1.2f, 1f / 0.8f, 1f);
        }

        var lamp = new GameObject(engine, "Glow", rockObject.Transform);
        // In front of the rock on the camera's side, so the light falls on the face with the
        // cracks.
        lamp.Transform.LocalPosition = new Vector3(0f, 0.6f, -1.4f);
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = VolcanoGlow, Intensity = 1.6f, Range = 4.5f });

        var sparks = new GameObject(engine, "Ice Burst");
        sparks.Transform.Position = new Vector3(-0.3f, 2.6f, -1.6f);
        // Emits nothing by rate and does not start by itself: each Play gives one burst of 45
        // particles at time 0. Repeater calls Play on a timer, Burst on input. World space leaves
        // flying particles independent of the object's own movement.
        sparks.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            Looping = false,
            Duration = 0.2f,
            RateOverTime = 0f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.15f,
            StartSpeed = new FloatRange(2.5f, 5.5f),
            StartLifetime = new FloatRange(0.6f, 1.1f),
            StartSize = new FloatRange(0.07f, 0.17f),
            StartColor = Color.White,
            StartColorAlt = IceSide,
            GravityModifier = 0.9f,
            Drag = 0.6f,
            EndSizeMultiplier = 0.3f,
            ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, IceSide), (1f, IceSide.WithAlpha(0f))),
            SimulationSpace = ParticleSimulationSpace.World,
            SharedMaterial = new Material(ShaderKind.Additive, "Ice Sparks"),
            Bursts = { new ParticleBurst(0f, 45) },
        });
        // The longest particle life is 1.1 seconds, so at 1.6 seconds one timed burst has died out
        // before the next begins.
        sparks.AddComponent(new Repeater { PeriodSeconds = 1.6f });
    }


    /// <summary>
    /// Position and angles are local to the parent, and so are world values when no parent is
    /// given. The object is returned so callers can scale it, add components or switch off its
    /// shadows.
    /// </summary>
    private static GameObject AddMesh(Engine engine, string name, Mesh mesh, Vector3 position, Vector3 euler, Material material, Transform? parent = null)
    {
        var go = new GameObject(engine, name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        go.AddComponent(new MeshFilter { SharedMesh = mesh });
        go.AddComponent(new MeshRenderer { SharedMaterial = material });
        return go;
    }

    // ---- meshes built for the scene ----

    /// <summary>A cone of jittered rings, faceted, coloured per face: snow on the upper and flatter faces, stone below.</summary>
    private static Mesh MountainMesh(IRandomSource random, float height, float radius)
    {
        const int rings = 7;
        const int segments = 11;
        // Rings run from the base (0) to the tip (7), segments round the axis. Points are kept in
        // a grid so that neighbouring faces use the same jittered corners and leave no cracks.
        var grid = new Vector3[rings + 1, segments];
        for (int r = 0; r <= rings; r++)
        {
            float t = (float)r / rings;
            for (int s = 0; s < segments; s++)
            {
                // The jitter is at most a quarter segment either way, so neighbours on a ring stay
                // at least half a segment apart and never change places.
                float a = MathF.Tau * (s + random.Range(-0.25f, 0.25f)) / segments;
                // The exponent above 1 draws the flanks inward, giving a slope that steepens
                // towards the top: halfway up the radius is about 0.39 of the base, not 0.5,
                // before the jitter.
                float ringRadius = radius * MathF.Pow(1f - t, 1.35f) * random.Range(0.8f, 1.15f);
                float y = height * t * random.Range(0.92f, 1.05f);
                // The whole last ring collapses into one tip, set slightly off the axis. Its
                // random numbers are still drawn above, so skipping them would change the volcanic
                // rock built later from the same source.
                grid[r, s] = r == rings ? new Vector3(0.4f, height, 0.2f) : new Vector3(MathF.Cos(a) * ringRadius, y, MathF.Sin(a) * ringRadius);
            }
        }

        var vertices = new List<Vector3>();
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // Wraps the last segment to the first, closing the cone.
                int n = (s + 1) % segments;
                AddOutward(vertices, grid[r, s], grid[r + 1, s], grid[r + 1, n]);
                // Below the last row a cell has four corners and needs a second triangle. In the
                // last row both upper corners are the tip, so the triangle just added has no area
                // and the one in the else branch covers the face.
                if (r + 1 < rings)
                {
                    AddOutward(vertices, grid[r, s], grid[r + 1, n], grid[r, n]);
                }
                else
                {
                    AddOutward(vertices, grid[r, s], grid[r, n], grid[r + 1, n]);
                }
            }
        }

        // No vertex is shared between triangles, so the index list is simply 0, 1, 2 and on, and
        // each face gets its own flat normal. The colouring below depends on this layout of three
        // vertices per face.
        var mesh = new Mesh("Mountain") { Vertices = vertices.ToArray(), Triangles = Enumerable.Range(0, vertices.Count).ToArray() };
        mesh.RecalculateNormals();
        Vector3[] normals = mesh.Normals;
        var colors = new Color[vertices.Count];
        for (int i = 0; i < vertices.Count; i += 3)
        {
            // The face's mean height as a fraction of the mountain's: the three heights are
            // summed, hence the 3 in the divisor.
            float h = (vertices[i].Y + vertices[i + 1].Y + vertices[i + 2].Y) / (3f * height);
            // One corner's normal stands for the face, since its three corners share it. 1 means
            // level ground, 0 a vertical wall.
            float up = normals[i].Y;
            Color c;
            // Snow covers everything above 0.68 of the height, and from 0.42 up only faces flatter
            // than about 52 degrees. A face at 0.5 with up 0.7 is snow; at the same height with up
            // 0.5 it is stone, in the darker shade. A steep face at 0.8 with up 0.3 still gets
            // snow, in the shaded colour.
            if (h > 0.68f || (h > 0.42f && up > 0.62f))
            {
                c = up > 0.45f ? IceTop : IceSide;
            }
            else
            {
                c = up > 0.5f ? StoneTop : StoneSide;
            }

            colors[i] = colors[i + 1] = colors[i + 2] = c;
        }

        mesh.Colors = colors;
        return mesh;
    }

    /// <summary>A band of jagged peaks with a front and a back slope, for the layers in the distance.</summary>
    private static Mesh RidgeMesh(IRandomSource random, float width, float peak, int peaks, Color front, Color back)
    {
        // One more point than there are spans, because each span joins two neighbouring crest
        // points.
        var top = new Vector3[peaks + 1];
        for (int i = 0; i <= peaks; i++)
        {
            // Points shift by up to 0.3 of a step, so two neighbours stay at least 0.4 of a step
            // apart and the crest never folds back. With width 220 and 15 spans a step is about
            // 14.7.
            float x = -width / 2f + width * i / peaks + random.Range(-0.3f, 0.3f) * width / peaks;
            // Even points are summits, odd ones saddles. The two ranges meet at 0.55, so a saddle
            // does not rise above a summit: for a peak of 24, saddles lie between 6 and 13.2 and
            // summits between 13.2 and 24.
            float y = i % 2 == 0 ? peak * random.Range(0.55f, 1f) : peak * random.Range(0.25f, 0.55f);
            top[i] = new Vector3(x, y, random.Range(-2f, 2f));
        }

        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        float depth = peak * 0.9f;
        for (int i = 0; i < peaks; i++)
        {
            Vector3 a = top[i];
            Vector3 b = top[i + 1];
            // The feet lie at height 0, in front of the crest (towards -z, the camera's side) and
            // behind it, each 0.9 of the peak height away.
            var fa = new Vector3(a.X, 0f, a.Z - depth);
            var fb = new Vector3(b.X, 0f, b.Z - depth);
            var ba = new Vector3(a.X, 0f, a.Z + depth);
            var bb = new Vector3(b.X, 0f, b.Z + depth);
            // AddFace keeps the corners as given, so their order matters: the first pair is wound
            // to face up and towards -z, the second pair up and towards +z. Swapping two corners
            // would turn a face away.
            AddFace(vertices, colors, fa, a, b, front);
            AddFace(vertices, colors, fa, b, fb, front);
            AddFace(vertices, colors, ba, bb, b, back);
            AddFace(vertices, colors, ba, b, a, back);
        }

        var mesh = new Mesh("Ridge") { Vertices = vertices.ToArray(), Triangles = Enumerable.Range(0, vertices.Count).ToArray(), Colors = colors.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A gently rolling faceted snowfield in front of the mountain.</summary>
    private static Mesh GroundMesh(IRandomSource random)
    {
        Mesh plane = PrimitiveMeshes.Plane(90f, 70f, 18, 14, faceted: false);
        Vector3[] v = plane.Vertices;
        // Height by position, with x and z rounded to three decimals. Vertices lying on the same
        // spot must get the same height, or the surface would tear open between its triangles.
        var heights = new Dictionary<(float, float), float>();
        for (int i = 0; i < v.Length; i++)
        {
            (float, float) key = (MathF.Round(v[i].X, 3), MathF.Round(v[i].Z, 3));
            if (!heights.TryGetValue(key, out float h))
            {
                // Bumps of up to 0.35 either way, plus a rise of 0.06 per unit beyond local z 8:
                // at z 28 the ground is lifted by 1.2. A number is drawn only for a new position.
                h = random.Range(-0.35f, 0.35f) + MathF.Max(0f, v[i].Z - 8f) * 0.06f;
                heights[key] = h;
            }

            v[i].Y = h;
        }

        // The heights go in before the normals are recalculated, because the colours below are
        // chosen from the slopes of the bumpy surface and not of the flat plane.
        plane.Vertices = v;
        plane.RecalculateNormals();
        Vector3[] n = plane.Normals;
        var colors = new Color[v.Length];
        for (int i = 0; i < v.Length; i += 3)
        {
            // Ground tilted by less than about 8 degrees keeps the bright snow colour; steeper
            // ground is tinted 22 per cent towards the ice shade, which makes the gentle bumps
            // visible.
            Color c = n[i].Y > 0.99f ? IceTop : Color.Lerp(IceTop, IceSide, 0.22f);
            colors[i] = colors[i + 1] = colors[i + 2] = c;
        }

        plane.Colors = colors;
        return plane;
    }

    /// <summary>
    /// Adds a triangle wound to face away from the local y axis, so callers need not mind the order
    /// of corners. It works only for shapes that surround that axis, as the mountain does.
    /// </summary>
    private static void AddOutward(List<Vector3> vertices, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        Vector3 mid = (a + b + c) / 3f;
        // Compares the normal with the horizontal direction from the axis to the triangle's
        // middle. A negative product means it faces inward, and swapping two corners reverses it.
        if (Vector3.Dot(n, new Vector3(mid.X, 0f, mid.Z)) < 0f)
        {
            (b, c) = (c, b);
        }

        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
    }

    /// <summary>
    /// Unlike AddOutward, leaves the winding to the caller. Vertices and colours grow by three
    /// together, which keeps the two lists matched index for index.
    /// </summary>
    private static void AddFace(List<Vector3> vertices, List<Color> colors, Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        colors.Add(color);
        colors.Add(color);
        colors.Add(color);
    }

    /// <summary>Turns slowly about y and bobs, so the facets catch the sun.</summary>
    private sealed class Spinner : Component
    {
        /// <summary>
        /// The resting position, read once in Start. AddMesh has placed the object before the
        /// spinner is added, so this is its place on the shelf.
        /// </summary>
        private Vector3 _home;

        public float DegreesPerSecond { get; init; }

        public float BobHeight { get; init; }

        public float Phase { get; init; }

        protected override void Start() => _home = Transform.LocalPosition;

        protected override void Update()
        {
            Transform.Rotate(new Vector3(0f, DegreesPerSecond * Engine.Time.DeltaTime, 0f));
            // Offset from the resting position instead of adding to the current one, so the bob
            // cannot drift. One swing takes about 3.7 seconds (2π / 1.7), and a BobHeight of 0
            // keeps the object in place.
            Transform.LocalPosition = _home + new Vector3(0f, BobHeight * MathF.Sin((float)Engine.Time.Time * 1.7f + Phase), 0f);
        }
    }

    /// <summary>Plays the particle system on its object every few seconds.</summary>
    private sealed class Repeater : Component
    {
        /// <summary>
        /// Starts at 0, so the first Update already plays the particles.
        /// </summary>
        private double _next;

        public float PeriodSeconds { get; init; } = 1.5f;

        protected override void Update()
        {
            if (Engine.Time.Time >= _next)
            {
                // Counted from now and not from the missed moment, so a long pause leads to one
                // burst and not to a row of them catching up.
                _next = Engine.Time.Time + PeriodSeconds;
                GetComponent<ParticleSystem>()?.Play();
            }
        }
    }

    /// <summary>A press on the view (above the panel) or the space key shakes the drawn view and bursts the ice.</summary>
    private sealed class TapReaction : Component
    {
        protected override void Update()
        {
            InputState input = Engine.Input;
            // Heights count from the foot of the screen. The panel ends at 298 of 1920 reference
            // units, about 15.5 per cent, so the 18 per cent limit leaves presses on it to its own
            // button.
            bool onView = input.PointerDown && input.PointerPosition.Y > Screen.Of(Engine).Height * 0.18f;
            if (onView || input.GetKeyDown(Key.Space))
            {
                Burst(Engine);
            }
        }
    }

    /// <summary>Fills the ring clockwise over four seconds, then starts again.</summary>
    private sealed class RingSweep : Component
    {
        private const float PeriodSeconds = 4f;

        public Image? Target { get; init; }

        protected override void Update()
        {
            if (Target != null)
            {
                // The remainder goes from 0 up to 4 and is divided by 4: at 5 seconds, 1 / 4 =
                // 0.25 of the ring. It is cast to float only at the end, so a long running time
                // does not coarsen the sweep.
                Target.FillAmount = (float)(Engine.Time.Time % PeriodSeconds / PeriodSeconds);
            }
        }
    }

    /// <summary>Shows the blur's amount on the panel.</summary>
    private sealed class BlurReadout : Component
    {
        /// <summary>
        /// The percent now on the panel; -1 matches no real amount, so the first LateUpdate writes
        /// the text.
        /// </summary>
        private int _shown = -1;

        // one text per percent, made the first time it is shown: the readout changes most frames of a blur
        private readonly string?[] _texts = new string?[101];

        public Text? Target { get; init; }

        protected override void LateUpdate()
        {
            int percent = (int)MathF.Round(ScreenEffects.Of(Engine).EffectiveBlur * 100f);
            // The text is set only when the whole percent changes, not on each frame.
            if (Target != null && percent != _shown)
            {
                _shown = percent;
                // The clamp keeps the index inside the 101 cached texts. A percent outside 0 to
                // 100 then differs from its slot, and its text is made afresh without being
                // stored: 104 gives slot 100 and skips the cache.
                int slot = Math.Clamp(percent, 0, 100);
                Target.Value = slot == percent
                    ? _texts[slot] ??= string.Create(CultureInfo.InvariantCulture, $"background blur {percent} %")
                    : string.Create(CultureInfo.InvariantCulture, $"background blur {percent} %");
            }
        }
    }

    /// <summary>The background blur: sharp for three seconds, then in, held, and out again.</summary>
    private sealed class BlurCycle : EngineSystem
    {
        /// <summary>
        /// Three seconds sharp, one blurring, one held, one clearing and one more sharp. Across the
        /// wrap the view is therefore sharp for four seconds in a row.
        /// </summary>
        private const double Period = 7.0;

        protected override void OnAnimate(float scaledDelta, float unscaledDelta)
        {
            // The system keeps running when another scene is active; it then returns before
            // writing, leaving the screen effects as they are.
            if (Engine.ActiveScene != SceneName)
            {
                return;
            }

            double t = Engine.Time.RealTime % Period;
            // A straight ramp between 0 and 1: 3.5 gives 0.5 on the way in, 5.25 gives 0.75 on the
            // way out. The arms are tried from the top, so each needs only its upper limit.
            float amount = t switch
            {
                < 3.0 => 0f,
                < 4.0 => (float)(t - 3.0),
                < 5.0 => 1f,
                < 6.0 => (float)(6.0 - t),
                _ => 0f,
            };
            ScreenEffects effects = ScreenEffects.Of(Engine);
            effects.BlurEnabled = amount > 0f;
            // Smooths the straight ramp so the blur starts and stops gently: 0.25 becomes about
            // 0.16 and 0.5 stays 0.5, while 0 and 1 are unchanged.
            effects.BlurAmount = amount * amount * (3f - 2f * amount);
        }
    }
}
