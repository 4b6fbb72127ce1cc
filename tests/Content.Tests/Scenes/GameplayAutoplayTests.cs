using Frostpeak.Content.Scenes;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Store;

namespace Frostpeak.Content.Tests.Scenes;

/// <summary>The gameplay scene played headless by the autopilot, from one run into the next.</summary>
public sealed class GameplayAutoplayTests
{
    [Fact]
    public void AFinishedLevelGoesOnIntoTheNextLevelWithItsRewardKept()
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetBool(PrefKeys.LevelMode, true);
        store.SetInt(PrefKeys.Level, 1);
        using HeadlessHost host = HeadlessHost.Start(seed: 7, store: store, settings: new Dictionary<string, string> { [Autopilot.Setting] = "true" });
        ContentRegistry.RegisterAll(host.Engine);
        GlobalManager.GetInstance(host.Engine);
        host.Engine.LoadSceneNow(GamePlayScene.SceneName);
        RunTally tally = RunTally.Of(host.Engine);

        host.StepUntil(() => tally.LevelsFinished == 1, 60 * 300);
        Assert.Equal(1, tally.LevelsFinished);
        Assert.Equal(2, store.GetInt(PrefKeys.Level));

        // the panel, the reward, then the panel's play button: a fresh scene in level 2
        host.StepUntil(() => tally.Runs == 2, 60 * 15);
        Assert.Equal(2, tally.Runs);
        Assert.True(host.LogSink.Contains("run: started (level 2)"));

        // the first start's gems were not granted again over the level's reward
        Assert.True(store.GetBool(PrefKeys.TutorialFinished));
        Assert.True(store.GetInt(PrefKeys.Gems) >= UIManager.FirstLaunchGems + LevelManager.LevelRewardGems, $"gems {store.GetInt(PrefKeys.Gems)}");
    }
}
