/*
 * Builds the free gift feature in code and ties it to the menu. Build makes the gift's own scene
 * first, then the button on the start screen, then the manager and overlay components on the
 * camera object, and last the panel, whose buttons call the overlay. The parts know each other
 * only through fields and events set here, so each must exist before the step that hands it on.
 * The gift scene, panel, counter and reward text all start inactive. Drawing is split by layer:
 * the gift camera draws the gift layer alone, and the main camera leaves it out.
 */
using System.Globalization;
using System.Numerics;
using Frostpeak.Content.Interface;
using Frostpeak.Content.Sprites;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Progression;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Content.Progression;

/// <summary>
/// The gameplay scene's progression pieces, added beside the menu: the gift button on the start
/// screen with its countdown, the gift overlay (the gift box in a little scene of its own, drawn by
/// its own camera on the layer "gift", the gem counter, and the panel with collect, double and close),
/// and the label of available characters under the character button.
/// </summary>
public static class GiftSetup
{
    /// <summary>Far below the mountain, where the main camera never looks.</summary>
    public static readonly Vector3 GiftScenePosition = new(0f, -500f, 0f);

    public const string GiftVeilName = "Gift Veil";
    public const float GiftVeilAlpha = 0.5f;

    private static readonly Color Ribbon = Color.FromHex("#FFC23D");
    private static readonly Color Box = Color.FromHex("#E63946");
    private static readonly Color BoxDark = Color.FromHex("#B3202F");
    private static readonly Color Gem = Color.FromHex("#3DE0C8");
    private static readonly Color Violet = Color.FromHex("#8A5CF6");

    /// <summary>Adds the gift schedule, the overlay and the character button's label to the gameplay scene's menu.</summary>
    public static GiftOverlay Build(Engine engine, GameObject cameraObject, UIManager ui)
    {
        // The hook is set before the first button is made, so the gift button and the panel's
        // buttons report presses and releases to the menu as well.
        var kit = new UiKit(engine)
        {
            OnButtonMade = b =>
            {
                b.Pressed += ui.OnButtonDown;
                b.Released += ui.OnButtonUp;
            },
        };

        // Made first because the overlay keeps a reference to it and BuildPanel fills in its
        // counter fields.
        GiftScene scene = BuildGiftScene(engine);
        ui.giftScene = scene.GameObject;

        // May be null when the start screen has no such button; the manager is then given null,
        // and the label is replaced by a warning in the log.
        GameObject? characters = FindButton(ui.panelStart, "Characters");
        GameObject giftButton = BuildGiftButton(kit, ui);
        GiftManager manager = cameraObject.AddComponent(new GiftManager { buttonGift = giftButton, characterButton = characters });
        GiftOverlay overlay = cameraObject.AddComponent(new GiftOverlay { ui = ui, giftScene = scene, giftManager = manager });
        // The object returned by BuildGiftButton is the button's own, so the component is there.
        // Subscribing has to wait until the overlay exists.
        giftButton.GetComponent<Button>()!.Clicked += overlay.OnGift;
        BuildPanel(engine, kit, ui, overlay, scene);

        if (characters != null)
        {
            AddCharacterLabel(kit, characters);
        }
        else
        {
            engine.Log.Warning("gameplay menu: no character button on the start screen; no character count shown");
        }

        return overlay;
    }

    private static GameObject? FindButton(GameObject? panel, string name)
    {
        if (panel == null)
        {
            return null;
        }

        // Inactive buttons are searched too, so one that is hidden while the menu is being built
        // is still found. The match is on the object's exact name, and the first one wins.
        return panel.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.GameObject.Name == name)?.GameObject;
    }

    // ---- the start screen ----

    private static GameObject BuildGiftButton(UiKit kit, UIManager ui)
    {
        // beside the start panel rather than in it: the panel's rise-in animation owns its buttons'
        // positions and presses, and the gift button's presses follow the gift's schedule instead
        Transform parent = ui.panelStart?.Transform.Parent ?? throw new InvalidOperationException("the gameplay menu has no start panel");
        Sprite giftIcon = kit.Icons.Get(Icon.Gift, 128);
        Button button = kit.RoundButton("Gift", parent, new Vector2(1f, 1f), new Vector2(-140f, -330f), MenuStyle.SmallButton, giftIcon);
        // Both discs have the same size and shadow, so switching between available and waiting
        // changes the colour but not the outline.
        button.GameObject.AddComponent(new ButtonAvailSwitcher
        {
            activeSprite = kit.Sprite("gift on", () => UiSprites.RoundButton(140, MenuStyle.Orange, shadow: 7f)),
            passiveSprite = kit.Sprite("gift off", () => UiSprites.RoundButton(140, MenuStyle.Navy, shadow: 7f)),
        });
        // Anchored to the middle of the button's bottom edge and moved 34 down, so the countdown
        // hangs beneath it. The text starts empty, and without wrapping it stays on one line.
        RectTransform countdown = kit.Rect("Countdown", button.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(210f, 56f));
        kit.Label(countdown, string.Empty, 40f, Color.White, outline: 4f).WordWrap = false;
        button.GameObject.AddComponent(new Animator { Controller = Shake() });
        return button.GameObject;
    }

    private static void AddCharacterLabel(UiKit kit, GameObject characters)
    {
        // An animator already on the button is kept, because a second one could drive the same
        // transform against it.
        if (characters.GetComponent<Animator>() == null)
        {
            characters.AddComponent(new Animator { Controller = Shake() });
        }

        RectTransform label = kit.Rect("Available", characters.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(200f, 56f));
        Text text = kit.Label(label, string.Empty, 42f, Color.White, outline: 4f);
        text.WordWrap = false;
        characters.AddComponent(new CharacterButton { label = text });
    }

    /// <summary>A wobble about the middle, fired by "shake", then still again.</summary>
    private static AnimatorController Shake()
    {
        // Also used in the fade of the wobble, so the swing reaches zero just as the clip ends.
        const float length = 0.9f;
        // Swings four times a second, starting near 14 degrees and fading in a straight line:
        // halfway, at 0.45 seconds, the limit is down to 7.
        var clip = new AnimationClip("shake", length)
            .LocalRotation(string.Empty, t => new Vector3(0f, 0f, 14f * MathF.Sin(t * MathF.Tau * 4f) * (1f - t / length)))
            .LocalScale(string.Empty, t =>
            {
                // Half a sine wave over the first 0.3 seconds: the size rises to 1.12 at 0.15, is
                // back to 1 at 0.3, and the clamp holds it there.
                float k = 1f + 0.12f * MathF.Sin(Math.Clamp(t / 0.3f, 0f, 1f) * MathF.PI);
                return new Vector3(k, k, 1f);
            });
        // Writes the resting rotation and scale outright, so nothing of the wobble is left over.
        var still = new AnimationClip("still", 0.1f).LocalRotation(string.Empty, _ => Vector3.Zero).LocalScale(string.Empty, _ => Vector3.One);
        return new AnimatorController().State("still", still).State("shake", clip, next: "still").Trigger("shake", "shake").Default("still");
    }

    // ---- the overlay's panel ----

    private static void BuildPanel(Engine engine, UiKit kit, UIManager ui, GiftOverlay overlay, GiftScene scene)
    {
        var canvasObject = new GameObject(engine, "Gift Canvas", isRect: true);
        // The positions and sizes below are in units of a 1080 by 1920 portrait screen, and 0.5
        // gives width and height equal weight when they are scaled to the real one.
        canvasObject.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 0.5f });
        canvasObject.AddComponent<Interface.PortraitFit>();
        canvasObject.AddComponent(new Canvas { SortOrder = 20 });

        // Holds only the title and the card. The reward text and the counter hang from the canvas
        // instead, so they can be shown while this panel is hidden.
        RectTransform panel = kit.Fill("Panel Gift", canvasObject.Transform);
        RectTransform title = kit.Rect("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(900f, 130f));
        kit.Label(title, "FREE GIFT", 104f, Color.White, outline: 8f);

        RectTransform card = kit.Rect("Card", panel, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(860f, 420f));
        kit.Card(card);
        Button collect = kit.PillButton("Collect", card, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(620f, 150f), "COLLECT  +" + GiftOverlay.giftAmount.ToString(CultureInfo.InvariantCulture), MenuStyle.Orange, kit.Icons.Get(Icon.Gem, 128));
        // Passes the same constant the label prints, so the amount shown and the amount handed
        // over cannot drift apart.
        collect.Clicked += () => overlay.OnCollectGift(GiftOverlay.giftAmount);
        Button doubled = kit.PillButton("Double", card, new Vector2(0.5f, 0.5f), new Vector2(0f, -95f), new Vector2(620f, 130f), "×2  =  " + GiftOverlay.doubledGiftAmount.ToString(CultureInfo.InvariantCulture), Violet, kit.Icons.Get(Icon.Play, 128));
        // The handler receives no amount, so doubledGiftAmount is used here for the label alone.
        doubled.Clicked += overlay.OnRewardedAdGift;
        Button close = kit.RoundButton("Close", card, new Vector2(1f, 1f), new Vector2(-20f, -20f), 120f, kit.MenuIcons.Get(MenuIcon.Close, 128), MenuStyle.Navy);
        close.Clicked += overlay.OnCloseGift;

        // the reward and the gift scene's counter stay bright while the panel dims
        RectTransform reward = kit.Rect("Gift Reward", canvasObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 480f), new Vector2(600f, 170f));
        Text rewardText = kit.Label(reward, "+75", 150f, MenuStyle.Gold, outline: 9f);
        rewardText.WordWrap = false;
        reward.GameObject.SetActive(false);

        // the gift scene's own gem counter, in the top-right corner the gems fly to
        RectTransform counter = kit.Fill("Gift Counter", canvasObject.Transform);
        // The pill sits in a full-screen parent, and that parent is what gets switched on and off;
        // the pill itself is pinned to the top-right corner.
        RectTransform pill = kit.Rect("Gift Gems", counter, new Vector2(1f, 1f), new Vector2(-175f, -110f), new Vector2(290f, 112f));
        // opaque: it lies over the start screen's own counter, whose number would show through
        kit.Card(pill, MenuStyle.ModalCard, radius: 56f, shadow: 12f);
        RectTransform gemIcon = kit.Rect("Gem Icon", pill, new Vector2(0f, 0.5f), new Vector2(62f, 2f), new Vector2(92f, 92f));
        kit.Icon(gemIcon, kit.Icons.Get(Icon.Gem, 128));
        // Pivot and text alignment are both on the right, so a longer number grows to the left and
        // its right edge stays put.
        RectTransform gemsRect = kit.Rect("Gems Text", pill, new Vector2(1f, 0.5f), new Vector2(-30f, 2f), new Vector2(170f, 90f), pivot: new Vector2(1f, 0.5f));
        kit.Label(gemsRect, "0", 64f, MenuStyle.Navy, TextAnchor.MiddleRight).WordWrap = false;
        // The animator is on the number alone, so a shake leaves the pill and the gem icon still.
        gemsRect.GameObject.AddComponent(new Animator { Controller = Shake() });
        scene.gemsText = gemsRect.GameObject;
        scene.counterRoot = counter.GameObject;
        counter.GameObject.SetActive(false);

        // The menu receives its references before the panel is hidden. Both buttons lie under the
        // panel and vanish with it, while the reward text is switched separately.
        ui.panelGift = panel.GameObject;
        ui.buttonGift2x = doubled.GameObject;
        ui.buttonCloseGift = close.GameObject;
        ui.giftRewardText = reward.GameObject;
        panel.GameObject.SetActive(false);
    }

    // ---- the gift's own scene ----

    private static GiftScene BuildGiftScene(Engine engine)
    {
        int layer = engine.Layers.Define(GiftScene.GiftLayer);
        if (Camera.Main(engine) is Camera main)
        {
            // Clears this layer's single bit and keeps the others: for layer 8 the bit is 256.
            // Without this the main camera would be allowed to draw the gift as well.
            main.CullingMask &= ~(1 << layer);
        }

        var root = new GameObject(engine, "Gift Scene") { Layer = layer };
        root.Transform.Position = GiftScenePosition;
        // Switching off the root hides the camera, light and box together, so activating this one
        // object brings up the whole scene.
        root.SetActive(false);

        var camObject = new GameObject(engine, "Gift Camera", root.Transform) { Layer = layer };
        camObject.Transform.LocalPosition = new Vector3(0f, 3.8f, -10f);
        // Looks down by about 24 degrees. At the box's depth the line of sight passes at about
        // -0.7, below the box's foot, so the box appears above the middle of the view, away from
        // the card at the bottom.
        camObject.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, -3.6f, 8f), Vector3.UnitY);
        // Depth 5 draws this camera after those of lower depth. Clearing only depth keeps the
        // mountain's picture as the background, yet stops its nearer surfaces from hiding the
        // gift.
        Camera cam = camObject.AddComponent(new Camera { FieldOfView = 40f, Depth = 5f, CullingMask = 1 << layer, Clear = CameraClear.DepthOnly, Near = 0.3f, Far = 60f });
        camObject.AddComponent(new PostEffect { intensity = 0f, Enabled = false });
        AddVeil(engine, camObject, layer);

        var glow = new GameObject(engine, "Gift Light", root.Transform) { Layer = layer };
        glow.Transform.LocalPosition = new Vector3(-1.5f, 2.5f, -3f);
        // The range of 9 is tiny next to the 500 units down to this scene, so the light does not
        // reach the mountain.
        glow.AddComponent(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.92f, 0.75f), Intensity = 1.4f, Range = 9f });

        GameObject gift = BuildGiftBox(engine, root, layer);
        // The gem is passed as a function, so none is built here; it is made only if the scene
        // calls for it.
        return root.AddComponent(new GiftScene { cam = cam, gift = gift, fallbackGem = e => PlainGem(e) });
    }

    /// <summary>
    /// The dark veil of the overlay, as for the menu's other cards: the gift camera draws over the
    /// mountain, so a see-through sheet across its whole view, behind the box and the flying gems,
    /// dims the mountain while the interface stays bright above it.
    /// </summary>
    private static void AddVeil(Engine engine, GameObject camObject, int layer)
    {
        var veil = new GameObject(engine, GiftVeilName, camObject.Transform) { Layer = layer };

        // 13 units out: behind the box (about 10.7) and the gems' corner (10), short of the fog
        veil.Transform.LocalPosition = new Vector3(0f, 0f, 13f);
        // At 13 units a 40 degree view is about 9.5 high, so a 60 by 60 sheet covers it even on
        // very wide screens.
        veil.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Quad(60f, 60f) });
        veil.AddComponent(new MeshRenderer { SharedMaterial = new Material(MenuStyle.Ink.WithAlpha(GiftVeilAlpha), ShaderKind.Transparent, "Gift veil") });
    }

    private static GameObject BuildGiftBox(Engine engine, GameObject root, int layer)
    {
        var gift = new GameObject(engine, "Gift", root.Transform) { Layer = layer };
        gift.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        // The turn and scale sit on the outer object, while the clips move only the child "Box".
        // Animating the outer object would overwrite both values.
        gift.Transform.LocalScale = new Vector3(0.8f);
        var body = new GameObject(engine, "Box", gift.Transform) { Layer = layer };
        // A height of 1.2 centred at 0.6 puts the base's underside at zero, the point the clips
        // scale it from.
        Part(engine, body, "base", PrimitiveMeshes.Box(new Vector3(1.5f, 1.2f, 1.5f)), Box, new Vector3(0f, 0.6f, 0f), layer);
        // Spans 1.16 to 1.48, so it sinks 0.04 into the base and leaves no gap, and it overhangs
        // by 0.08 on each side.
        Part(engine, body, "lid", PrimitiveMeshes.Box(new Vector3(1.66f, 0.32f, 1.66f)), BoxDark, new Vector3(0f, 1.32f, 0f), layer);
        // Slightly wider than the lid and reaching up to about 1.55, so the ribbon shows outside
        // both boxes instead of sharing their surfaces.
        Part(engine, body, "ribbonX", PrimitiveMeshes.Box(new Vector3(1.7f, 1.55f, 0.26f)), Ribbon, new Vector3(0f, 0.78f, 0f), layer, gloss: 0.6f);
        Part(engine, body, "ribbonZ", PrimitiveMeshes.Box(new Vector3(0.26f, 1.55f, 1.7f)), Ribbon, new Vector3(0f, 0.78f, 0f), layer, gloss: 0.6f);
        // The two loops are one squashed sphere mirrored: opposite offsets and opposite tilts of
        // 35 degrees.
        Part(engine, body, "bowL", PrimitiveMeshes.Sphere(0.3f, 1), Ribbon, new Vector3(-0.26f, 1.65f, 0f), layer, new Vector3(0f, 0f, 35f), new Vector3(1.3f, 0.6f, 0.6f));
        Part(engine, body, "bowR", PrimitiveMeshes.Sphere(0.3f, 1), Ribbon, new Vector3(0.26f, 1.65f, 0f), layer, new Vector3(0f, 0f, -35f), new Vector3(1.3f, 0.6f, 0.6f));
        Part(engine, body, "knot", PrimitiveMeshes.Sphere(0.14f, 1), Ribbon, new Vector3(0f, 1.6f, 0f), layer);
        gift.AddComponent(new Animator { Controller = GiftClips() });
        return gift;
    }

    /// <summary>"appear" pops the box in, "hit" squashes it with a hop, "disappear" shrinks it away, "default" sways it gently.</summary>
    private static AnimatorController GiftClips()
    {
        // Must match the name of the child made in BuildGiftBox, since the clips find their target
        // by this path.
        const string box = "Box";
        // Stretch and bob complete one wave in 2.4 seconds. The turn has twice that period, so
        // within one loop it goes from 0 to 6 degrees and back to 0, and the loop joins without a
        // jump.
        var idle = new AnimationClip("default", 2.4f, loop: true)
            .LocalScale(box, t => new Vector3(1f + 0.02f * MathF.Sin(t * MathF.Tau / 2.4f), 1f - 0.02f * MathF.Sin(t * MathF.Tau / 2.4f), 1f))
            .LocalPosition(box, t => new Vector3(0f, 0.05f * MathF.Sin(t * MathF.Tau / 2.4f), 0f))
            .LocalRotation(box, t => new Vector3(0f, 6f * MathF.Sin(t * MathF.Tau / 4.8f), 0f));
        var appear = new AnimationClip("appear", 0.5f)
            .LocalScale(box, t =>
            {
                float u = Math.Clamp(t / 0.5f, 0f, 1f);
                // OutBack runs past full size and then settles at 1, which gives the pop;
                // meanwhile the box turns from -90 degrees to 0.
                float k = Platform.Tweens.Easing.Evaluate(Platform.Tweens.Ease.OutBack, u);
                return new Vector3(k);
            })
            .LocalPosition(box, _ => Vector3.Zero)
            .LocalRotation(box, t => new Vector3(0f, -90f * (1f - Math.Clamp(t / 0.5f, 0f, 1f)), 0f));
        var hit = new AnimationClip("hit", 0.12f)
            .LocalScale(box, t =>
            {
                // Rises from 0 to 1 and returns within 0.12 seconds. At the peak the box is 1.12
                // wide, 0.84 tall and 0.18 up, and it ends in its resting pose.
                float s = MathF.Sin(Math.Clamp(t / 0.12f, 0f, 1f) * MathF.PI);
                return new Vector3(1f + 0.12f * s, 1f - 0.16f * s, 1f + 0.12f * s);
            })
            .LocalPosition(box, t => new Vector3(0f, 0.18f * MathF.Sin(Math.Clamp(t / 0.12f, 0f, 1f) * MathF.PI), 0f))
            .LocalRotation(box, _ => Vector3.Zero);
        // The lower limit of zero keeps the scale from turning negative, which would flip the box
        // inside out, should the time run past 0.4.
        var disappear = new AnimationClip("disappear", 0.4f)
            .LocalScale(box, t => new Vector3(MathF.Max(0f, 1f - t / 0.4f)))
            .LocalPosition(box, t => new Vector3(0f, 0.6f * (t / 0.4f), 0f))
            .LocalRotation(box, t => new Vector3(0f, 180f * (t / 0.4f), 0f));
        // "appear" and "hit" fall back to "default", but "disappear" names no next state, so the
        // box stays shrunk until another state is started. Each clip sets scale, position and
        // rotation, so none inherits a leftover pose from the one before.
        return new AnimatorController()
            .State("default", idle)
            .State("appear", appear, next: "default")
            .State("hit", hit, next: "default")
            .State("disappear", disappear)
            .Default("default");
    }

    /// <summary>
    /// The stretch is on the inner stone, so the outer object keeps an even scale and can be
    /// resized or turned without distorting the gem.
    /// </summary>
    private static GameObject PlainGem(Engine engine)
    {
        var gem = new GameObject(engine, GiftScene.GemTemplate);
        var stone = new GameObject(engine, "stone", gem.Transform);
        stone.Transform.LocalScale = new Vector3(1f, 1.4f, 1f);
        stone.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Sphere(0.22f, 0) });
        Material material = Material.Lit(Gem, gloss: 0.95f);
        // A glow of 35% of its own colour keeps the gem visible where little light falls on it.
        material.EmissionColor = Gem * 0.35f;
        stone.AddComponent(new MeshRenderer { SharedMaterial = material });
        return gem;
    }

    /// <summary>
    /// The layer is passed in and set on each part, because the gift camera draws nothing outside
    /// it. Leaving out euler or scale keeps the transform's defaults.
    /// </summary>
    private static void Part(Engine engine, GameObject parent, string name, Mesh mesh, Color color, Vector3 at, int layer, Vector3? euler = null, Vector3? scale = null, float gloss = 0.25f)
    {
        var go = new GameObject(engine, name, parent.Transform) { Layer = layer };
        go.Transform.LocalPosition = at;
        if (euler is Vector3 e)
        {
            go.Transform.LocalEulerAngles = e;
        }

        if (scale is Vector3 s)
        {
            go.Transform.LocalScale = s;
        }

        go.AddComponent(new MeshFilter { SharedMesh = mesh });
        go.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(color, gloss) });
    }
}
