/*
 * Starts a menu scene, drives it to a chosen moment and measures where its pieces stand on the
 * canvas: which keep apart, which a card covers and which are drawn later. The tests preset store
 * keys, call UIManager handlers and step the host so that fades and moves can finish before
 * anything is measured. Find looks a piece up by object name, and Shape turns its rectangle into a
 * box or circle with overlap and cover checks. StartScreen gathers the start screen's pieces for
 * the tests that compare against them. A Shape keeps the rectangle read when it was built, so it
 * must be built after the steps that move its object.
 */
using System.Numerics;
using Frostpeak.Content.Interface;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Content.Tests.Interface;

/// <summary>
/// The gameplay interface's layout on the 1080×1920 canvas: what a player sees must not collide, and a
/// card that stands over a screen covers it.
/// </summary>
public sealed class GameplayMenuLayoutTests
{
    /// <summary>
    /// Stores the consent answer so that the consent card does not open over what is measured.
    /// TutorialFinished stays unset, so a scene started with this alone still shows the tutorial
    /// hand.
    /// </summary>
    private static void FirstStartAgreed(IPersistentStore store)
    {
        store.SetInt(PrefKeys.AgreedGdpr, 1);
        store.SetBool(PrefKeys.ConfigInitialized, true);
    }

    /// <summary>The margin a card's sprite keeps around its body for a shadow of 18 units.</summary>
    private const float ShadowMargin = 26f;

    // the phone's shape, a desktop window made square, a landscape one
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(960, 960)]
    [InlineData(1600, 900)]
    public void No_two_pieces_of_the_start_screen_overlap(int width, int height)
    {
        // a first start: the hand and its hint line are up
        using MenuScene scene = MenuScene.Start(FirstStartAgreed);
        // The size changes once the scene is already up, so the steps that follow also give the
        // canvas time to lay itself out for the new shape.
        Screen.Of(scene.Engine).Set(width, height);
        scene.Host.StepSeconds(1.5);
        // The hand, its finger and its hint are among the pieces compared, so the check only means
        // something while the hand is really showing.
        Assert.True(scene.Ui.tutorHand!.ActiveSelf);

        Assert.Empty(Collisions(StartScreen(scene)));
    }

    /// <summary>Every pair of pieces that overlap, leaving out a piece and what it holds (a badge on its button).</summary>
    private static List<string> Collisions(List<Shape> pieces)
    {
        var collisions = new List<string>();
        for (int i = 0; i < pieces.Count; i++)
        {
            // Starting at i + 1 compares a pair once and never a piece with itself: four pieces
            // give six comparisons.
            for (int j = i + 1; j < pieces.Count; j++)
            {
                // Relation goes by the owner's transform, not by the name. Hand and Finger share
                // one owner and are therefore never reported against each other, while Title and
                // Tagline, both held by the logo, are still compared unless one holds the other.
                if (!Related(pieces[i].Owner, pieces[j].Owner) && pieces[i].Overlaps(pieces[j]))
                {
                    collisions.Add($"{pieces[i]} × {pieces[j]}");
                }
            }
        }

        return collisions;
    }

    /// <summary>
    /// Measures the level mode display 3.5 seconds into a run, when the score, the gem counter and
    /// the progress bar stand together at their run places.
    /// </summary>
    [Fact]
    public void No_two_pieces_of_the_run_display_overlap()
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            FirstStartAgreed(store);
            store.SetBool(PrefKeys.TutorialFinished, true);
            // Level mode brings up the progress bar, which the assertion after the start relies
            // on.
            store.SetBool(PrefKeys.LevelMode, true);
        });
        UIManager ui = scene.Ui;
        ui.OnStartGame();
        scene.Host.StepSeconds(3.5);
        Assert.True(ui.progressBar!.ActiveInHierarchy);
        // The mark for the best is one of the pieces below, so the bar is given a best of 0.9
        // before anything is measured.
        ui.progressBar.GetComponent<ProgressBar>()!.SetBest(0.9f);

        // The score's parent serves as the root of the search, so Settings and the gem pieces must
        // sit somewhere below it, at any depth.
        GameObject canvas = ui.scoreText!.Transform.Parent!.GameObject;
        // The badge and the best mark are looked up under the progress bar. That makes them
        // related to it, so Collisions lets them lie on the bar but not on the score or the gems.
        var pieces = new List<Shape>
        {
            Shape.Round(Find(canvas, "Settings")),
            Shape.Of((RectTransform)ui.scoreText.Transform),
            Shape.Of(Find(canvas, "Gems")),
            Shape.Of(Find(canvas, "Gem Icon")),
            Shape.Of((RectTransform)ui.gemsText!.Transform),
            Shape.Of((RectTransform)ui.progressBar.Transform),
            Shape.Round(Find(ui.progressBar, "Level Badge")),
            Shape.Of(Find(ui.progressBar, "Best Mark")),
        };

        Assert.Empty(Collisions(pieces));
    }

    /// <summary>
    /// Follows the word panel through its two places: the start screen's, then the run's, then the
    /// start screen's again after a reload. The panel is hidden when the run begins, so the test
    /// switches it on itself to measure it.
    /// </summary>
    [Fact]
    public void A_word_shown_during_a_run_stands_below_the_score_and_the_level_bar_and_back_under_the_gems_at_the_start()
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            FirstStartAgreed(store);
            store.SetBool(PrefKeys.TutorialFinished, true);
            store.SetBool(PrefKeys.LevelMode, true);
        });
        UIManager ui = scene.Ui;
        GameObject word = ui.letterChallenge!;
        Assert.True(word.ActiveSelf, "the day's word is not on the start screen");
        // Kept for the last assertion, which compares the place after the reload with this one.
        Rect atStart = word.RectTransform!.CanvasRect;

        ui.OnStartGame();
        scene.Host.StepSeconds(3.5);
        Assert.False(word.ActiveSelf);

        // a taken letter flies to the panel before it shows: it already stands in its run place
        Rect hidden = word.RectTransform.CanvasRect;
        word.SetActive(true);
        // One step lets the layout run with the panel active. If the panel only moved on being
        // shown, its rectangle would now differ from the hidden one.
        scene.Host.Step();
        Assert.Equal(hidden, word.RectTransform.CanvasRect);

        GameObject canvas = ui.scoreText!.Transform.Parent!.GameObject;
        Shape panel = Shape.Of(word.RectTransform);
        // Only the panel is compared with these pieces; whether they overlap one another is
        // checked by the test of the run display.
        foreach (Shape piece in new[]
        {
            Shape.Of((RectTransform)ui.scoreText.Transform),
            Shape.Of((RectTransform)ui.progressBar!.Transform),
            Shape.Round(Find(ui.progressBar, "Level Badge")),
            Shape.Of(Find(canvas, "Gems")),
            Shape.Round(Find(canvas, "Settings")),
        })
        {
            Assert.False(panel.Overlaps(piece), $"the word panel {panel} covers {piece} in the run");
        }

        // the score it stands clear of stays in view while the word shows
        Assert.True(ui.scoreText.ActiveSelf);
        // Plays the panel's own letter display for a second, to catch it hiding the score or
        // fading its text while it runs.
        word.GetComponent<Frostpeak.Game.Challenge.LetterChallenge>()!.ShowUnlockLetter("Sand", 1, 0);
        scene.Host.StepSeconds(1);
        Assert.True(ui.scoreText.ActiveSelf);
        Assert.Equal(1f, ui.scoreText.GetComponent<Text>()!.Color.A, 2);

        ui.GoToStart();
        scene.StepUntilReloaded();
        // The panel is read through scene.Ui again, because the local ui and word were taken
        // before the reload.
        Assert.Equal(atStart, scene.Ui.letterChallenge!.RectTransform!.CanvasRect);
    }

    /// <summary>
    /// Starts with nothing preset, so the consent card opens by itself. Pieces in the middle must
    /// vanish behind it completely and the others must stay clear of it, so that no piece is cut by
    /// the card's edge.
    /// </summary>
    [Fact]
    public void The_consent_card_covers_the_middle_of_the_start_screen_and_leaves_the_bottom_row_whole()
    {
        using MenuScene scene = MenuScene.Start();
        scene.Host.StepSeconds(1);
        Assert.True(scene.Ui.GDPRPopup!.ActiveSelf);
        // the white body of the card, inside the margin its sprite keeps for the soft shadow
        Shape card = Shape.Inset(Find(scene.Ui.GDPRPopup, "Card"), ShadowMargin);
        // The key is the object's name, and ToDictionary throws on a duplicate, so the names of
        // the pieces in StartScreen have to stay unique.
        Dictionary<string, Shape> start = StartScreen(scene).ToDictionary(p => p.Name);

        foreach (string covered in new[] { "Play", "Characters", "Mode", "Available", "Mode Label", "Title", "Tagline", "Hint", "Hand" })
        {
            // Covers compares bounding boxes, so for a round button such as Play the corners
            // around the circle must lie under the card too.
            Assert.True(card.Covers(start[covered]), $"the consent card leaves part of {start[covered]} out");
        }

        foreach (string clear in new[] { "Level Pick", "Leaderboard", "Instagram", "Reward", "Gems", "Settings", "Letter Challenge", "Gift" })
        {
            Assert.False(card.Overlaps(start[clear]), $"the consent card's edge cuts {start[clear]}");
        }
    }

    /// <summary>
    /// Opens the rating card over the game-over panel and checks both sides: the panel's heading
    /// and small buttons stay clear of the card, and the card's own contents stay inside its body.
    /// </summary>
    [Fact]
    public void The_rating_question_stands_between_the_game_over_heading_and_the_small_buttons()
    {
        using MenuScene scene = MenuScene.Start(FirstStartAgreed);
        UIManager ui = scene.Ui;
        ui.OnStartGame();
        scene.Host.StepSeconds(1);
        scene.Run.Die(5);
        // The prompt is opened directly, so the test does not depend on whether this score would
        // have asked for a rating.
        ui.AskToRate();
        scene.Host.StepSeconds(1.5);

        Shape card = Shape.Inset(Find(ui.popup!.GameObject, "Card"), ShadowMargin);
        foreach (string name in new[] { "Heading", "Share", "Home", "Achievements" })
        {
            RectTransform piece = Find(ui.panelEnd!, name);
            // The heading is measured as a box, the other three as circles. A card edge may
            // therefore pass through the empty corner of a button's box without failing.
            Shape shape = name == "Heading" ? Shape.Of(piece) : Shape.Round(piece);
            Assert.False(card.Overlaps(shape), $"the rating card cuts {shape}");
        }

        foreach (string name in new[] { "Stars", "Question", "Yes", "No" })
        {
            Shape inside = Shape.Of(Find(ui.popup.GameObject, name));
            Assert.True(card.Covers(inside), $"{inside} pokes out of the rating card");
        }
    }

    /// <summary>
    /// Looks at the gem counter in the middle of the fade that leaves the scene, where a number or
    /// icon that did not follow its background would show.
    /// </summary>
    [Fact]
    public void The_gem_counter_fades_whole_with_its_background_as_the_scene_is_left()
    {
        using MenuScene scene = MenuScene.Start(FirstStartAgreed);
        UIManager ui = scene.Ui;
        Image background = ui.gemsText!.Transform.Parent!.GameObject.GetComponent<Image>()!;
        Text count = ui.gemsText.GetComponent<Text>()!;
        Assert.Equal(1f, count.DrawColor.A);

        ui.GoToStart();
        scene.Host.StepSeconds(0.7);

        // the number and the gem are as far through the fade as the pill (against its own 92 %)
        Assert.InRange(background.Color.A, 0.05f, 0.95f);
        // Dividing by the background's full opacity gives the progress of the fade. A background
        // at 0.46 is half gone, since 0.46 / 0.92 = 0.5, so the number must be drawn at 0.5.
        Assert.Equal(background.Color.A / 0.92f, count.DrawColor.A, 2);
        Image gem = Find(background.GameObject, "Gem Icon").GameObject.GetComponent<Image>()!;
        Assert.Equal(count.DrawColor.A, gem.DrawColor.A, 3);
    }

    /// <summary>
    /// The records card opens over the start screen, and its edge must not cut the pieces that stay
    /// visible around it.
    /// </summary>
    [Fact]
    public void The_records_card_leaves_the_bottom_row_and_the_gift_button_whole()
    {
        using MenuScene scene = MenuScene.Start(FirstStartAgreed);
        scene.Ui.OnLeaderboard();
        scene.Host.StepSeconds(1);
        GameObject records = Find(scene.Ui.panelStart!.Transform.Parent!.GameObject, "Records").GameObject;
        Assert.True(records.ActiveInHierarchy);
        Shape card = Shape.Inset(Find(records, "Card"), ShadowMargin);
        // The close button is checked apart from the card, so one that reaches beyond the card's
        // body is caught as well.
        Shape close = Shape.Round(Find(records, "Close"));
        Dictionary<string, Shape> start = StartScreen(scene).ToDictionary(p => p.Name);

        foreach (string clear in new[] { "Level Pick", "Leaderboard", "Instagram", "Reward", "Gems", "Gift" })
        {
            Assert.False(card.Overlaps(start[clear]), $"the records card's edge cuts {start[clear]}");
            Assert.False(close.Overlaps(start[clear]), $"the records card's close button sits on {start[clear]}");
        }
    }

    /// <summary>
    /// A name added here needs its own arm in the switch and its own opening branch below. Without
    /// them it falls to the default arm and is looked up as the rating popup, which nothing opens.
    /// </summary>
    public static TheoryData<string> Modals => new() { "consent", "settings", "rating", "records", "reset" };

    /// <summary>
    /// Opens one card at a time and reads the draw list, where a later entry is painted over an
    /// earlier one. Whatever belongs to the same canvas but not to the card must come before the
    /// card's veil.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modals))]
    public void A_card_over_the_screen_is_opaque_and_its_veil_is_drawn_after_everything_under_it(string which)
    {
        using MenuScene scene = MenuScene.Start(which == "consent" ? null : FirstStartAgreed);
        UIManager ui = scene.Ui;
        GameObject modal = which switch
        {
            "consent" => ui.GDPRPopup!,
            "settings" => ui.panelSettings!,
            "records" => Find(ui.panelStart!.Transform.Parent!.GameObject, "Records").GameObject,
            "reset" => Find(ui.panelStart!.Transform.Parent!.GameObject, GameplayMenu.ResetConfirmName).GameObject,
            _ => ui.popup!.GameObject,
        };
        // Consent has no branch, because a start without the stored answer opens it.
        if (which == "settings")
        {
            ui.OnSettings();
        }
        else if (which == "records")
        {
            ui.OnLeaderboard();
        }
        else if (which == "rating")
        {
            ui.AskToRate();
        }
        else if (which == "reset")
        {
            // The reset question is reached through the settings, so they are opened first and get
            // 0.6 seconds before their button is pressed.
            ui.OnSettings();
            scene.Host.StepSeconds(0.6);
            // Single fails the test when the panel holds no button of this name or more than one.
            Button reset = ui.panelSettings!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Reset");
            reset.OnPointerClick(new PointerEventData(default, default, reset.GameObject, reset.GameObject));
        }

        scene.Host.StepSeconds(1);
        Assert.True(modal.ActiveInHierarchy);

        IReadOnlyList<Graphic> drawn = InterfaceSystem.Of(scene.Engine).DrawList;
        Image veil = Find(modal, "Veil").GameObject.GetComponent<Image>()!;
        int veilAt = IndexOf(drawn, veil);
        Assert.True(veilAt >= 0, "the veil is not drawn");
        // The bounds keep the veil dark enough to set the card off, yet let the screen beneath
        // show through.
        Assert.InRange(veil.Color.A, 0.5f, 0.9f);
        Rect canvas = CanvasOf(veil).CanvasRect;
        // The veil must have exactly the canvas's rectangle, or a strip at the border would stay
        // bright.
        Assert.Equal(canvas, veil.RectTransform!.CanvasRect);

        // every graphic of the same canvas outside the modal comes before its veil
        Canvas menu = CanvasOf(veil).GameObject.GetComponent<Canvas>()!;
        // With the veil at index 40, a menu graphic at 41 outside the modal is listed by name and
        // fails the test. The card at 42 is skipped because it sits under the modal, and so are
        // graphics of other canvases.
        List<string> over = drawn.Take(drawn.Count)
            .Select((g, i) => (g, i))
            .Where(x => x.i > veilAt && x.g.LaidOutCanvas == menu && !Under(x.g.Transform, modal.Transform))
            .Select(x => x.g.GameObject.Name)
            .ToList();
        Assert.Empty(over);

        Image card = Find(modal, "Card").GameObject.GetComponent<Image>()!;
        Assert.Equal(1f, card.Color.A);
    }

    /// <summary>
    /// Measures the settings card twice, from the start screen without the consent row and from a
    /// run with it, and checks the stacking of the rows both times.
    /// </summary>
    [Fact]
    public void The_settings_card_closes_the_gap_of_the_hidden_consent_row_and_keeps_the_policy_below_the_last_row()
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            FirstStartAgreed(store);
            store.SetBool(PrefKeys.TutorialFinished, true);
        });
        UIManager ui = scene.Ui;

        ui.OnSettings();
        scene.Host.StepSeconds(1);
        Assert.False(ui.buttonGDPR!.ActiveSelf);
        Rect atStart = Find(ui.panelSettings!, "Card").CanvasRect;
        AssertRowsStackedAboveThePolicy(ui);

        ui.OnCloseSettings();
        scene.Host.StepSeconds(1);
        ui.OnStartGame();
        scene.Host.StepSeconds(1);
        ui.OnSettings();
        scene.Host.StepSeconds(1);
        Assert.True(ui.buttonGDPR!.ActiveSelf);
        Rect inRun = Find(ui.panelSettings!, "Card").CanvasRect;
        AssertRowsStackedAboveThePolicy(ui);

        // the card hangs from the same top edge and grows by one row
        Assert.Equal(atStart.YMax, inRun.YMax, 1);
        // Y is the lower edge, so a taller card has a smaller one: a bottom at 600 on the start
        // screen must be at 450 in the run.
        Assert.Equal(150f, atStart.Y - inRun.Y, 1);
    }

    /// <summary>
    /// Checks the order from top to bottom: title, visible rows, policy link, card edge. Y grows
    /// upwards, so YMax is a piece's top and Y its bottom, and at least one row must be active.
    /// </summary>
    private static void AssertRowsStackedAboveThePolicy(UIManager ui)
    {
        RectTransform card = Find(ui.panelSettings!, "Card");
        var rows = new List<Rect>();
        // The names are in the order in which the rows hang, and the gaps below are taken between
        // neighbours of this list, so a new row has to be entered at its place.
        foreach (string name in new[] { "Sound Row", "Vibration Row", "Rate", "Consent", "Reset" })
        {
            RectTransform row = Find(card.GameObject, name);
            // A hidden row is left out, so the gap is measured between the rows around it and
            // shows whether they closed up.
            if (row.GameObject.ActiveSelf)
            {
                rows.Add(row.CanvasRect);
            }
        }

        Rect title = Find(card.GameObject, "Title").CanvasRect;
        Rect policy = Find(card.GameObject, "Policy").CanvasRect;
        Assert.True(rows[0].YMax <= title.Y, "the first row runs into the title");
        for (int i = 1; i < rows.Count; i++)
        {
            // A row ending at 900 above one whose top is at 870 leaves a gap of 30. Overlapping
            // rows give a negative gap and fail the range.
            float gap = rows[i - 1].Y - rows[i].YMax;
            Assert.InRange(gap, 20f, 40f);
        }

        float footer = rows[^1].Y - policy.YMax;
        Assert.InRange(footer, 20f, 60f);
        Assert.True(policy.Y >= card.CanvasRect.Y, "the policy link hangs out of the card");
    }

    // ---- the start screen's pieces as a player sees them ----

    private static List<Shape> StartScreen(MenuScene scene)
    {
        // Find does not ask whether an object is active, so a hidden piece is measured too. A
        // piece missing from the tree fails the test here, before any comparison.
        UIManager ui = scene.Ui;
        GameObject canvas = ui.panelStart!.Transform.Parent!.GameObject;
        GameObject panel = ui.panelStart;
        RectTransform hand = (RectTransform)ui.tutorHand!.Transform;
        // Looked up once and reused as the root for Reward, so that the badge found is the one on
        // this button.
        GameObject instagram = Find(panel, "Instagram").GameObject;
        return new List<Shape>
        {
            Shape.Round(Find(canvas, "Settings")),
            Shape.Of(Find(canvas, "Gems")),
            Shape.Of((RectTransform)ui.letterChallenge!.Transform),
            Shape.Round(Find(canvas, "Gift")),
            Shape.Of(Find(Find(canvas, "Gift").GameObject, "Countdown")),
            Shape.Of((RectTransform)ui.logo!.Transform),
            Shape.Of(Find(ui.logo, "Title")),
            Shape.Of(Find(ui.logo, "Tagline")),
            Shape.Round(Find(panel, "Play")),
            Shape.Round(Find(panel, "Characters")),
            Shape.Of(Find(panel, "Available")),
            Shape.Round(Find(panel, "Mode")),
            Shape.Of(Find(panel, "Mode Label")),
            Shape.Of(Find(panel, "Level Pick")),
            Shape.Round(Find(panel, "Leaderboard")),
            Shape.Round((RectTransform)instagram.Transform),
            Shape.Of(Find(instagram, "Reward")),
            Shape.Of(Find(panel, Frostpeak.Content.Kelp.CrossPromoSquare.ObjectName)),
            Shape.Of(Find(ui.tutorHand, "Hint")),

            // the hand's palm and its pointing finger, as the icon draws them in its box
            Shape.Part(hand, "Hand", new Rect(0.20f, 0.10f, 0.60f, 0.52f)),
            Shape.Part(hand, "Finger", new Rect(0.40f, 0.62f, 0.14f, 0.28f)),
        };
    }

    private static bool Related(Transform a, Transform b) => Under(a, b) || Under(b, a);

    /// <summary>
    /// A transform counts as being under itself. Related depends on this for two shapes cut from
    /// the same object.
    /// </summary>
    private static bool Under(Transform t, Transform ancestor)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Compares by reference, so another graphic that happens to be equal is not taken for this
    /// one; -1 means that it is not in the list.
    /// </summary>
    private static int IndexOf(IReadOnlyList<Graphic> list, Graphic g)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], g))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Climbs to the topmost parent, so a graphic in a nested canvas still yields the outermost
    /// object.
    /// </summary>
    private static RectTransform CanvasOf(Graphic g)
    {
        Transform t = g.Transform;
        while (t.Parent != null)
        {
            t = t.Parent;
        }

        return (RectTransform)t;
    }

    /// <summary>
    /// Turns a failed search into a test failure that names the missing piece, so callers need no
    /// null check.
    /// </summary>
    private static RectTransform Find(GameObject root, string name)
    {
        RectTransform? found = Search(root.Transform, name);
        Assert.True(found != null, $"no \"{name}\" under {root.Name}");
        return found!;
    }

    /// <summary>
    /// Searches depth first: a child is tested, then all below it, then its next sibling, and the
    /// first match wins. The root's own name is not tested, and a match without a RectTransform is
    /// passed over while its children are still searched.
    /// </summary>
    private static RectTransform? Search(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i)!;
            if (child.GameObject.Name == name && child is RectTransform rt)
            {
                return rt;
            }

            if (Search(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>A piece on the canvas: its box, or the circle of a round button.</summary>
    private sealed record Shape(string Name, Transform Owner, Rect Box, bool IsRound)
    {
        public static Shape Of(RectTransform rt) => new(rt.GameObject.Name, rt, rt.CanvasRect, false);

        public static Shape Inset(RectTransform rt, float margin)
        {
            Rect b = rt.CanvasRect;
            // The margin comes off both sides, hence twice in the size: with a margin of 26, a box
            // at X 100 and 400 wide becomes one at 126 and 348 wide.
            return new Shape(rt.GameObject.Name, rt, new Rect(b.X + margin, b.Y + margin, b.Width - 2 * margin, b.Height - 2 * margin), false);
        }

        public static Shape Round(RectTransform rt) => new(rt.GameObject.Name, rt, rt.CanvasRect, true);

        /// <summary>A part of a box given in fractions of it (from its lower-left corner).</summary>
        public static Shape Part(RectTransform rt, string name, Rect fraction)
        {
            Rect b = rt.CanvasRect;
            // For a box at (100, 200) measuring 200 × 200, the finger's fractions 0.40, 0.62, 0.14
            // and 0.28 give a part at (180, 324) of 28 × 56.
            var part = new Rect(b.X + fraction.X * b.Width, b.Y + fraction.Y * b.Height, fraction.Width * b.Width, fraction.Height * b.Height);
            return new Shape(name, rt, part, false);
        }

        /// <summary>
        /// Half the shorter side, so a button box of 120 × 100 counts as a circle of radius 50
        /// around its centre.
        /// </summary>
        private float Radius => MathF.Min(Box.Width, Box.Height) * 0.5f;

        /// <summary>
        /// The comparisons are strict, so two shapes that only touch do not overlap.
        /// </summary>
        public bool Overlaps(Shape other)
        {
            if (IsRound && other.IsRound)
            {
                return Vector2.Distance(Box.Center, other.Box.Center) < Radius + other.Radius;
            }

            if (IsRound || other.IsRound)
            {
                Shape circle = IsRound ? this : other;
                Shape box = IsRound ? other : this;
                // Clamping the centre to the box gives the box's point nearest to it. For a box
                // spanning 0 to 100 and a circle of radius 40 at (130, 50) that is (100, 50), 30
                // away, so they overlap. A centre inside the box gives distance 0.
                var nearest = Vector2.Clamp(circle.Box.Center, box.Box.Min, box.Box.Max);
                return Vector2.Distance(nearest, circle.Box.Center) < circle.Radius;
            }

            // Boxes overlap only when their spans cross on both axes; side by side or one above
            // the other is not enough.
            return Box.X < other.Box.XMax && other.Box.X < Box.XMax && Box.Y < other.Box.YMax && other.Box.Y < Box.YMax;
        }

        /// <summary>Whether this box holds the whole of the other shape's box.</summary>
        public bool Covers(Shape other) =>
            other.Box.X >= Box.X && other.Box.XMax <= Box.XMax && other.Box.Y >= Box.Y && other.Box.YMax <= Box.YMax;

        /// <summary>
        /// Gives the failure messages a name and rounded edges, enough to see which piece to move
        /// and by how much.
        /// </summary>
        public override string ToString() =>
            $"{Name} [{Box.X:0}..{Box.XMax:0} × {Box.Y:0}..{Box.YMax:0}]";
    }
}
