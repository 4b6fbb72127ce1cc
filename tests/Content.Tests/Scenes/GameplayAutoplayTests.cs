using Frostpeak.Content.Scenes;
using Frostpeak.Game.Kelp;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Services;
using Frostpeak.Platform.Store;

namespace Frostpeak.Content.Tests.Scenes;

/// <summary>The gameplay scene played headless by the autopilot, from one run into the next.</summary>
public sealed class GameplayAutoplayTests
{
    // With the kit's level-end card ready, the card comes over the level-complete panel: the
    // autopilot looks at it, closes it and only then goes on, so it does not stay over the next run.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFinishedLevelGoesOnIntoTheNextLevelWithItsRewardKept(bool levelEndCard)
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetBool(PrefKeys.LevelMode, true);
        store.SetInt(PrefKeys.Level, 1);
        using HeadlessHost host = HeadlessHost.Start(seed: 7, store: store, settings: new Dictionary<string, string> { [Autopilot.Setting] = "true", [Autopilot.NextLevelSetting] = "true" });
        ContentRegistry.RegisterAll(host.Engine);
        KelpDisplayer? displayer = levelEndCard ? ReadyLevelEndCard(host) : null;
        host.Engine.LoadSceneNow(GamePlayScene.SceneName);
        RunTally tally = RunTally.Of(host.Engine);

        host.StepUntil(() => tally.LevelsFinished == 1, 60 * 300);
        Assert.Equal(1, tally.LevelsFinished);
        Assert.Equal(2, store.GetInt(PrefKeys.Level));

        if (displayer != null)
        {
            host.StepUntil(() => displayer.currentPanel is { Exists: true }, 60 * 5);
            GameObject card = displayer.currentPanel!;
            Assert.True(card.Exists, "the level-end card shows");
            double shownAt = host.Engine.Time.Time;
            host.StepUntil(() => !card.Exists, 60 * 10);
            Assert.False(card.Exists);
            Assert.True(host.Engine.Time.Time - shownAt >= Autopilot.CardSeconds - 0.1, "the card is looked at first");
            Assert.True(host.LogSink.Contains("autopilot: closes the cross-promotion card"));
            Assert.Equal(1, tally.Runs);
        }

        // the panel, the reward, then the panel's play button: a fresh scene in level 2
        host.StepUntil(() => tally.Runs == 2, 60 * 15);
        Assert.Equal(2, tally.Runs);
        Assert.True(host.LogSink.Contains("run: started (level 2)"));

        // the first start's gems were not granted again over the level's reward
        Assert.True(store.GetBool(PrefKeys.TutorialFinished));
        Assert.True(store.GetInt(PrefKeys.Gems) >= UIManager.FirstLaunchGems + LevelManager.LevelRewardGems, $"gems {store.GetInt(PrefKeys.Gems)}");
    }

    [Fact]
    public void WithoutTheNextLevelSettingTheAutopilotStaysAtTheLevelCompletePanel()
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetBool(PrefKeys.LevelMode, true);
        store.SetInt(PrefKeys.Level, 1);
        using HeadlessHost host = HeadlessHost.Start(seed: 7, store: store, settings: new Dictionary<string, string> { [Autopilot.Setting] = "true" });
        ContentRegistry.RegisterAll(host.Engine);
        host.Engine.LoadSceneNow(GamePlayScene.SceneName);
        RunTally tally = RunTally.Of(host.Engine);

        host.StepUntil(() => tally.LevelsFinished == 1, 60 * 300);
        host.StepSeconds(Autopilot.NextLevelSeconds + 10);

        Assert.Equal(1, tally.Runs);
        Assert.Equal(2, store.GetInt(PrefKeys.Level));
        Assert.True(host.LogSink.Contains("autopilot: the level is done; it stays at the level-complete panel"));
    }

    // An interstitial over the start screen: the run starts only once the card is closed, by its
    // cross as soon as it can be tapped, as a player would.
    [Fact]
    public void AnInterstitialOverTheStartScreenIsClosedBeforeTheRunStarts()
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetBool(PrefKeys.LevelMode, false);
        using HeadlessHost host = HeadlessHost.Start(seed: 3, store: store, settings: new Dictionary<string, string> { [Autopilot.Setting] = "true" });
        ContentRegistry.RegisterAll(host.Engine);
        GlobalManager.GetInstance(host.Engine);
        host.Engine.LoadSceneNow(GamePlayScene.SceneName);
        AdNetwork network = AdNetwork.Of(host.Engine);

        // the card is up before a player could press start
        network.LoadDelaySeconds = 0.05f;
        InterstitialAd card = network.CreateInterstitial("test-interstitial");
        card.LoadAd(new AdRequest());
        host.StepUntil(card.IsLoaded, 20);
        Assert.True(card.Show());
        RunTally tally = RunTally.Of(host.Engine);

        host.StepUntil(() => !network.IsShowing, 60 * 10);
        Assert.False(network.IsShowing);
        Assert.Equal(0, tally.Runs);
        Assert.True(host.LogSink.Contains("autopilot: closes the interstitial"));

        host.StepUntil(() => tally.Runs == 1, 60 * 3);
        Assert.Equal(1, tally.Runs);
    }

    /// <summary>The kit ready with one picture card for the level's end, as a campaign server would leave it.</summary>
    private static KelpDisplayer ReadyLevelEndCard(HeadlessHost host)
    {
        // a network that is always there: the kit refuses cards without one
        host.Engine.AddSystem(new PlatformServices
        {
            Device = new DeviceInfo(host.Engine.Store, networkAvailable: () => true),
        });
        GlobalManager.GetInstance(host.Engine);
        host.Step();
        CrossPromoDelegate listener = GlobalValues.Of(host.Engine).instance!.cpDelegate!;
        KelpManager kit = CrossPromoDelegate.FindManager(host.Engine)!;
        kit.androidAppID = 0;
        kit.Init(listener);
        kit.state = SDK_STATE.READY;
        var card = new KelpPlacement(13, KelpPlacementType.FULLSCREEN, CrossPromoDelegate.LevelEndPlacementName, new AppInfos { storeId = "com.x" }, "http://127.0.0.1/i.png");
        card.SetMedia("http://127.0.0.1/portrait.png", null);
        card.SetIcon("/kit/i.png");
        card.SetPortrait("portrait.png");
        kit.SetLoadedPlacements(new List<KelpPlacement> { card }, fromServer: false);
        var displayer = (KelpDisplayer)kit.displayer!;
        displayer.PutInCache("portrait.png", new Texture2D(384, 512));
        listener.SdkReady();
        return displayer;
    }
}
