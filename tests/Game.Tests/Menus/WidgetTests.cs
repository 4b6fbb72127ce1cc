/*
 * Exercises the small menu widgets one at a time on a headless canvas: button panels, progress
 * bar, picture switcher, end cards, glint, rings, popup and the back button. A test builds the
 * objects, triggers the widget by activating it or calling it, steps frames and reads positions,
 * scales or flags back. Widgets that react to being shown are added to an inactive object first,
 * so activation is the event under test. Several tests stop game time to prove that the widget
 * runs on unscaled time.
 */
using System.Numerics;
using Frostpeak.Game.Menus;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Tests.Menus;

public sealed class WidgetTests
{
    [Fact]
    public void Panel_buttons_rise_in_turn_and_take_presses_only_once_arrived()
    {
        using var f = new MenuFixture();
        RectTransform panel = f.Rect("Panel");
        // Hidden while it is being built, so the animator first wakes with all three buttons in
        // place.
        panel.GameObject.SetActive(false);
        Button[] buttons = Enumerable.Range(0, 3).Select(i => f.Button("B" + i, panel, new Vector2(i * 200f, 50f))).ToArray();
        panel.GameObject.AddComponent<ButtonsAnimator>();

        panel.GameObject.SetActive(true);

        // the i-th button arrives at 0.2 + i × 0.1 s
        double[] arrived = new double[3];
        f.Host.StepUntil(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Zero stands for not yet arrived, so only the first frame at which a button takes
                // presses is kept.
                if (arrived[i] == 0 && buttons[i].Interactable)
                {
                    arrived[i] = f.Engine.Time.Time;
                }
            }

            return arrived.All(a => a > 0);
        }, maxFrames: 120);
        for (int i = 0; i < 3; i++)
        {
            // For the third button the target is 0.2 + 2 × 0.1 = 0.4 s, accepted from 0.38 to 0.44
            // s, which leaves room for whole frames.
            Assert.InRange(arrived[i], 0.2 + i * 0.1 - 0.02, 0.2 + i * 0.1 + 0.04);
            // The rise must end exactly where the button was laid out.
            Assert.Equal(new Vector2(i * 200f, 50f), buttons[i].GameObject.RectTransform!.AnchoredPosition);
        }
    }

    [Fact]
    public void A_button_nested_in_a_child_comes_back_after_the_panel_hid()
    {
        using var f = new MenuFixture();
        RectTransform panel = f.Rect("Panel");
        panel.GameObject.SetActive(false);
        // The button sits at zero inside a holder at y 300, so the holder's place and the button's
        // readiness can be checked apart.
        RectTransform holder = f.Rect("Holder", panel, new Vector2(0f, 300f));
        Button nested = f.Button("Go", holder, Vector2.Zero);
        ButtonsAnimator animator = panel.GameObject.AddComponent<ButtonsAnimator>();
        panel.GameObject.SetActive(true);
        f.Host.StepSeconds(0.5);

        // Hiding is animated, so the panel is given half a second before it is expected to be
        // inactive.
        animator.HidePanel();
        f.Host.StepSeconds(0.5);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(nested.Interactable);

        // The second showing must undo what hiding did: a holder left displaced or a button left
        // locked would fail below.
        panel.GameObject.SetActive(true);
        f.Host.StepSeconds(0.5);

        Assert.Equal(new Vector2(0f, 300f), holder.AnchoredPosition);
        Assert.True(nested.Interactable);
    }

    [Fact]
    public void A_button_whose_own_tweens_are_cancelled_still_rises_into_place()
    {
        using var f = new MenuFixture();
        RectTransform panel = f.Rect("Panel");
        panel.GameObject.SetActive(false);
        Button button = f.Button("Characters", panel, new Vector2(-330f, 700f));
        panel.GameObject.AddComponent<ButtonsAnimator>();
        panel.GameObject.SetActive(true);
        // Well before the first arrival at 0.2 s, so the cancel strikes while the button is still
        // on its way.
        f.Host.StepSeconds(0.05);

        // another widget shakes the button and cancels what it owns
        Frostpeak.Platform.Tweens.Tween.Cancel(button.GameObject);
        f.Host.StepSeconds(0.5);

        Assert.Equal(new Vector2(-330f, 700f), button.GameObject.RectTransform!.AnchoredPosition);
        Assert.True(button.Interactable);
    }

    [Theory]
    [InlineData(0.5f, 300f)]
    [InlineData(-0.4f, 0f)]      // fallen below the start: empty, never a negative width
    [InlineData(1.7f, 600f)]     // past the finish: full
    [InlineData(float.NaN, 0f)]
    public void The_bar_fills_its_share_of_the_width_and_no_more(float progress, float width)
    {
        using var f = new MenuFixture();
        RectTransform own = f.Rect("Progress", size: new Vector2(600f, 40f));
        RectTransform bar = f.Rect("Bar", own, size: new Vector2(0f, 40f));
        ProgressBar widget = own.GameObject.AddComponent(new ProgressBar { bar = bar });

        widget.SetProgress(progress);

        // The width is 600 times the progress held to 0–1: 0.5 gives 300, -0.4 gives 0 and 1.7
        // gives 600. Not-a-number needs a case of its own, because an ordinary clamp lets it
        // through.
        Assert.Equal(width, bar.SizeDelta.X, 3);
        Assert.Equal(40f, bar.SizeDelta.Y);
    }

    [Theory]
    [InlineData(0.01f, false, -294f)]
    [InlineData(0.5f, true, 0f)]
    [InlineData(1f, true, 300f)]
    public void The_best_mark_sits_at_its_share_and_shows_above_one_percent(float best, bool shown, float x)
    {
        using var f = new MenuFixture();
        RectTransform own = f.Rect("Progress", size: new Vector2(600f, 40f));
        RectTransform mark = f.Rect("Mark", own, new Vector2(0f, 30f));
        ProgressBar widget = own.GameObject.AddComponent(new ProgressBar { bestMark = mark });

        widget.SetBest(best);

        Assert.Equal(shown, mark.GameObject.ActiveSelf);
        // The mark is measured from the bar's centre, so x = (best - 0.5) × 600: 0.01 gives -294
        // and 1 gives 300. The mark is placed even when it is hidden, and exactly 0.01 still
        // counts as hidden.
        Assert.Equal(x, mark.LocalPosition.X, 3);
        Assert.Equal(30f, mark.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_switcher_swaps_the_picture_and_the_pressed_picture_together()
    {
        using var f = new MenuFixture();
        var sprites = Enumerable.Range(0, 4).Select(i => Sprite.Create(new Texture2D(2, 2), "s" + i)).ToArray();
        Button button = f.Button("Mute", f.Canvas, Vector2.Zero);
        Image image = button.GetComponent<Image>()!;
        var switcher = button.GameObject.AddComponent(new ButtonAvailSwitcher
        {
            passiveSprite = sprites[0], activeSprite = sprites[1], passiveSpriteHover = sprites[2], activeSpriteHover = sprites[3],
        });

        switcher.Activate(true);
        // Odd indexes are the active pair and even ones the passive pair; a switch that changed
        // only one picture would fail one of the two checks.
        Assert.Same(sprites[1], image.Sprite);
        Assert.Same(sprites[3], button.PressedSprite);

        switcher.Activate(false);
        Assert.Same(sprites[0], image.Sprite);
        Assert.Same(sprites[2], button.PressedSprite);
    }

    [Theory]
    [InlineData(new[] { false, true, false }, new[] { 0f })]
    [InlineData(new[] { true, false, true }, new[] { -240f, 240f })]
    [InlineData(new[] { true, true, true }, new[] { -480f, 0f, 480f })]
    public void Active_cards_stack_centred_and_slide_in(bool[] active, float[] ys)
    {
        using var f = new MenuFixture();
        RectTransform panel = f.Rect("End");
        var cards = active.Select((on, i) =>
        {
            RectTransform card = f.Rect("Card" + i, panel);
            card.GameObject.SetActive(on);
            return card.GameObject;
        }).ToArray();
        var end = panel.GameObject.AddComponent(new UIPanelEnd { notifications = cards });

        end.ShowNotifications();
        float[] placed = cards.Where(c => c.ActiveSelf).Select(c => c.Transform.LocalPosition.Y).ToArray();
        // Cards stand 480 apart around zero and the first active one is lowest. Inactive cards
        // take no room: with the middle one off, the other two sit at -240 and 240.
        Assert.Equal(ys, placed);
        // No frame has run yet, so the cards must still be at the offscreen start of their slide.
        Assert.All(cards.Where(c => c.ActiveSelf), c => Assert.Equal(UIPanelEnd.OffscreenX, c.Transform.LocalPosition.X));

        f.Host.StepSeconds(1.5);
        Assert.All(cards.Where(c => c.ActiveSelf), c => Assert.Equal(0f, c.Transform.LocalPosition.X, 2));
    }

    [Fact]
    public void A_glint_already_shown_is_played_again_each_time()
    {
        using var f = new MenuFixture();
        var glint = new GameObject(f.Engine, "Glint");
        ParticleSystem effect = glint.AddComponent(new ParticleSystem { PlayOnAwake = true, Looping = false, Duration = 0.1f, StartLifetime = 0.1f, RateOverTime = 100f });
        var holder = new GameObject(f.Engine, "Shiny");
        Shine shine = holder.AddComponent(new Shine { shine = effect });

        int plays = 0;
        // Read before the loop, so an effect already playing is not counted as a new play.
        bool wasPlaying = effect.IsPlaying;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            f.Host.Step();
            // Counts only the change from stopped to playing. The effect lasts a fraction of a
            // second and the shortest wait is 1.4 s, so it stops between two glints.
            if (effect.IsPlaying && !wasPlaying)
            {
                plays++;
            }

            wasPlaying = effect.IsPlaying;
        }

        // twenty seconds at one glint every 1.4–5 s: several, not only the first activation
        Assert.True(shine.Glints >= 4, $"glints {shine.Glints}");
        // The widget's own tally could grow without the effect restarting, so the effect is
        // watched separately.
        Assert.True(plays >= 4, $"plays {plays}");
    }

    [Theory]
    [InlineData(12, 12)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void A_timer_ring_fills_up_once_and_stops(int elements, int expected)
    {
        using var f = new MenuFixture();
        RectTransform ring = f.Rect("Ring");
        f.Rect("Dot", ring);
        ring.GameObject.SetActive(false);
        ring.GameObject.AddComponent(new SpinnerRing { timer = true, roundDuration = 0.6f, radius = 50f, elementsInRing = elements });

        ring.GameObject.SetActive(true);
        // Five times the 0.6 s round, so a ring that went on adding dots or started over would
        // show the wrong number.
        f.Host.StepSeconds(3);

        int shown = Enumerable.Range(0, ring.ChildCount).Count(i => ring.GetChild(i)!.GameObject.ActiveSelf);
        // Zero and negative counts still leave one dot, the same as a ring of one.
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_spinning_ring_keeps_turning_while_paused_and_clears_when_hidden()
    {
        using var f = new MenuFixture();
        RectTransform ring = f.Rect("Ring");
        f.Rect("Dot", ring);
        ring.GameObject.SetActive(false);
        ring.GameObject.AddComponent(new SpinnerRing { roundDuration = 1f, radius = 50f, elementsInRing = 10 });
        ring.GameObject.SetActive(true);
        f.Engine.Time.TimeScale = 0f;

        f.Host.StepSeconds(1);
        // A full round of ten has passed; asking for more than five leaves slack for the exact
        // timing.
        Assert.True(ring.ChildCount > 5);

        ring.GameObject.SetActive(false);
        // One frame is allowed for the added dots to go; only the dot the ring began with may
        // remain.
        f.Host.Step();
        Assert.Equal(1, ring.ChildCount);
    }

    [Fact]
    public void A_popup_pops_in_while_the_game_is_paused()
    {
        using var f = new MenuFixture();
        RectTransform card = f.Rect("Popup");
        card.GameObject.SetActive(false);
        card.GameObject.AddComponent<Popup>();
        f.Engine.Time.TimeScale = 0f;

        card.GameObject.SetActive(true);
        // Checked before any frame runs: the popup must start from nothing at the moment it is
        // shown, or it would flash at full size.
        Assert.Equal(Vector3.Zero, card.LocalScale);
        f.Host.StepSeconds(0.3);

        Assert.Equal(1f, card.LocalScale.X, 3);
    }

    [Fact]
    public void Back_from_the_character_scene_says_so_and_loads_a_fresh_gameplay_scene_once()
    {
        using var f = new MenuFixture();
        Shell.ShellHarness.RegisterTemplate(f.Engine);
        int loads = 0;
        // The registered builder only counts, so loads tells how often the gameplay scene was
        // really loaded.
        f.Engine.Scenes.Register(ButtonHandlersSelector.GameplayScene, _ => loads++);
        var holder = new GameObject(f.Engine, "Selector");
        ButtonHandlersSelector selector = holder.AddComponent<ButtonHandlersSelector>();
        f.Host.Step();

        selector.OnBack();
        // A second press during the delay must not queue a second load.
        selector.OnBack();
        Assert.True(f.Host.LogSink.Contains("BAKC pressed"));
        f.Host.StepSeconds(0.1);
        // The load is delayed: nothing at 0.1 s, done by 0.3 s.
        Assert.Equal(0, loads);
        f.Host.StepSeconds(0.2);

        Assert.Equal(1, loads);
    }
}
