/*
 * Builds the character selection scene entirely in code and wires its controls to a
 * CharacterPicker. Register hands Build to the engine's scene list, and Build then works in order:
 * lighting and camera, scenery, interface, picker, button bindings. BuildInterface returns the
 * finished widgets in a Ui record, which Build copies into the picker's fields, so the interface
 * has to exist before the picker does. Nothing here decides what a button does; Bind only passes
 * clicks and presses on to the picker, or for Back to a message. The small helpers at the end all
 * place their elements through Rect, which fixes the coordinate convention for the whole layout.
 */
using System.Numerics;
using Frostpeak.Content.Decor;
using Frostpeak.Content.Sprites;
using Frostpeak.Game.Ads;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Progression;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Content.Scenes;

/// <summary>
/// The character scene: the two wheels of characters on a snowy summit under the evening sky, the
/// wheel's title at the top, the gem count and the back button in the corners, the wheel arrows
/// beside the title, and at the foot the one button that fits the character in front (choose, unlock for
/// gems, unlock by videos) above the roulette and the gems-for-a-video buttons.
/// </summary>
public static class CharSelectorScene
{
    public const string SceneName = "CharSelectorScene";

    /// <summary>
    /// Entry 0 is also the title shown before the picker changes anything, so the array must not be
    /// empty. The picker receives this same array, not a copy.
    /// </summary>
    public static readonly string[] WheelTitles = { "Mountain crew", "Strange visitors" };

    /// <summary>
    /// The camera stands at negative z and looks along +z, so the slot of a wheel with the lowest z
    /// is the one nearest the viewer.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 0.75f, -9.4f);

    private static readonly Color SkyTop = Color.FromHex("#1E4E8C");
    private static readonly Color Horizon = Color.FromHex("#BFE3F5");
    private static readonly Color Snow = Color.FromHex("#E8F8FF");
    private static readonly Color IceSide = Color.FromHex("#9ED3EA");
    private static readonly Color Ridge = Color.FromHex("#7FA7C9");
    private static readonly Color Orange = Color.FromHex("#FF9F1C");
    private static readonly Color Green = Color.FromHex("#3FBF6A");
    private static readonly Color Violet = Color.FromHex("#8A5CF6");
    /// <summary>
    /// Has the same value as SkyTop but is a separate constant, so changing the sky leaves the text
    /// and outline colour alone.
    /// </summary>
    private static readonly Color Ink = Color.FromHex("#1E4E8C");
    private static readonly Color Gold = Color.FromHex("#FFC23D");

    /// <summary>
    /// Only stores the callback; no object is created until the engine runs Build for this scene
    /// name.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    private static void Build(Engine engine)
    {
        RenderSettings settings = RenderSettings.Of(engine);
        settings.AmbientColor = new Color(0.52f, 0.6f, 0.8f);
        // The fog shares its colour with the bottom of the sky gradient, so distant ridges melt
        // into the sky instead of ending in a visible edge.
        settings.FogColor = Horizon;
        settings.FogDensity = 0.012f;
        // From the camera at z -9.4, the far edge of the first disc (z 2.75) is about 12 units
        // away, short of 14, so the wheel keeps its full colour while the peaks at z 70 and 86 are
        // hazed.
        settings.FogStartDistance = 14f;

        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = CameraPosition;
        // A drop of 0.045 per unit forward tilts the view down by about 2.6 degrees.
        cameraObject.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, -0.045f, 1f), Vector3.UnitY);
        cameraObject.AddComponent(new Camera
        {
            FieldOfView = 34f,
            Near = 0.3f,
            Far = 300f,
            Clear = CameraClear.SkyGradient,
            SkyTopColor = SkyTop,
            SkyBottomColor = Horizon,
        });

        var sun = new GameObject(engine, "Sun");
        // The light travels down, to the right and away from the camera, so it falls on the side
        // of the characters that the viewer sees.
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.5f, -0.6f, 0.62f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.94f, 0.84f), Intensity = 1.1f, Shadows = LightShadows.Soft });

        BuildSummit(engine);
        SnowFall.Build(engine, cameraObject.Transform, new Vector3(0f, 5f, 9f), new Vector3(14f, 12f, 6f), 50f, 900, new FloatRange(0.03f, 0.08f), new FloatRange(12f, 16f), 0.85f);

        Ui ui = BuildInterface(engine);

        var pickerObject = new GameObject(engine, "CharacterPicker");
        pickerObject.AddComponent(new AudioSource { Clip = engine.Clips.Load("buttonDown"), Volume = 0.9f });
        pickerObject.AddComponent(new AudioSource { Clip = engine.Clips.Load("buttonUp"), Volume = 0.9f });
        // Created ahead of the picker because the picker's initializer needs the reference.
        AdsManagerSimple ads = pickerObject.AddComponent<AdsManagerSimple>();
        // The initializer fills the fields before AddComponent is called, so whatever the engine
        // runs on adding already finds the widgets in place.
        CharacterPicker picker = pickerObject.AddComponent(new CharacterPicker
        {
            adsManager = ads,
            buttonChoose = ui.Choose,
            buttonBack = ui.Back,
            buttonUnlockChar = ui.Unlock,
            buttonRVChar = ui.Videos,
            buttonRoulette = ui.Roulette,
            buttonRewardedAd = ui.GemsVideo,
            buttonNext = ui.Next,
            buttonPrev = ui.Prev,
            progressBar = ui.Progress,
            wheelTitle = ui.Title,
            coinText = ui.Coins,
            wheelsTitles = WheelTitles,
        });
        // BuildFader runs after BuildInterface, which makes the cover the last child of the
        // canvas, behind none of the buttons in child order.
        pickerObject.AddComponent(new ButtonHandlersSelector { fader = BuildFader(engine, ui.Canvas) });

        Bind(ui.Choose, picker, picker.OnChooseChar);
        // Back goes out as a message looked up by name on the picker's object, so the compiler
        // will not notice if the receiving method is renamed.
        Bind(ui.Back, picker, () => engine.Messages.Send(pickerObject, "OnBack"));
        Bind(ui.Unlock, picker, picker.BuyForGems);
        Bind(ui.Videos, picker, picker.OnRewardedToUnlockChar);
        Bind(ui.Roulette, picker, picker.UnlockRandomChar);
        Bind(ui.GemsVideo, picker, picker.OnRewardedAd);
        Bind(ui.Next.GameObject, picker, picker.OnNext);
        Bind(ui.Prev.GameObject, picker, picker.OnPrev);

        // the video buttons wait, faded, until the scene's wrapper or the dispatcher says a video is in
        picker.OnRVAvailable(false);
    }

    /// <summary>
    /// Gives a button its action and the shared press and release reactions. The object must
    /// already carry a Button, or the first subscription throws. Handlers are added, not replaced,
    /// so binding the same button twice would run its action twice per click.
    /// </summary>
    private static void Bind(GameObject button, CharacterPicker picker, Action action)
    {
        Button b = button.GetComponent<Button>()!;
        b.Clicked += action;
        b.Pressed += () => picker.ButtonPressed();
        b.Released += () => picker.ButtonReleased();
    }

    // ---- the summit: a snow disc under each wheel, a rim of ice, ridges behind ----

    private static void BuildSummit(Engine engine)
    {
        // One summit is built for each entry of totalChars, spaced 4.1 apart along x, so the
        // number of discs follows the picker's data.
        for (int j = 0; j < CharacterPicker.totalChars.Length; j++)
        {
            // The wheel's radius (2 for the first, 1 for the others) plus a 0.75 margin gives
            // discs of 2.75 and 1.75. Their sum, 4.5, exceeds the 4.1 spacing, so the two discs
            // overlap slightly.
            float radius = (j == 0 ? 2f : 1f) + 0.75f;
            var disc = new GameObject(engine, "Summit " + j);
            disc.Transform.Position = new Vector3(4.1f * j, -0.62f, 0f);
            disc.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Cylinder(radius, 0.3f, 14) });
            disc.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(Snow, gloss: 0.35f) });
            var rim = new GameObject(engine, "Rim " + j, disc.Transform);
            // Relative to the disc, its parent, so the rim follows if the disc is moved.
            rim.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
            rim.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Cone(radius * 1.05f, -1.6f, 14) });
            rim.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(IceSide, gloss: 0.5f) });

            // a warm glowing step at the front slot, where the selected character stands
            float front = j == 0 ? 2f : 1f;
            var step = new GameObject(engine, "Front Step " + j);
            // The front is toward the camera, hence -front. The step's radius of 0.55 fits within
            // the disc's 0.75 margin. The wheel radii here repeat those in the disc radius above
            // and must change together with them.
            step.Transform.Position = new Vector3(4.1f * j, -0.46f, -front);
            step.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Cylinder(0.55f, 0.04f, 12) });
            Material glow = Material.Lit(Gold, gloss: 0.6f);
            glow.EmissionColor = Gold * 0.45f;
            step.AddComponent(new MeshRenderer { SharedMaterial = glow, CastShadows = false });
        }

        for (int i = 0; i < 9; i++)
        {
            var peak = new GameObject(engine, "Far Peak " + i);
            // Steps of 9 with an extra 0, 1.5 or 3 break up the even spacing; the peaks run from x
            // -30 to x 45.
            float x = -30f + i * 9f + (i % 3) * 1.5f;
            // The product is taken before the remainder, giving 0, 2, 4, 6, 1, 3, 5, 0, 2 for the
            // nine peaks. Heights therefore vary between 9 and 18.6 without a random source and
            // are the same on every build.
            float h = 9f + (i * 37 % 7) * 1.6f;
            peak.Transform.Position = new Vector3(x, -6f, 70f + (i % 2) * 16f);
            peak.Transform.LocalEulerAngles = new Vector3(0f, i * 23f, 0f);
            peak.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Cone(7f + 2f * (i % 3), h, 6) });
            // Odd peaks stand 16 units farther back and are blended 35% toward the horizon colour,
            // which strengthens the sense of depth.
            peak.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(Color.Lerp(Ridge, Horizon, (i % 2) * 0.35f)), CastShadows = false });
            var cap = new GameObject(engine, "Snow Cap", peak.Transform);
            cap.Transform.LocalPosition = new Vector3(0f, h * 0.62f, 0f);
            // At 62% of its height a cone keeps 38% of its base radius, so a cap of 40% just
            // covers the rock. Its tip ends at 0.62 + 0.39 = 1.01 of the height, slightly above
            // the peak's own. Both factors depend on the 0.62 above.
            cap.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Cone((7f + 2f * (i % 3)) * 0.4f, h * 0.39f, 6) });
            cap.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(Snow), CastShadows = false });
        }
    }

    // ---- the interface ----

    private sealed record Ui(
        Transform Canvas,
        GameObject Back,
        Text Coins,
        Text Title,
        Button Prev,
        Button Next,
        GameObject Choose,
        GameObject Unlock,
        GameObject Videos,
        GameObject Roulette,
        GameObject GemsVideo,
        GameObject Progress);

    private static Ui BuildInterface(Engine engine)
    {
        var canvasObject = new GameObject(engine, "Selector Canvas", isRect: true);
        // Positions and sizes below are in units of this 1080 by 1920 layout, not in window
        // pixels.
        canvasObject.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 0.5f });
        canvasObject.AddComponent<Interface.PortraitFit>();
        canvasObject.AddComponent(new Canvas());
        Transform canvas = canvasObject.Transform;

        // Anchored to the top left corner with y pointing up, so -130 means 130 below the top
        // edge.
        GameObject back = RoundButton(engine, canvas, "ButtonBack", new Vector2(0f, 1f), new Vector2(120f, -130f), 150f, Orange, Icon.Home);

        RectTransform pill = Rect(engine, "Gems", canvas, new Vector2(1f, 1f), new Vector2(-190f, -130f), new Vector2(300f, 116f));
        Image pillImage = pill.GameObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.92f), RaycastTarget = false });
        // The panel is drawn white so that the image's own colour supplies the tint. A corner
        // radius of 58 is half the height of 116, which makes the ends full half circles.
        UiSprites.RoundedPanel(58f, Color.White, shadow: 10f).ApplyTo(pillImage);
        RectTransform gemIcon = Rect(engine, "Icon", pill, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(84f, 84f));
        gemIcon.GameObject.AddComponent(new Image { Sprite = IconFactory.Draw(Icon.Gem, 128), RaycastTarget = false });
        Text coins = Label(engine, pill, "Count", new Vector2(50f, 0f), new Vector2(190f, 100f), "0", 64f, Ink);
        coins.GameObject.AddComponent<CountingText>();

        RectTransform titleRect = Rect(engine, "WheelTitle", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(900f, 120f));
        Text title = titleRect.GameObject.AddComponent(new Text { Value = WheelTitles[0], FontSize = 84f, Color = Color.White, OutlineWidth = 5f, OutlineColor = Ink, WordWrap = false });

        // the wheel arrows flank the wheel's title, above the characters rather than over them
        Button prev = RoundButton(engine, canvas, "ButtonPrev", new Vector2(0f, 1f), new Vector2(105f, -320f), 130f, Orange, Icon.ArrowLeft).GetComponent<Button>()!;
        Button next = RoundButton(engine, canvas, "ButtonNext", new Vector2(1f, 1f), new Vector2(-105f, -320f), 130f, Orange, Icon.ArrowRight).GetComponent<Button>()!;

        // Choose, unlock and videos share one position and size, and all three are built active,
        // so only one of them should be shown at a time. The amounts in the captions are starting
        // text only; no price is passed to the picker from here.
        GameObject choose = PillButton(engine, canvas, "ButtonChoose", new Vector2(0f, 400f), new Vector2(560f, 170f), Green, Icon.Play, "CHOOSE", null);
        GameObject unlock = PillButton(engine, canvas, "ButtonUnlockChar", new Vector2(0f, 400f), new Vector2(560f, 170f), Orange, Icon.Gem, "400", "UNLOCK");
        GameObject videos = PillButton(engine, canvas, "ButtonRVChar", new Vector2(0f, 400f), new Vector2(560f, 170f), Violet, Icon.Play, "0/3", "UNLOCK");
        // At 250 either side of the centre and 440 wide, the two lower buttons leave a gap of 60
        // between them.
        GameObject roulette = PillButton(engine, canvas, "ButtonRoulette", new Vector2(-250f, 175f), new Vector2(440f, 140f), Orange, Icon.Star, "200", "RANDOM");
        GameObject gemsVideo = PillButton(engine, canvas, "ButtonRewardedAd", new Vector2(250f, 175f), new Vector2(440f, 140f), Violet, Icon.Play, "+75", "GEMS");

        // Centred at 300 and 30 high, the bar fills 285 to 315. That lies above the lower row,
        // which ends at 245, and meets the bottom edge of the main button at 315.
        RectTransform progress = Rect(engine, "ProgressBar", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(600f, 30f));
        progress.GameObject.AddComponent(new Image { Sprite = UiSprites.RoundedRect(15f, Color.White).Sprite, Color = Orange, RaycastTarget = false });
        // Starts hidden; the picker holds the reference to it.
        progress.GameObject.SetActive(false);

        // The arguments are positional and several neighbours share the type GameObject, so
        // swapping two of them would still compile and bind the wrong buttons.
        return new Ui(canvas, back, coins, title, prev, next, choose, unlock, videos, roulette, gemsVideo, progress.GameObject);
    }

    /// <summary>A cover of the sky's colour over everything: it fades out as the scene opens and in as it is left.</summary>
    private static GameObject BuildFader(Engine engine, Transform canvas)
    {
        var go = new GameObject(engine, "Fader", canvas, isRect: true);
        RectTransform rt = go.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors on opposite corners, a zero size delta means exactly the parent's size,
        // so the cover follows any window shape.
        rt.SizeDelta = Vector2.Zero;
        // Must not catch presses: the cover stays over the canvas even when fully transparent and
        // would otherwise block the buttons.
        go.AddComponent(new Image { Color = SkyTop, RaycastTarget = false });
        // FadeOut is the default state, so the scene opens covered and clears in 0.4 seconds, with
        // alpha 0.5 at 0.2 seconds. FadeIn runs the other way in half the time and has to be
        // started by name.
        go.AddComponent(new Animator
        {
            Controller = new AnimatorController()
                .State("FadeOut", new AnimationClip("FadeOut", 0.4f).Alpha(string.Empty, t => 1f - t / 0.4f))
                .State("FadeIn", new AnimationClip("FadeIn", 0.2f).Alpha(string.Empty, t => t / 0.2f))
                .Default("FadeOut"),
        });
        return go;
    }

    private static GameObject RoundButton(Engine engine, Transform parent, string name, Vector2 anchor, Vector2 position, float size, Color fill, Icon icon)
    {
        RectTransform rt = Rect(engine, name, parent, anchor, position, new Vector2(size, size));
        rt.GameObject.AddComponent(new Image { Sprite = UiSprites.RoundButton((int)size, fill, shadow: 8f) });
        rt.GameObject.AddComponent(new Button());
        // The icon takes 56% of the button, 84 for a size of 150, and sits 4 units above the
        // centre. It ignores raycasts so that a press on it reaches the button.
        RectTransform iconRect = Rect(engine, "Icon", rt, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(size * 0.56f, size * 0.56f));
        iconRect.GameObject.AddComponent(new Image { Sprite = IconFactory.Draw(icon, 128), RaycastTarget = false });
        return rt.GameObject;
    }

    /// <summary>A rounded button: its first child the icon's image, its first text the value (count, price, reward), then a small caption.</summary>
    private static GameObject PillButton(Engine engine, Transform parent, string name, Vector2 position, Vector2 size, Color fill, Icon icon, string value, string? caption)
    {
        RectTransform rt = Rect(engine, name, parent, new Vector2(0.5f, 0f), position, size);
        Image image = rt.GameObject.AddComponent(new Image { Color = fill });
        UiSprites.RoundedPanel(size.Y / 2f, Color.White, shadow: 10f).ApplyTo(image);
        rt.GameObject.AddComponent(new Button());
        float iconSize = size.Y * 0.56f;
        // Created before the labels so that it stays the first child.
        RectTransform iconRect = Rect(engine, "Icon", rt, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.62f, 0f), new Vector2(iconSize, iconSize));
        iconRect.GameObject.AddComponent(new Image { Sprite = IconFactory.Draw(icon, 128), RaycastTarget = false });
        // The right edge of the icon measured from the button's left edge, which comes to 0.9 of
        // the height: 153 for a height of 170.
        float textLeft = size.Y * 0.62f + iconSize * 0.5f;
        float width = size.X - textLeft - 30f;
        // Labels are anchored at the button's centre, so the middle of the text area is converted
        // from a left-edge distance. For 560 by 170 the text is 560 - 153 - 30 = 377 wide and the
        // shift is 153 + 188.5 - 280 = 61.5. A button no wider than 0.9 of its height plus 30
        // would leave no room for text.
        float shift = textLeft + width / 2f - size.X / 2f;
        if (caption == null)
        {
            Label(engine, rt, "Value", new Vector2(shift, 0f), new Vector2(width, size.Y), value, size.Y * 0.4f, Color.White);
        }
        else
        {
            // the caption big enough to read on a phone-sized window, the value under it
            Label(engine, rt, "Value", new Vector2(shift, -size.Y * 0.14f), new Vector2(width, size.Y * 0.5f), value, size.Y * 0.36f, Color.White);
            // Added after the value, which keeps the value as the button's first text.
            Text small = Label(engine, rt, "Caption", new Vector2(shift, size.Y * 0.24f), new Vector2(width, size.Y * 0.32f), caption, size.Y * 0.25f, Color.White);
            small.Color = Color.White.WithAlpha(0.9f);
        }

        return rt.GameObject;
    }

    /// <summary>
    /// Places text relative to the centre of its parent. It takes no raycasts, so a label never
    /// steals a press from the button beneath it.
    /// </summary>
    private static Text Label(Engine engine, Transform parent, string name, Vector2 position, Vector2 size, string value, float fontSize, Color color)
    {
        RectTransform rt = Rect(engine, name, parent, new Vector2(0.5f, 0.5f), position, size);
        return rt.GameObject.AddComponent(new Text { Value = value, FontSize = fontSize, Color = color, WordWrap = false, RaycastTarget = false });
    }

    /// <summary>
    /// Creates a rect with both anchors at one point, so it does not stretch and size is its real
    /// size. The centred pivot makes position the offset from that anchor point to the element's
    /// centre: anchor (1, 1) with (-190, -130) and a width of 300 leaves 40 units to the right
    /// edge.
    /// </summary>
    private static RectTransform Rect(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(engine, name, parent, isRect: true);
        // Relies on isRect: true above, which is what gives the object a RectTransform.
        RectTransform rt = go.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
