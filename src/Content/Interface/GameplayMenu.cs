/*
 * Builds the gameplay scene's menu in code and wires it to the UIManager that runs it. BuildFor is
 * the entry for a scene with a LevelManager: it calls Build, then swaps the run's own display for
 * the new pieces. Build adds the controller, makes the canvas, and calls one private builder per
 * screen. The builders share the UiKit, the controller and the canvas, and pass results on by
 * filling the controller's fields, so their order matters where one reads what another stored.
 * Modal screens are restacked at the end.
 */
using System.Numerics;
using Frostpeak.Content.Sprites;
using Frostpeak.Game.Challenge;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Run;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Content.Interface;

/// <summary>
/// The gameplay scene's whole interface: the in-run display (score, level bar, gems, pause), the word
/// panel, the start screen, game over, level complete, settings, the rating question and the consent
/// popup, laid out on a 1080×1920 canvas, with the menu controller on the camera's object holding
/// every piece. The run writes its numbers into the score and gem texts made here.
/// </summary>
public static class GameplayMenu
{
    public const string CanvasName = "Menu Canvas";

    /// <summary>The question asked before the settings' reset empties the store.</summary>
    public const string ResetConfirmName = "Reset Confirm";

    /// <summary>
    /// These are anchor points as fractions of the parent rectangle, with y running upwards, so an
    /// offset from Top or TopLeft needs a negative y to move into the screen and one from Bottom a
    /// positive y. Top also serves once as a pivot, for the settings card.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// Side of the square tutor hand, in canvas units. It also enters the hint line's offset, where
    /// half of it gives the hand's bottom edge.
    /// </summary>
    private const float HandSize = 160f;

    /// <summary>The word panel's place during a run: below the score and the level bar with its badge.</summary>
    private const float WordPanelRunY = -420f;
    // the start screen's middle row stands above the climber's start, so the climber and the course's
    // start flag are seen between it and the bottom row instead of behind the play button
    private const float PlayRow = 950f;
    /// <summary>
    /// Height of the hint line above the canvas bottom: 950 + 180 = 1130. It is tied to PlayRow so
    /// that moving the play button takes the hint along.
    /// </summary>
    private const float HintHeight = PlayRow + 180f;
    /// <summary>
    /// Works out to (180, 855), measured from the middle of the canvas bottom: 180 right of the
    /// play button's centre and 95 below it. BuildTutorHand subtracts this position again to place
    /// the hint, so both follow a change made here.
    /// </summary>
    private static readonly Vector2 HandPosition = new(180f, PlayRow - 95f);

    /// <summary>
    /// The menu for the gameplay scene's run controller: built on its object, it takes over the run's
    /// plain display (score, gems, level bar) and its start: the run starts from the start screen's
    /// button instead of the first press.
    /// </summary>
    public static UIManager BuildFor(Engine engine, LevelManager level)
    {
        // Build has to run first, because the lines below copy references out of the controller's
        // fields, which are filled only there.
        UIManager ui = Build(engine, level.GameObject, new LevelManagerRunControl(level));
        // The run's old display is destroyed while the level's fields still point at it. Once the
        // assignments below have run, those fields name the new texts and bar, and destroying
        // through them would remove the new menu's pieces instead.
        engine.Destroy(level.scoreText?.GameObject);
        // Here the text's parent is destroyed rather than the text itself, so whatever else hangs
        // under that parent goes too.
        engine.Destroy(level.gemsText?.Transform.Parent?.GameObject);
        engine.Destroy((level.progressBar as Component)?.GameObject);
        engine.Destroy(level.startButton);
        // The controller keeps GameObjects while the level keeps components, hence the
        // GetComponent calls. From here the run writes its score, gems and progress straight into
        // the objects made by BuildHud.
        level.scoreText = ui.scoreText?.GetComponent<Text>();
        level.gemsText = ui.gemsText?.GetComponent<Text>();
        level.progressBar = ui.progressBar?.GetComponent<ProgressBar>();
        // The old button was destroyed above, so the reference is dropped as well. With
        // startOnFirstPress off, a stray press no longer begins the run; the start goes through
        // the Play button's OnStartGame.
        level.startButton = null;
        level.startOnFirstPress = false;
        // Looked up by name under the start panel, so the string must match the one BuildStart
        // gives that button. After a rename on one side only, the lookup would no longer find it.
        level.buttonChooseChar = ui.panelStart?.Transform.Find("Characters")?.GameObject;
        return ui;
    }

    /// <summary>Builds the interface and adds the menu controller to <paramref name="cameraObject"/>.</summary>
    public static UIManager Build(Engine engine, GameObject cameraObject, IRunControl? run)
    {
        // The controller is made before any interface piece, since the kit's hook and every
        // builder subscribe its methods or fill its fields.
        UIManager ui = cameraObject.AddComponent<UIManager>();
        cameraObject.AddComponent<Game.Kelp.LevelEndPromo>();
        ui.run = run;
        // The hook is given to the kit at construction, before the first button exists. It
        // connects a button's press and release to the controller, on top of the Clicked handler
        // that the builders attach themselves; a kit created without it would leave those two
        // events unconnected.
        var kit = new UiKit(engine)
        {
            OnButtonMade = b =>
            {
                b.Pressed += ui.OnButtonDown;
                b.Released += ui.OnButtonUp;
            },
        };

        var canvasObject = new GameObject(engine, CanvasName, isRect: true);
        // Positions and sizes throughout this class are in units of this 1080 by 1920 reference,
        // not in screen pixels. Changing the resolution would shift the balance of all the numbers
        // below.
        canvasObject.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 0.5f });
        canvasObject.AddComponent<PortraitFit>();
        canvasObject.AddComponent(new Canvas { SortOrder = 10 });
        Transform canvas = canvasObject.Transform;

        // BuildHud comes before BuildWordPanel because the word panel takes its gem counter from
        // ui.gemsText. BuildEnd must likewise have set ui.panelEnd before the records card reads
        // it further down. A builder moved ahead of its source would pick up null without any
        // error, as the reads are null-tolerant.
        BuildHud(kit, ui, canvas);
        BuildWordPanel(kit, ui, canvas);
        BuildLogo(kit, ui, canvas);
        BuildStart(kit, ui, canvas);
        BuildTutorHand(kit, ui, canvas);
        BuildEnd(kit, ui, canvas);
        BuildComplete(kit, ui, canvas);
        BuildSettings(kit, ui, canvas);
        BuildRating(kit, ui, canvas);
        BuildConsent(kit, ui, canvas);
        RecordsPanel records = RecordsCard.Build(kit, cameraObject, canvas);
        if (ui.panelEnd != null)
        {
            // the card would cut the game-over panel's row of small buttons in half
            records.hideWhileShown.Add(ui.panelEnd);
        }

        RectTransform best = kit.Rect("Best Text", canvas, Top, new Vector2(0f, -300f), new Vector2(900f, 90f));
        kit.Label(best, string.Empty, 64f, Color.White, outline: 5f);
        ui.bestText = best.GameObject;
        best.GameObject.SetActive(false);

        // the gift button, its overlay and the character count belong to the progression
        Progression.GiftSetup.Build(engine, cameraObject, ui);

        // what stands over the other screens is drawn last, so its veil dims everything under it,
        // also what was added to the canvas after it (the gift button, the best text)
        foreach (GameObject? modal in new[] { ui.panelSettings, records.panel, ui.popup?.GameObject, ui.GDPRPopup, canvas.Find(ResetConfirmName)?.GameObject })
        {
            // Each call moves one screen to the end of the canvas children, so the array's order
            // is the final stacking: settings lowest, then records, rating, consent, and the reset
            // question on top. The consent popup and the reset question open from the settings and
            // must therefore come after them. The reset question is found by name because no
            // controller field holds it, and missing entries are skipped.
            modal?.Transform.SetAsLastSibling();
        }

        return ui;
    }

    /// <summary>
    /// Makes the score, level bar, gem counter and settings button directly on the canvas, so they
    /// do not belong to any one screen's panel. The score, gems and settings button start visible;
    /// the level bar starts hidden.
    /// </summary>
    private static void BuildHud(UiKit kit, UIManager ui, Transform canvas)
    {
        // wide enough for four digits, narrow enough to stay clear of the pause button and the gems
        RectTransform score = kit.Rect("Score", canvas, Top, new Vector2(0f, -150f), new Vector2(440f, 160f));
        Text scoreText = kit.Label(score, "0", 150f, Color.White, outline: 8f);
        scoreText.WordWrap = false;
        scoreText.ShadowOffset = new Vector2(0f, -6f);
        // The Animator sits on the object stored in ui.scoreText, so code holding that object can
        // reach both the text and its punch. The gem number below is arranged the same way with a
        // slightly stronger peak.
        score.GameObject.AddComponent(new Animator { Controller = Punch(1.25f) });
        ui.scoreText = score.GameObject;

        // the level bar: a pale track, the orange fill from the left, the best mark, the level badge
        RectTransform bar = kit.Rect("Progress Bar", canvas, Top, new Vector2(30f, -290f), new Vector2(560f, 40f));
        kit.Card(bar, Color.White.WithAlpha(0.55f), radius: 20f, shadow: 6f);
        // The fill starts with zero width and has both anchor and pivot on the bar's left edge, so
        // widening it extends it to the right while the left end stays put. With a centred pivot
        // it would grow both ways.
        RectTransform fill = kit.Rect("Bar", bar, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 40f), pivot: new Vector2(0f, 0.5f));
        kit.Card(fill, MenuStyle.Orange, radius: 20f, shadow: 0f);
        RectTransform mark = kit.Rect("Best Mark", bar, Centre, new Vector2(0f, 34f), new Vector2(44f, 44f));
        kit.Icon(mark, kit.Sprite("best mark", () => MenuArt.BestMark(64)), MenuStyle.Navy);
        RectTransform badge = kit.Rect("Level Badge", bar, new Vector2(0f, 0.5f), new Vector2(-54f, 0f), new Vector2(96f, 96f));
        badge.GameObject.AddComponent(new Image { Sprite = kit.Sprite("badge", () => UiSprites.RoundButton(96, MenuStyle.Navy, shadow: 5f)), RaycastTarget = false });
        RectTransform levelText = kit.Rect("Level", badge, Centre, new Vector2(0f, 3f), new Vector2(96f, 70f));
        Text level = kit.Label(levelText, "1", 44f, Color.White);
        // The component gets the fill, the mark and the level number, and is set to zero progress
        // and zero best before the bar is hidden, so it holds no leftover layout values when first
        // shown.
        ProgressBar progress = bar.GameObject.AddComponent(new ProgressBar { bar = fill, bestMark = mark, text = level });
        progress.SetProgress(0f);
        progress.SetBest(0f);
        ui.progressBar = bar.GameObject;
        bar.GameObject.SetActive(false);

        // gems, top right: the pill is the counter's background, the number its text
        RectTransform pill = kit.Rect("Gems", canvas, TopRight, new Vector2(-175f, -110f), new Vector2(290f, 112f));
        kit.Card(pill, MenuStyle.Card, radius: 56f, shadow: 12f);
        RectTransform gemIcon = kit.Rect("Gem Icon", pill, new Vector2(0f, 0.5f), new Vector2(62f, 2f), new Vector2(92f, 92f));
        kit.Icon(gemIcon, kit.Icons.Get(Icon.Gem, 128));
        // the number sits in the middle of the room right of the gem, so a small count is not pushed to the far end
        RectTransform gemsRect = kit.Rect("Gems Text", pill, new Vector2(1f, 0.5f), new Vector2(-22f, 2f), new Vector2(160f, 90f), pivot: new Vector2(1f, 0.5f));
        kit.Label(gemsRect, "0", 64f, MenuStyle.Navy).WordWrap = false;
        gemsRect.GameObject.AddComponent(new Animator { Controller = Punch(1.3f) });
        ui.gemsText = gemsRect.GameObject;
        // The fade component looks for an Image on its own object, so it belongs on the pill that
        // carries the background. Its Start walks contents once to create the groups, so the icon
        // and number must be added now; an object added after Start would not fade. If the
        // background was built at alpha 0.8 and has dropped to 0.4, the contents get 0.5.
        pill.GameObject.AddComponent<FadeWithBackground>().contents.AddRange(new[] { gemIcon.GameObject, gemsRect.GameObject });

        Button settings = kit.RoundButton("Settings", canvas, TopLeft, new Vector2(115f, -110f), 150f, kit.Icons.Get(Icon.Gear, 128), MenuStyle.Navy);
        settings.Clicked += ui.OnSettings;
        // Relies on the kit making the icon the button's first child. The switcher goes on that
        // icon, not on the button, so the round background keeps its own sprite.
        GameObject icon = settings.Transform.GetChild(0)!.GameObject;
        // The gear is the passive sprite and the pause sign the active one, so Activate(false)
        // starts the button as settings. The same button and the same OnSettings handler serve
        // both looks.
        icon.AddComponent(new ButtonAvailSwitcher
        {
            passiveSprite = kit.Icons.Get(Icon.Gear, 128),
            activeSprite = kit.MenuIcons.Get(MenuIcon.Pause, 128),
        }).Activate(false);
        ui.buttonSettings = settings.GameObject;
    }

    /// <summary>
    /// Needs BuildHud to have run, since the gem counter is read from ui.gemsText. The panel is
    /// built at its place outside a run, y -245, and hidden once its components are attached.
    /// </summary>
    private static void BuildWordPanel(UiKit kit, UIManager ui, Transform canvas)
    {
        // under the gem pill, clear of it
        RectTransform panel = kit.Rect("Letter Challenge", canvas, Top, new Vector2(0f, -245f), new Vector2(600f, 150f));
        kit.Card(panel, MenuStyle.WordPanel, radius: 40f, shadow: 14f);
        RectTransform word = kit.Rect("Word", panel, new Vector2(0f, 0.5f), new Vector2(40f, 4f), new Vector2(340f, 110f), pivot: new Vector2(0f, 0.5f));
        Text faint = kit.Label(word, string.Empty, 80f, MenuStyle.FaintWord, TextAnchor.MiddleLeft);
        faint.WordWrap = false;
        // Zero anchor, zero offset and zero size, together with the AnchorMax set next, stretch
        // this rectangle over the whole word. The yellow text then lies exactly on the faint one.
        RectTransform found = kit.Rect("Found", word, Vector2.Zero, Vector2.Zero, Vector2.Zero, pivot: Vector2.Zero);
        found.AnchorMax = Vector2.One;
        // Font size, alignment and wrapping must stay equal to those of the faint text. Any
        // difference would move the found letters off the pale letters beneath them.
        Text yellow = kit.Label(found, string.Empty, 80f, MenuStyle.Gold, TextAnchor.MiddleLeft, outline: 3f);
        yellow.WordWrap = false;
        RectTransform reward = kit.Rect("Reward", panel, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(170f, 70f), pivot: new Vector2(1f, 0.5f));
        Text rewardText = kit.Label(reward, "+150", 52f, MenuStyle.Gem, TextAnchor.MiddleRight);
        RectTransform gem = kit.Rect("Gem", reward, new Vector2(0f, 0.5f), new Vector2(-10f, 0f), new Vector2(56f, 56f));
        kit.Icon(gem, kit.Icons.Get(Icon.Gem, 64));
        panel.GameObject.AddComponent(new LetterChallenge
        {
            transparentText = faint,
            yellowText = yellow,
            rewardText = rewardText,
            rewardRunner = ui,
            gemCounter = ui.gemsText?.GetComponent<Text>(),

            // no score to step aside: in a run the panel shows below it
        });
        // Gives the panel its second place: y -420 in a run against the -245 it is built with. It
        // takes the controller as well, as the place depends on the state of the menu.
        panel.GameObject.AddComponent(new RunPlacement { ui = ui, runPosition = new Vector2(0f, WordPanelRunY) });
        ui.letterChallenge = panel.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// The title and tagline are children of the emblem, so moving or hiding ui.logo takes all
    /// three along. They are anchored to its bottom edge with negative offsets and so hang beneath
    /// the picture.
    /// </summary>
    private static void BuildLogo(UiKit kit, UIManager ui, Transform canvas)
    {
        RectTransform logo = kit.Rect("Logo", canvas, Top, new Vector2(0f, -415f), new Vector2(340f, 182f));
        logo.GameObject.AddComponent(new Image { Sprite = kit.Sprite("emblem", () => MenuArt.Emblem(560, 300)), RaycastTarget = false });
        RectTransform title = kit.Rect("Title", logo, Bottom, new Vector2(0f, -100f), new Vector2(860f, 160f));
        Text text = kit.Label(title, "FROSTPEAK", 140f, Color.White, outline: 10f);
        text.ShadowOffset = new Vector2(0f, -8f);
        text.WordWrap = false;
        RectTransform tagline = kit.Rect("Tagline", logo, Bottom, new Vector2(0f, -215f), new Vector2(860f, 70f));
        kit.Label(tagline, "swing, bite the ice, climb higher", 46f, MenuStyle.Ice, outline: 4f).WordWrap = false;
        ui.logo = logo.GameObject;
    }

    /// <summary>
    /// Lays the start screen out in two rows measured from the bottom edge: play, characters and
    /// mode at PlayRow, and the level pick with its neighbours at 440. Unlike the end and complete
    /// panels it is left active, so it is what the player sees first.
    /// </summary>
    private static void BuildStart(UiKit kit, UIManager ui, Transform canvas)
    {
        RectTransform panel = kit.Fill("Panel Start", canvas);
        Button play = kit.RoundButton("Play", panel, Bottom, new Vector2(0f, PlayRow), MenuStyle.BigButton, kit.Icons.Get(Icon.Play, 256));
        play.Clicked += ui.OnStartGame;

        Button character = kit.RoundButton("Characters", panel, Bottom, new Vector2(-330f, PlayRow), MenuStyle.Button, kit.MenuIcons.Get(MenuIcon.Person, 128), MenuStyle.Navy);
        character.Clicked += ui.GoToSelector;

        Button mode = kit.RoundButton("Mode", panel, Bottom, new Vector2(330f, PlayRow), MenuStyle.Button, kit.MenuIcons.Get(MenuIcon.Flag, 128), MenuStyle.Navy);
        mode.Clicked += ui.OnSwitchMode;
        mode.Transform.GetChild(0)!.GameObject.AddComponent(new ButtonAvailSwitcher
        {
            activeSprite = kit.MenuIcons.Get(MenuIcon.Flag, 128),
            passiveSprite = kit.MenuIcons.Get(MenuIcon.Infinity, 128),
        });
        RectTransform modeLabel = kit.Rect("Mode Label", mode.Transform, Bottom, new Vector2(0f, -40f), new Vector2(190f, 50f));
        // The label is created empty and carries a ModeCaption beside its text, so no mode name is
        // written here.
        kit.Label(modeLabel, string.Empty, 38f, Color.White, outline: 3f).GameObject.AddComponent<ModeCaption>();
        ui.buttonMode = mode.GameObject;

        // the level pick: a white pill with the number field and a go button
        RectTransform pick = kit.Rect("Level Pick", panel, Bottom, new Vector2(0f, 440f), new Vector2(420f, 124f));
        kit.Card(pick, MenuStyle.Card, radius: 62f, shadow: 12f);
        RectTransform caption = kit.Rect("Caption", pick, new Vector2(0f, 0.5f), new Vector2(40f, 2f), new Vector2(130f, 60f), pivot: new Vector2(0f, 0.5f));
        kit.Label(caption, "Level", 40f, MenuStyle.Navy, TextAnchor.MiddleLeft);
        RectTransform field = kit.Rect("Input", pick, new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(120f, 90f), pivot: new Vector2(0f, 0.5f));
        field.GameObject.AddComponent(new Image { Sprite = kit.Sprite("field", () => UiSprites.RoundedRect(24f, Color.White).Sprite), Color = MenuStyle.Navy.WithAlpha(0.12f) });
        RectTransform fieldText = kit.Fill("Text", field);
        Text typed = kit.Label(fieldText, string.Empty, 52f, MenuStyle.Navy);
        TextInput input = field.GameObject.AddComponent(new TextInput { CharacterLimit = 3, ContentType = TextContentType.IntegerNumber });
        input.TextComponent = typed;
        // Prefills the field with the level in the store. The invariant culture keeps the digits
        // and sign the same on every device, whatever its language settings.
        input.Value = ui.Engine.Store.GetInt(Game.Shell.PrefKeys.Level).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Button go = kit.RoundButton("Go", pick, new Vector2(1f, 0.5f), new Vector2(-62f, 0f), 100f, kit.Icons.Get(Icon.ArrowRight, 128));
        // The button and the field's own submit take the same path. Both hand over the whole pill
        // rather than the typed value, so the number is read from the field under it; the string
        // that Submitted delivers is ignored.
        go.Clicked += () => ui.SetLevel(pick.GameObject);
        input.Submitted += _ => ui.SetLevel(pick.GameObject);

        Button leaderboard = kit.RoundButton("Leaderboard", panel, Bottom, new Vector2(-330f, 440f), MenuStyle.SmallButton, kit.MenuIcons.Get(MenuIcon.Leaderboard, 128), MenuStyle.Navy);
        leaderboard.Clicked += ui.OnLeaderboard;

        Button insta = SocialButton(kit, panel, "Instagram", kit.MenuIcons.Get(MenuIcon.Camera, 128), Color.FromHex("#D6337A"));
        insta.Clicked += ui.OnInstagram;
        ui.buttonInsta = insta.GameObject;
        Button facebook = SocialButton(kit, panel, "Facebook", kit.MenuIcons.Get(MenuIcon.Thumb, 128), Color.FromHex("#3B63B8"));
        facebook.Clicked += ui.OnFacebook;
        ui.buttonFacebook = facebook.GameObject;

        panel.GameObject.AddComponent<ButtonsAnimator>();
        ui.panelStart = panel.GameObject;
        
        // the promotion card sits under the bottom row, clear of it
        Kelp.CrossPromoSquare.Build(ui.Engine, panel, lift: 80f);
    }

    /// <summary>
    /// Makes a small round button with a "+50" tag on its upper right corner. The position is
    /// fixed, so the two buttons made with it share one spot to the right of the level pick and
    /// would cover each other if shown together; the caller stores each in its own controller field
    /// so they can be shown separately.
    /// </summary>
    private static Button SocialButton(UiKit kit, Transform panel, string name, Sprite icon, Color fill)
    {
        Button button = kit.RoundButton(name, panel, Bottom, new Vector2(330f, 440f), MenuStyle.SmallButton, icon, fill);
        RectTransform tag = kit.Rect("Reward", button.Transform, new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(100f, 50f));
        kit.Card(tag, MenuStyle.Gem, radius: 27f, shadow: 6f);
        RectTransform tagText = kit.Fill("Text", tag);
        kit.Label(tagText, "+50", 34f, Color.White);
        return button;
    }

    /// <summary>
    /// The hand object is a still frame with two children: "Press", which is animated and holds the
    /// shadow and palm, and the hint line, which is not. Showing or hiding ui.tutorHand switches
    /// both at once.
    /// </summary>
    private static void BuildTutorHand(UiKit kit, UIManager ui, Transform canvas)
    {
        // the fingertip points at the play button's right rim; the palm stays in the gap between the
        // play button, the mode button's caption and the level pick below
        RectTransform hand = kit.Rect("Tutor Hand", canvas, Bottom, HandPosition, new Vector2(HandSize, HandSize));

        // only the hand presses; the hint line stands still between the tagline and the play button
        RectTransform press = kit.Fill("Press", hand);
        // Made before the palm so that it is drawn beneath it. It is 10 units larger and shifted
        // by (6, -8), which leaves a dark rim showing around the white hand.
        RectTransform shadow = kit.Rect("Shadow", press, Centre, new Vector2(6f, -8f), new Vector2(HandSize + 10f, HandSize + 10f));

        // a navy shadow under the white hand, so it reads over snow and ice alike
        kit.Icon(shadow, kit.MenuIcons.Get(MenuIcon.Hand, 256), MenuStyle.Ink.WithAlpha(0.55f));
        RectTransform palm = kit.Rect("Palm", press, Centre, Vector2.Zero, new Vector2(HandSize, HandSize));
        kit.Icon(palm, kit.MenuIcons.Get(MenuIcon.Hand, 256));
        // The hint is a child of the hand but is placed in canvas terms. The x of -180 cancels the
        // hand's own offset and centres the line. The hand's bottom edge is at 855 - 80 = 775, so
        // reaching height 1130 takes an offset of 1130 - 775 = 355.
        RectTransform hint = kit.Rect("Hint", hand, Bottom, new Vector2(-HandPosition.X, HintHeight - (HandPosition.Y - HandSize * 0.5f)), new Vector2(800f, 60f));
        kit.Label(hint, "hold to aim, release to strike", 44f, Color.White, outline: 4f);
        var clip = new AnimationClip("press", 1.4f, loop: true)
            .LocalScale(string.Empty, t =>
            {
                // Half a sine wave over the first 0.5 s shrinks the hand to 0.88 at 0.25 s and
                // returns it to 1. It then rests for the remaining 0.9 s of the loop, so the
                // presses read as separate taps.
                float k = t < 0.5f ? 1f - 0.12f * MathF.Sin(t / 0.5f * MathF.PI) : 1f;
                return new Vector3(k, k, 1f);
            });
        // "press" is the default state, so the loop needs no trigger.
        press.GameObject.AddComponent(new Animator { Controller = new AnimatorController().State("press", clip).Default("press") });
        ui.tutorHand = hand.GameObject;
        hand.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the game-over screen, hidden until the controller shows it. Restart and Home look
    /// different but both call GoToStart.
    /// </summary>
    private static void BuildEnd(UiKit kit, UIManager ui, Transform canvas)
    {
        RectTransform panel = kit.Fill("GameOverPanel", canvas);
        RectTransform heading = kit.Rect("Heading", panel, Centre, new Vector2(0f, 300f), new Vector2(900f, 130f));
        kit.Label(heading, "Game over", 110f, Color.White, outline: 8f);

        Button restart = kit.RoundButton("Restart", panel, Centre, new Vector2(0f, 40f), MenuStyle.BigButton, kit.Icons.Get(Icon.Restart, 256));
        restart.Clicked += ui.GoToStart;
        // The restartButtons list is shared with BuildComplete, so the controller can treat the
        // ways back to the start on both panels as one group. A new button of that kind has to be
        // added to it too.
        ui.restartButtons.Add(restart.GameObject);

        Button video = kit.PillButton("Rewarded Ad", panel, Centre, new Vector2(0f, -230f), new Vector2(470f, 130f), "+75", MenuStyle.Gem, kit.MenuIcons.Get(MenuIcon.Film, 128));
        video.Clicked += ui.OnRewardedAd;
        AddGemAfterLabel(kit, video.Transform);
        // Both end screens have a pill named "Rewarded Ad" with the same handler. This one goes
        // into buttonRewardedAd and the level-complete one into buttonRewardedAdLevelMode, so each
        // can be reached without a search by name.
        ui.buttonRewardedAd = video.GameObject;

        Button share = kit.RoundButton("Share", panel, Centre, new Vector2(-230f, -450f), MenuStyle.SmallButton, kit.MenuIcons.Get(MenuIcon.Share, 128), MenuStyle.Navy);
        share.Clicked += ui.OnShare;
        Button home = kit.RoundButton("Home", panel, Centre, new Vector2(0f, -450f), MenuStyle.SmallButton, kit.Icons.Get(Icon.Home, 128), MenuStyle.Navy);
        home.Clicked += ui.GoToStart;
        ui.restartButtons.Add(home.GameObject);
        Button trophy = kit.RoundButton("Achievements", panel, Centre, new Vector2(230f, -450f), MenuStyle.SmallButton, kit.MenuIcons.Get(MenuIcon.Trophy, 128), MenuStyle.Navy);
        trophy.Clicked += ui.OnAchievements;

        panel.GameObject.AddComponent<ButtonsAnimator>();
        ui.panelEnd = panel.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// The level-complete counterpart of BuildEnd: it shares the OnRewardedAd handler and the
    /// restartButtons list, and its panel also starts hidden.
    /// </summary>
    private static void BuildComplete(UiKit kit, UIManager ui, Transform canvas)
    {
        RectTransform panel = kit.Fill("Panel Complete", canvas);

        // the first child carries the level's name
        RectTransform level = kit.Rect("Level Text", panel, Centre, new Vector2(0f, 420f), new Vector2(900f, 150f));
        kit.Label(level, "Level 1", 130f, Color.White, outline: 9f);
        RectTransform done = kit.Rect("Complete", panel, Centre, new Vector2(0f, 300f), new Vector2(900f, 90f));
        kit.Label(done, "complete!", 72f, MenuStyle.Gold, outline: 6f);
        for (int i = 0; i < 3; i++)
        {
            // For i = 0, 1, 2 the stars stand at x = -190, 0 and 190. The middle one is 30 units
            // higher and 190 wide against 150 for the others.
            float x = (i - 1) * 190f;
            float y = i == 1 ? 150f : 120f;
            RectTransform star = kit.Rect("Star", panel, Centre, new Vector2(x, y), new Vector2(i == 1 ? 190f : 150f, i == 1 ? 190f : 150f));
            kit.Icon(star, kit.Icons.Get(Icon.Star, 256), MenuStyle.Gold);
            // Gives 12, 0 and -12 degrees, so the outer stars tilt as mirror images and the middle
            // one stands straight.
            star.LocalEulerAngles = new Vector3(0f, 0f, (1 - i) * 12f);
        }

        Button next = kit.RoundButton("Next", panel, Centre, new Vector2(0f, -120f), MenuStyle.BigButton, kit.Icons.Get(Icon.Play, 256));
        // Next uses the same GoToStart as the restart buttons; nothing here picks the following
        // level.
        next.Clicked += ui.GoToStart;
        ui.restartButtons.Add(next.GameObject);
        Button video = kit.PillButton("Rewarded Ad", panel, Centre, new Vector2(0f, -400f), new Vector2(470f, 130f), "+75", MenuStyle.Gem, kit.MenuIcons.Get(MenuIcon.Film, 128));
        video.Clicked += ui.OnRewardedAd;
        AddGemAfterLabel(kit, video.Transform);
        ui.buttonRewardedAdLevelMode = video.GameObject;

        ui.panelComplete = panel.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the settings as a veil with a card on it, plus the separate reset question. The rows
    /// are made without positions and handed to a StackedRows at the end, which lays them out.
    /// </summary>
    private static void BuildSettings(UiKit kit, UIManager ui, Transform canvas)
    {
        RectTransform root = kit.Fill("Panel Settings", canvas);
        kit.Veil(kit.Fill("Veil", root), 0.5f);

        // the card hangs from its top edge and grows down to fit the rows that are shown
        RectTransform card = kit.Rect("Card", root, Centre, new Vector2(0f, 600f), new Vector2(860f, 1000f), pivot: Top);
        kit.Card(card, MenuStyle.ModalCard);
        card.GameObject.AddComponent<Popup>();
        RectTransform title = kit.Rect("Title", card, Top, new Vector2(0f, -100f), new Vector2(700f, 100f));
        kit.Label(title, "Settings", 84f, MenuStyle.Navy);
        Button close = kit.RoundButton("Close", card, TopRight, new Vector2(-30f, -30f), 130f, kit.MenuIcons.Get(MenuIcon.Close, 128), MenuStyle.Danger);
        close.Clicked += ui.OnCloseSettings;

        // ToggleRow gives back two things with different uses: the button for the click handler
        // and controller field, and the whole row, with its label, for the stack.
        Button mute = ToggleRow(kit, card, "Sound", kit.Icons.Get(Icon.Speaker, 128), kit.Icons.Get(Icon.SpeakerOff, 128), out RectTransform soundRow);
        mute.Clicked += ui.OnMute;
        ui.buttonMute = mute.GameObject;
        Button vibro = ToggleRow(kit, card, "Vibration", kit.Icons.Get(Icon.Vibration, 128), kit.MenuIcons.Get(MenuIcon.VibrationOff, 128), out RectTransform vibroRow);
        vibro.Clicked += ui.OnVibro;
        ui.buttonVibro = vibro.GameObject;

        var pillSize = new Vector2(600f, 120f);
        // The zero offset here and on the pills below is only a starting value, as the stack
        // places them. To move a row, change the stack's order or spacing instead.
        Button rate = kit.PillButton("Rate", card, Top, Vector2.Zero, pillSize, "Rate us", MenuStyle.Orange, kit.Icons.Get(Icon.Star, 128));
        rate.Clicked += ui.OnRate;
        Button consent = kit.PillButton("Consent", card, Top, Vector2.Zero, pillSize, "Data consent", MenuStyle.Navy, kit.MenuIcons.Get(MenuIcon.Shield, 128));
        // The popup is looked up at the moment of the click. BuildConsent runs after this method,
        // so the field is still null here and a reference taken now would stay null.
        consent.Clicked += () => ui.GDPRPopup?.SetActive(true);
        ui.buttonGDPR = consent.GameObject;
        Button reset = kit.PillButton("Reset", card, Top, Vector2.Zero, pillSize, "Reset progress", MenuStyle.Danger, kit.MenuIcons.Get(MenuIcon.Trash, 128));

        // one stray tap would wipe every gem, character and level: the reset asks first
        GameObject confirm = BuildResetConfirm(kit, ui, canvas);
        // This button only opens the question. The store reset itself hangs on the "Confirm Reset"
        // button inside it.
        reset.Clicked += () => confirm.SetActive(true);

        RectTransform policyRect = kit.Rect("Policy", card, Bottom, new Vector2(0f, 60f), new Vector2(500f, 70f));
        // The bare label acts as the button, with no image behind it, so the text itself has to
        // accept presses. The consent popup's policy link works the same way.
        kit.Label(policyRect, "Privacy policy", 40f, MenuStyle.Navy.WithAlpha(0.8f)).RaycastTarget = true;
        Button policy = kit.MakeButton(policyRect.GameObject);
        policy.Clicked += ui.OnPolicy;

        var stack = card.GameObject.AddComponent(new StackedRows { top = 190f, gap = 30f, footer = 150f });
        // The order of this list is the order of the rows down the card. A new settings row must
        // be added here, or it stays at its zero offset under the title. The casts hold because
        // these buttons are built on rectangles; on a plain Transform they would throw.
        stack.rows.AddRange(new[] { soundRow, vibroRow, (RectTransform)rate.Transform, (RectTransform)consent.Transform, (RectTransform)reset.Transform });

        ui.panelSettings = root.GameObject;
        root.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a row with the label on the left and a round button on the right, which starts with
    /// the "on" sprite. The switcher sits on the button's first child, the icon, and gets both
    /// sprites so that the state can be shown later. The row starts at zero offset, for the
    /// caller's stack to place.
    /// </summary>
    private static Button ToggleRow(UiKit kit, RectTransform card, string label, Sprite on, Sprite off, out RectTransform row)
    {
        row = kit.Rect(label + " Row", card, Top, Vector2.Zero, new Vector2(640f, 150f));
        RectTransform text = kit.Rect("Label", row, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(400f, 90f), pivot: new Vector2(0f, 0.5f));
        kit.Label(text, label, 62f, MenuStyle.Navy, TextAnchor.MiddleLeft);
        Button button = kit.RoundButton(label, row, new Vector2(1f, 0.5f), new Vector2(-80f, 0f), 150f, on);
        button.Transform.GetChild(0)!.GameObject.AddComponent(new ButtonAvailSwitcher { activeSprite = on, passiveSprite = off });
        return button;
    }

    /// <summary>
    /// Builds the rating question in its first step, with "Yes!" and "Not now" showing. The second
    /// step reuses the same card: the controller holds all three buttons and the popup with its
    /// text.
    /// </summary>
    private static void BuildRating(UiKit kit, UIManager ui, Transform canvas)
    {
        // the question stands alone over a veiled game
        RectTransform root = kit.Fill("Rating", canvas);
        kit.Veil(kit.Fill("Veil", root), 0.6f);
        // between the game-over heading and the row of small buttons under it
        RectTransform card = kit.Rect("Card", root, Centre, new Vector2(0f, -70f), new Vector2(860f, 620f));
        kit.Card(card, MenuStyle.ModalCard);
        RectTransform stars = kit.Rect("Stars", card, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(420f, 140f));
        for (int i = 0; i < 5; i++)
        {
            // For i = 0 to 4, x runs -168, -84, 0, 84, 168 and y runs -20, -10, 0, -10, -20, which
            // sets the stars in a shallow arch. They are 96 wide at steps of 84, so neighbours
            // overlap by 12.
            RectTransform star = kit.Rect("Star", stars, Centre, new Vector2((i - 2) * 84f, MathF.Abs(i - 2) * -10f), new Vector2(96f, 96f));
            kit.Icon(star, kit.Icons.Get(Icon.Star, 128), MenuStyle.Gold);
        }

        RectTransform question = kit.Rect("Question", card, Centre, new Vector2(0f, 30f), new Vector2(740f, 190f));
        Text text = kit.Label(question, UIManager.AskLikeText, 72f, MenuStyle.Navy);
        Button yes = kit.PillButton("Yes", card, Centre, new Vector2(160f, -170f), new Vector2(330f, 130f), "Yes!", MenuStyle.Orange);
        yes.Clicked += ui.RateButtonOnClickYes;
        // Has the same place and size as "Yes!" and starts hidden, so swapping the two looks like
        // one button changing its words. If one is moved or resized, the other must follow.
        Button yesOk = kit.PillButton("Yes Rate", card, Centre, new Vector2(160f, -170f), new Vector2(330f, 130f), "Rate", MenuStyle.Orange, kit.Icons.Get(Icon.Star, 128));
        yesOk.Clicked += ui.RateButtonOnClickYesOk;
        yesOk.GameObject.SetActive(false);
        Button no = kit.PillButton("No", card, Centre, new Vector2(-180f, -170f), new Vector2(290f, 130f), "Not now", Color.FromHex("#DCE6F0"), textColor: MenuStyle.Navy);
        no.Clicked += ui.RateButtonOnClickNo;

        // This Popup sits on the root, not on the card as in the settings and consent screens.
        // Build restacks the object that ui.popup belongs to, so the veil and card move to the
        // front together; on the card, the component would leave the veil behind.
        ui.popup = root.GameObject.AddComponent(new Popup { buttonYes = yes, buttonNo = no, text = text });
        ui.ButtonRateYes = yes.GameObject;
        ui.ButtonRateYesOk = yesOk.GameObject;
        ui.ButtonRateNo = no.GameObject;
        root.GameObject.SetActive(false);
    }

    /// <summary>The question before the store reset: keep (the default, on the left) or reset for good.</summary>
    private static GameObject BuildResetConfirm(UiKit kit, UIManager ui, Transform canvas)
    {
        // The root must be a direct child of the canvas under this exact name, because Build finds
        // it that way when it restacks the modal screens.
        RectTransform root = kit.Fill(ResetConfirmName, canvas);
        kit.Veil(kit.Fill("Veil", root), 0.6f);
        RectTransform card = kit.Rect("Card", root, Centre, new Vector2(0f, 0f), new Vector2(860f, 600f));
        kit.Card(card, MenuStyle.ModalCard);
        card.GameObject.AddComponent<Popup>();
        RectTransform title = kit.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(760f, 90f));
        kit.Label(title, "Reset progress?", 64f, MenuStyle.Navy);
        RectTransform body = kit.Rect("Body", card, Centre, new Vector2(0f, 30f), new Vector2(720f, 180f));
        Text bodyText = kit.Label(body, "Your gems, characters, levels and records will be gone for good.", 44f, MenuStyle.Ink.WithAlpha(0.85f), bold: false);
        bodyText.LineSpacing = 1.3f;
        Button keep = kit.PillButton("Keep", card, new Vector2(0.5f, 0f), new Vector2(-195f, 120f), new Vector2(340f, 120f), "Keep", MenuStyle.Navy);
        // Keeping the progress just hides the question; the settings stay open beneath it and
        // nothing is written.
        keep.Clicked += () => root.GameObject.SetActive(false);
        Button wipe = kit.PillButton("Confirm Reset", card, new Vector2(0.5f, 0f), new Vector2(195f, 120f), new Vector2(340f, 120f), "Reset", MenuStyle.Danger, kit.MenuIcons.Get(MenuIcon.Trash, 128));
        wipe.Clicked += ui.OnResetStore;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// Builds the consent popup, hidden at first. It is stored in ui.GDPRPopup, which the settings'
    /// consent button reads when clicked, so the same popup serves both the controller and the
    /// settings.
    /// </summary>
    private static void BuildConsent(UiKit kit, UIManager ui, Transform canvas)
    {
        RectTransform root = kit.Fill("GDPR Popup", canvas);
        kit.Veil(kit.Fill("Veil", root), 0.6f);

        // the card covers the start screen's middle row with its captions and ends just above the
        // bottom row, which stays whole under the veil
        RectTransform card = kit.Rect("Card", root, Centre, new Vector2(0f, 10f), new Vector2(920f, 900f));
        kit.Card(card, MenuStyle.ModalCard);
        card.GameObject.AddComponent<Popup>();
        RectTransform shield = kit.Rect("Shield", card, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(150f, 150f));
        shield.GameObject.AddComponent(new Image { Sprite = kit.Sprite("badge navy 150", () => UiSprites.RoundButton(150, MenuStyle.Navy, shadow: 6f)), RaycastTarget = false });
        kit.Icon(kit.Rect("Icon", shield, Centre, new Vector2(0f, 4f), new Vector2(90f, 90f)), kit.MenuIcons.Get(MenuIcon.Shield, 128));
        RectTransform title = kit.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(760f, 90f));
        kit.Label(title, "Your data, your choice", 64f, MenuStyle.Navy);
        RectTransform body = kit.Rect("Body", card, Centre, new Vector2(0f, -10f), new Vector2(740f, 250f));
        Text bodyText = kit.Label(body, "We use your data to show ads that fit you and to make the game better. Do you agree?", 44f, MenuStyle.Ink.WithAlpha(0.85f), bold: false);
        bodyText.LineSpacing = 1.3f;
        Button agree = kit.PillButton("Agree", card, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(520f, 130f), "I agree", MenuStyle.Orange, kit.MenuIcons.Get(MenuIcon.Check, 128));
        agree.Clicked += ui.OnGDPRConsent;
        RectTransform policyRect = kit.Rect("Policy", card, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(500f, 70f));
        kit.Label(policyRect, "Privacy policy", 40f, MenuStyle.Navy.WithAlpha(0.8f)).RaycastTarget = true;
        Button policy = kit.MakeButton(policyRect.GameObject);
        policy.Clicked += ui.OnPolicy;
        ui.GDPRPopup = root.GameObject;
        root.GameObject.SetActive(false);
    }

    /// <summary>
    /// Puts a gem at the right end of a reward pill, after its "+75". It is a child of the button,
    /// so it is hidden and scaled along with it.
    /// </summary>
    private static void AddGemAfterLabel(UiKit kit, Transform pill)
    {
        RectTransform gem = kit.Rect("Gem", pill, new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(76f, 76f));
        kit.Icon(gem, kit.Icons.Get(Icon.Gem, 128));
    }

    /// <summary>A quick swell and settle, fired by the trigger "shake" (the score and the gem counter).</summary>
    private static AnimatorController Punch(float peak)
    {
        var clip = new AnimationClip("shake", 0.28f).LocalScale(string.Empty, t =>
        {
            // Half a sine wave takes the scale from 1 to the peak and back: with a peak of 1.25 it
            // is 1.25 at 0.14 s and 1 again at 0.28 s. The clamp matters at the end, since a time
            // past the clip's length would make the sine negative and shrink the text below its
            // normal size.
            float k = 1f + (peak - 1f) * MathF.Sin(Math.Clamp(t / 0.28f, 0f, 1f) * MathF.PI);
            return new Vector3(k, k, 1f);
        });
        // No default state is set, unlike the tutor hand's controller, so the swell waits for its
        // trigger. Callers must use the exact name "shake".
        return new AnimatorController().State("shake", clip).Trigger("shake", "shake");
    }
}
