/*
 * Tests how the game's screens use the kit's promotions: the square on the home screen, and the
 * full-screen card that stands in for an interstitial. StartGame brings up the global manager on a
 * headless host and returns it with the kit's listener, and each test disposes its own host. The
 * square tests fill the listener's list by hand, build a panel and step a frame before reading
 * what it shows. The card tests mark the break or send LevelComplete, then check what was asked
 * for or displayed.
 */
using Frostpeak.Content.Kelp;
using Frostpeak.Content.Templates;
using Frostpeak.Game.Kelp;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Video;

namespace Frostpeak.Content.Tests.Kelp;

/// <summary>The game's hooks into the kit: the home screen square and the one full-screen card per break.</summary>
public sealed class CrossPromoHooksTests
{
    /// <summary>
    /// Shows nothing and only counts, so a test can tell whether the menu's request got as far as
    /// the policy.
    /// </summary>
    private sealed class CountingPolicy : Component, IInterstitialPolicy
    {
        public int Asked { get; private set; }

        public void ShowInterstitial(UIManager menu) => Asked++;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The listener is read through the
    /// manager instance, so it can be fetched only after the step that creates it.
    /// </summary>
    private static (HeadlessHost Host, CrossPromoDelegate Listener) StartGame()
    {
        var host = HeadlessHost.Start();

        // a network that is always there: the kit refuses cards without one
        host.Engine.AddSystem(new Platform.Services.PlatformServices
        {
            Device = new Platform.Services.DeviceInfo(host.Engine.Store, networkAvailable: () => true),
        });
        GlobalManagerTemplate.Register(host.Engine);
        GlobalManager.GetInstance(host.Engine);
        host.Step(); // the manager's first frame makes the kit listener
        return (host, GlobalValues.Of(host.Engine).instance!.cpDelegate!);
    }

    /// <summary>
    /// Makes a new root canvas on every call, so panels built in a loop do not share a parent.
    /// </summary>
    private static Transform Canvas(Engine engine)
    {
        var canvas = new GameObject(engine, "Canvas", isRect: true);
        canvas.AddComponent(new Canvas());
        return canvas.Transform;
    }

    [Fact]
    public void Before_the_kit_is_ready_the_square_hides()
    {
        (HeadlessHost host, _) = StartGame();
        // No squares are given to the listener here, so the panel has nothing to take: after one
        // frame it is inactive and Shown is null.
        using (host)
        {
            CrossPromoPanel panel = CrossPromoSquare.Build(host.Engine, Canvas(host.Engine), 100f);
            host.Step();

            Assert.False(panel.GameObject.ActiveSelf);
            Assert.Null(panel.Shown);
        }
    }

    [Fact]
    public void Successive_home_screens_cycle_through_the_ready_squares()
    {
        (HeadlessHost host, CrossPromoDelegate listener) = StartGame();
        using (host)
        {
            // Only the second square sets exclamation, so the loop checks the mark both hidden and
            // visible.
            listener.squareVideoInfos = new List<SquareInfos>
            {
                new() { title = "first", video_url = "/nowhere/a.mp4" },
                new() { title = "second", video_url = "/nowhere/b.mp4", exclamation = true },
            };
            var shown = new List<string?>();
            // Three screens over two squares prove the wrap: the passes give first, second, then
            // first again. The position has to outlive the panel, because each pass destroys its
            // panel and builds a new one.
            for (int i = 0; i < 3; i++)
            {
                CrossPromoPanel panel = CrossPromoSquare.Build(host.Engine, Canvas(host.Engine), 100f);
                host.Step();
                shown.Add(panel.Shown?.title);
                Assert.Equal(panel.Shown!.title, panel.squareTitle!.Value);
                Assert.Equal(panel.Shown.exclamation, panel.squareExclamation!.ActiveSelf);
                host.Engine.Destroy(panel.GameObject);
            }

            Assert.Equal(new[] { "first", "second", "first" }, shown);
        }
    }

    [Fact]
    public void A_square_whose_clip_cannot_play_hides_with_a_log_line()
    {
        (HeadlessHost host, CrossPromoDelegate listener) = StartGame();
        using (host)
        {
            listener.squareVideoInfos = new List<SquareInfos> { new() { title = "t", app_name = "a", button = "Play", video_url = "/nowhere/square.mp4" } };
            CrossPromoPanel panel = CrossPromoSquare.Build(host.Engine, Canvas(host.Engine), 100f);
            panel.squareVideo!.PrepareTimeoutSeconds = 120; // a busy machine must not turn the missing file into a timeout
            host.Step();
            Assert.Equal("t", panel.Shown?.title); // it took the square, then found it cannot play
            // The wait is bounded by real time, not by a frame count. It ends as soon as the panel
            // hides, or after 120 seconds, when the assertion below fails; the short sleep keeps
            // the loop from spinning.
            var deadline = DateTime.UtcNow.AddSeconds(120);
            while (panel.GameObject.ActiveSelf && DateTime.UtcNow < deadline)
            {
                host.Step();
                Thread.Sleep(1);
            }

            Assert.False(panel.GameObject.ActiveSelf);
            // The button text was filled in although the clip failed, so the labels do not depend
            // on the video.
            Assert.Equal("Play", panel.squareButton!.Value);
            Assert.True(host.LogSink.Contains("does not exist"));
            Assert.Equal(VideoPlayerState.Failed, panel.squareVideo!.State);
        }
    }

    [Fact]
    public void A_card_shown_in_the_break_takes_the_place_of_the_next_interstitial_only()
    {
        (HeadlessHost host, _) = StartGame();
        using (host)
        {
            // the shipped pacing stands aside for one that counts what it is asked
            GameObject ads = host.Engine.Find(GlobalManager.AdsObjectName)!;
            // ToList takes a copy first, so destroying components cannot disturb the enumeration.
            // The cast is needed because the interface type is not itself a Component.
            foreach (IInterstitialPolicy shipped in ads.GetComponents<IInterstitialPolicy>().ToList())
            {
                host.Engine.Destroy((Component)shipped);
            }

            // Gives the engine a frame to carry out the removals before the counting policy is
            // added; a shipped policy still in place could answer instead of it.
            host.Step();
            CountingPolicy policy = ads.AddComponent<CountingPolicy>();
            UIManager menu = new GameObject(host.Engine, "Main Camera").AddComponent<UIManager>();
            host.Step();

            // The mark is used up by one request: the first ShowInterstitial is swallowed and
            // Asked stays 0, the second goes through and Asked becomes 1.
            CrossPromoBreak.Of(host.Engine).MarkCardShown();
            menu.ShowInterstitial();
            Assert.Equal(0, policy.Asked);
            Assert.True(host.LogSink.Contains("a cross-promotion card showed in this break: no interstitial"));

            menu.ShowInterstitial();
            Assert.Equal(1, policy.Asked);
        }
    }

    [Fact]
    public void A_finished_level_shows_the_ready_level_end_card_once_per_break()
    {
        (HeadlessHost host, CrossPromoDelegate listener) = StartGame();
        using (host)
        {
            KelpPanels.Register(host.Engine);
            KelpManager kit = CrossPromoDelegate.FindManager(host.Engine)!;
            kit.androidAppID = 0; // no server: the test puts the placement in place
            kit.Init(listener);
            // The state is set by hand after Init, since no server answer will move the kit to
            // ready.
            kit.state = SDK_STATE.READY;
            var card = new KelpPlacement(13, KelpPlacementType.FULLSCREEN, CrossPromoDelegate.LevelEndPlacementName, new AppInfos { storeId = "com.x" }, "http://127.0.0.1/i.png");
            card.SetMedia("http://127.0.0.1/portrait.png", null);
            card.SetIcon("/kit/i.png");
            card.SetPortrait("portrait.png");
            kit.SetLoadedPlacements(new List<KelpPlacement> { card }, fromServer: false);
            var displayer = (KelpDisplayer)kit.displayer!;
            // The key equals the name given to SetPortrait, which is how the displayer finds this
            // picture in memory.
            displayer.PutInCache("portrait.png", new Platform.Rendering.Texture2D(384, 512));
            // Called by hand once the placement and its picture are in place, so the listener
            // hears of a kit that already has a card to show.
            listener.SdkReady();
            var camera = new GameObject(host.Engine, "Main Camera");
            camera.AddComponent<LevelEndPromo>();
            host.Step();

            camera.SendMessage("LevelComplete");
            // The card must come between two bounds: not within the first 60 frames after the
            // message, but by frame 180.
            host.Step(60);
            Assert.Null(displayer.currentPanel); // the level-complete screen comes first
            host.Step(120);

            Assert.True(displayer.currentPanel!.Exists);
            Assert.True(CrossPromoBreak.Of(host.Engine).CardShown);
            // A second finished level in the same break must add nothing. The wait of 200 frames
            // is longer than the 180 that were enough for the first card, and log lines are
            // counted because the first panel would hide the difference.
            camera.SendMessage("LevelComplete");
            host.Step(200);
            Assert.Equal(1, host.LogSink.Lines.Count(l => l.Contains("Ad level_end is displayed", StringComparison.Ordinal)));
        }
    }
}
