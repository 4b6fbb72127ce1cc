/*
 * Plays through the gift from the waiting button to the payment and the next countdown. Each test
 * loads a GiftMenu with the stored gems and gift time it needs, clicks or calls the overlay, steps
 * game time and then compares the store with what the menu shows. The store is checked apart from
 * the animation, because a collected gift is paid before its gems have landed. Waits are given in
 * seconds of stepped time, so they must outlast the routine they wait for.
 */
using System.Numerics;
using Frostpeak.Game.Progression;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Time;

namespace Frostpeak.Content.Tests.Progression;

public sealed class GiftTests
{
    [Fact]
    public void A_fresh_install_has_the_gift_ready_and_the_button_shakes_a_second_later()
    {
        using GiftMenu m = GiftMenu.Load();
        Animator animator = m.GiftButton.GetComponent<Animator>()!;

        // The two waits stand on either side of the one-second mark, at 0.8 and 1.2 seconds, so a
        // shake that starts too early fails as well as one that never comes.
        m.Host.StepSeconds(0.8);
        Assert.NotEqual("shake", animator.CurrentState);
        m.Host.StepSeconds(0.4);

        Assert.Equal("shake", animator.CurrentState);
        Assert.True(m.GiftButton.GetComponent<Button>()!.Interactable);
        Assert.Equal(string.Empty, m.Countdown);
        Assert.True(m.GiftButton.GetComponent<Frostpeak.Game.Menus.ButtonAvailSwitcher>()!.IsActiveLook);
    }

    [Fact]
    public void Collecting_pays_seventy_five_at_once_throws_fifteen_gems_and_restarts_the_countdown()
    {
        using GiftMenu m = GiftMenu.Load(store => store.SetInt(PrefKeys.Gems, 20));
        GiftScene scene = m.Ui.giftScene!.GetComponent<GiftScene>()!;

        m.Click(m.GiftButton);
        m.Host.Step();
        // Opening the gift swaps the views: the gift's panel and scene come on, while the start
        // panel and the gift button go off.
        Assert.True(m.Ui.panelGift!.ActiveSelf);
        Assert.True(m.Ui.giftScene.ActiveSelf);
        Assert.False(m.Ui.panelStart!.ActiveSelf);
        Assert.False(m.GiftButton.ActiveSelf);

        m.Click(m.Find("Collect"));
        // No step has run since the click, so 20 + 75 = 95 must be stored by the click itself and
        // not when the gems arrive.
        Assert.Equal(95, m.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(1, m.Store.GetInt(PrefKeys.GiftsCount));
        Assert.Equal(FileTime.FromLocal(m.Clock.Now), m.Store.GetLong(PrefKeys.LastGiftTime));

        // Gems may start and land at different times, so the peak over 90 frames is kept instead
        // of a single reading.
        int most = 0;
        for (int i = 0; i < 90; i++)
        {
            m.Host.Step();
            most = Math.Max(most, scene.GemsInFlight);
        }

        Assert.Equal(15, most);
        m.Host.StepSeconds(4);

        Assert.Equal(0, scene.GemsInFlight);
        Assert.Equal(95, scene.ShownGems);
        Assert.False(m.Ui.panelGift.ActiveSelf);
        Assert.False(m.Ui.giftScene.ActiveSelf);
        Assert.True(m.GiftButton.ActiveInHierarchy);
        // About 5.5 seconds of the eight hours have been stepped since collecting. The last digit
        // is left open so that a frame more or less does not matter.
        Assert.StartsWith("07:59:5", m.Countdown);
        Assert.False(m.GiftButton.GetComponent<Button>()!.Interactable);
        // The balance is read again after the flight to show that landing gems add nothing to the
        // 95 already paid.
        Assert.Equal(95, m.Store.GetInt(PrefKeys.Gems));
        Assert.Equal("95", m.Ui.gemsText!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_open_gift_dims_the_whole_mountain_behind_the_box_and_the_flying_gems()
    {
        using GiftMenu m = GiftMenu.Load();
        GiftScene scene = m.Ui.giftScene!.GetComponent<GiftScene>()!;
        m.Click(m.GiftButton);
        m.Host.Step();

        Camera cam = scene.cam!;
        GameObject veil = m.Ui.giftScene.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Single(r => r.GameObject.Name == Frostpeak.Content.Progression.GiftSetup.GiftVeilName).GameObject;
        MeshRenderer renderer = veil.GetComponent<MeshRenderer>()!;
        Assert.True(veil.ActiveInHierarchy);
        Assert.True(cam.ShowsLayer(veil.Layer), "the gift camera draws the veil");
        Assert.Equal(ShaderKind.Transparent, renderer.SharedMaterial!.Shader);
        // The veil must darken what lies behind it without hiding it, hence an alpha bounded on
        // both sides.
        Assert.InRange(renderer.SharedMaterial.Color.A, 0.35f, 0.7f);

        // it fills the gift camera's whole view, farther out than the box and the gems' corner
        float depth = cam.WorldToViewportPoint(veil.Transform.Position).Z;
        // The veil has to lie more than one unit behind the box, or it would dim the gift along
        // with the mountain.
        Assert.True(depth > Vector3.Distance(cam.Transform.Position, scene.gift!.Transform.Position) + 1f);
        Assert.True(depth > 10f + 1f);
        foreach (Vector2 corner in new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One })
        {
            // Each corner of the view is placed in the world at the veil's depth and then taken
            // into the veil's own space. There it can be compared with the mesh's extents whatever
            // the veil's scale and rotation.
            Vector3 local = veil.Transform.InverseTransformPoint(cam.ViewportToWorldPoint(new Vector3(corner, depth)));
            Bounds quad = veil.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
            Assert.True(MathF.Abs(local.X) < quad.Extents.X && MathF.Abs(local.Y) < quad.Extents.Y, $"the view's corner {corner} lies outside the veil");
        }

        // closing the gift takes the veil with it
        m.Click(m.Find("Close"));
        m.Host.Step();
        Assert.False(veil.ActiveInHierarchy);
    }

    [Fact]
    public void Leaving_while_the_gems_fly_keeps_the_whole_gift()
    {
        using GiftMenu m = GiftMenu.Load(store => store.SetInt(PrefKeys.Gems, 10));
        // An empty scene is enough here: the test only needs somewhere to go that does not contain
        // the gift.
        m.Engine.Scenes.Register("Elsewhere", _ => { });
        m.Click(m.GiftButton);
        m.Host.Step();
        m.Click(m.Find("Collect"));
        // At 0.2 seconds the routine is still under way, so the scene change cuts it short.
        m.Host.StepSeconds(0.2);

        m.Engine.LoadScene("Elsewhere");
        m.Host.StepSeconds(3);

        // The full 10 + 75 = 85 is kept, since the payment does not depend on the routine reaching
        // its end.
        Assert.Equal(85, m.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(1, m.Store.GetInt(PrefKeys.GiftsCount));
    }

    [Fact]
    public void A_second_collect_during_the_routine_pays_nothing()
    {
        using GiftMenu m = GiftMenu.Load(store => store.SetInt(PrefKeys.Gems, 0));
        m.Click(m.GiftButton);
        m.Host.Step();

        // The overlay is called directly, past the buttons, so its own guard against a second
        // collect is what gets tested.
        m.Overlay.OnCollectGift(GiftOverlay.giftAmount);
        m.Host.StepSeconds(0.5);
        // The second request comes by message and asks for the doubled amount, so a missing guard
        // would show as 75 + 150 = 225 gems and two gifts.
        m.Engine.Messages.Send(m.Overlay.GameObject, "OnCollectGift", GiftOverlay.doubledGiftAmount);
        m.Host.StepSeconds(5);

        Assert.Equal(75, m.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(1, m.Store.GetInt(PrefKeys.GiftsCount));
    }

    [Fact]
    public void The_doubling_video_pays_one_hundred_fifty_once_and_locks_the_panel_meanwhile()
    {
        using GiftMenu m = GiftMenu.Load(store => store.SetInt(PrefKeys.Gems, 0));
        // The wait gives a video time to load before the gift opens; the double button is expected
        // only with one ready.
        m.Host.StepSeconds(1.5);
        m.Click(m.GiftButton);
        m.Host.Step();
        Assert.True(m.Ui.buttonGift2x!.ActiveSelf);

        m.Click(m.Ui.buttonGift2x);
        Assert.True(m.Overlay.IsWaitingForVideo);
        Assert.Equal("gemsGift", m.Store.GetString(PrefKeys.AdReward));

        // the collect button is locked while the video runs
        m.Click(m.Find("Collect"));
        Assert.Equal(0, m.Store.GetInt(PrefKeys.Gems));

        // Waits for the payment itself, for at most 900 steps, because the video's length is not
        // something this test fixes.
        m.Host.StepUntil(() => m.Store.GetInt(PrefKeys.Gems) > 0, 60 * 15);
        m.Host.StepSeconds(6);

        // The doubled amount replaces the plain one: 150 gems and one gift, not 75 + 150.
        Assert.Equal(150, m.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(1, m.Store.GetInt(PrefKeys.GiftsCount));
        Assert.False(m.Ui.panelGift!.ActiveSelf);
    }

    [Fact]
    public void Without_a_loaded_video_the_double_button_is_removed()
    {
        using GiftMenu m = GiftMenu.Load(ads: "nofill");
        // The same wait as in the test with a video, so the missing button comes from the ad mode
        // and not from opening too early.
        m.Host.StepSeconds(1.5);

        m.Click(m.GiftButton);
        m.Host.Step();

        Assert.False(m.Ui.buttonGift2x!.ActiveSelf);
        Assert.True(m.Find("Collect").ActiveSelf);
    }

    [Fact]
    public void After_the_gift_every_panel_image_and_text_has_its_own_colour_back_the_close_button_included()
    {
        using GiftMenu m = GiftMenu.Load();
        // The colours are recorded before the gift opens, keyed by the graphic itself, so each one
        // is later compared with its own starting colour.
        var before = m.Ui.panelGift!.GetComponentsInChildren<Graphic>(includeInactive: true).ToDictionary(g => g, g => g.Color);
        m.Click(m.GiftButton);
        m.Host.Step();

        m.Click(m.Find("Collect"));
        m.Host.Step();
        Graphic closeImage = m.Ui.buttonCloseGift!.GetComponent<Graphic>()!;
        Assert.Equal(before[closeImage], closeImage.Color);
        // At least one graphic must have lost more than half its alpha by now. This proves that
        // the panel did fade, so the final comparison tests a restoration.
        Assert.Contains(before.Keys, g => g.Color.A < before[g].A - 0.5f);
        m.Host.StepSeconds(5);

        Assert.All(before, pair => Assert.Equal(pair.Value, pair.Key.Color));
    }

    // seconds since the last gift, gifts so far: the countdown shown at once, and whether the gift is ready 4.2 s later
    [Theory]
    [InlineData(8 * 3600 - 4.5, 1, "00:00:04", true)]
    [InlineData(8 * 3600 - 59.5, 3, "00:00:59", false)]
    [InlineData(-86400.0, 2, "1", false)]
    [InlineData(8 * 3600 + 1.0, 12, "", true)]
    public void The_countdown_follows_the_wall_clock(double secondsAgo, int gifts, string shown, bool readySoon)
    {
        using GiftMenu m = GiftMenu.Load(store =>
        {
            // The gift time is secondsAgo before Start, so a negative value lies ahead. At -86400
            // the wait is 24 + 8 = 32 hours, which the countdown shows as "1".
            store.SetLong(PrefKeys.LastGiftTime, FileTime.FromLocal(GiftMenu.Start.AddSeconds(-secondsAgo)));
            store.SetInt(PrefKeys.GiftsCount, gifts);
        });

        Assert.Equal(shown, m.Countdown);
        // In the first row 4.5 seconds were left and shown as 4; after 4.2 more, under one second
        // remains and the gift is expected to be ready. In the second row some 55 seconds are
        // still to go.
        m.Host.StepSeconds(4.2);

        Assert.Equal(readySoon, m.GiftButton.GetComponent<Button>()!.Interactable);
        // The countdown is empty exactly when the button can be pressed, in each of the four rows.
        Assert.Equal(readySoon, m.Countdown.Length == 0);
    }

    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    public void A_stored_gift_time_that_is_no_moment_reads_as_long_ago(long stored)
    {
        using GiftMenu m = GiftMenu.Load(store => store.SetLong(PrefKeys.LastGiftTime, stored));

        // Neither -1 nor the largest long converts to a date. The menu must still offer the gift,
        // and log a warning that names the key, rather than fail or wait forever.
        Assert.True(m.GiftButton.GetComponent<Button>()!.Interactable);
        Assert.Contains(m.Host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains(PrefKeys.LastGiftTime, StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_before_the_gift_is_due_opens_nothing()
    {
        using GiftMenu m = GiftMenu.Load(store => store.SetLong(PrefKeys.LastGiftTime, FileTime.FromLocal(GiftMenu.Start.AddHours(-1))));

        // OnGift is called directly because the rule belongs to the overlay too: with the last
        // gift one hour ago, seven hours remain and the panel must stay shut.
        m.Overlay.OnGift();
        m.Host.Step();

        Assert.False(m.Ui.panelGift!.ActiveSelf);
    }

    [Fact]
    public void A_due_gift_leaves_the_start_panels_rise_in_of_the_character_button_alone()
    {
        using GiftMenu m = GiftMenu.Load();
        GameObject characters = m.Manager.characterButton!;
        var panel = m.Ui.panelStart!.GetComponent<Frostpeak.Game.Menus.ButtonsAnimator>()!;
        // The resting positions in defPos are looked up by child order, so the character button's
        // place among the panel's children is needed to find its own.
        int index = Enumerable.Range(0, m.Ui.panelStart.Transform.ChildCount).First(i => m.Ui.panelStart.Transform.GetChild(i)!.GameObject == characters);

        // the panel rises again (as after settings) and the schedule finds the gift due meanwhile
        m.Ui.panelStart.SetActive(false);
        m.Ui.panelStart.SetActive(true);
        m.Host.Step();
        // Refresh comes one frame after the panel was switched back on, while the buttons are
        // still rising, which is when the gift's schedule could disturb the character button.
        m.Manager.Refresh();
        m.Host.StepSeconds(3);

        Assert.Equal(panel.defPos[index], characters.RectTransform!.AnchoredPosition);
        Assert.False(characters.GetComponent<Animator>()!.Enabled);
    }
}
