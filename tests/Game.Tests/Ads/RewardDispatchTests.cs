/*
 * Checks that the reward of a video becomes exactly one payment of the kind stored under
 * PrefKeys.AdReward. Tests that play whole videos start from GemsHarness with 10 gems and a reward
 * of 75, so a balance of 85 means one payment and 160 means two. They let the video earn its
 * reward and then step the host past the payment delay. The routing tests skip the video, call
 * OnReceiveReward directly and count on two fixtures who was called.
 */
using Frostpeak.Game.Ads;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Tests.Ads;

public sealed class RewardDispatchTests
{
    /// <summary>
    /// Balance, kind and amount are in place before the loads are stepped through, so a test can
    /// show its video at once. The caller owns the harness and disposes it.
    /// </summary>
    private static AdsHarness GemsHarness(AdMode mode = AdMode.Fill)
    {
        AdsHarness h = AdsHarness.Start(mode);
        h.Store.SetInt(PrefKeys.Gems, 10);
        h.Store.SetString(PrefKeys.AdReward, RewardPayout.Gems);
        GlobalValues.Of(h.Engine).gemsReward = 75;
        h.StepPastLoads();
        return h;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void GemsArePaidOnceAndAHalfSecondsAfterTheRewardEvenWhenTheGameIsPaused(float timeScale)
    {
        using AdsHarness h = GemsHarness();
        // At scale 0 the scaled game time stands still, so the payment can arrive only if its
        // delay is counted in unscaled time.
        h.Engine.Time.TimeScale = timeScale;

        h.WatchUntilRewarded();
        // Stops 0.1 s short of the delay, where the balance must still be 10. The next 0.2 s end
        // 0.1 s past it, and 10 + 75 gives 85.
        h.Host.StepSeconds(RewardDispatcher.RewardDelaySeconds - 0.1);
        Assert.Equal(10, h.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(0, h.GemSoundsPlaying);

        h.Host.StepSeconds(0.2);
        Assert.Equal(85, h.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(1, h.GemSoundsPlaying);

        // Three more seconds would expose a late second payment, and the time scale must come out
        // as the test set it.
        h.Host.StepSeconds(3);
        Assert.Equal(85, h.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(timeScale, h.Engine.Time.TimeScale);
    }

    [Fact]
    public void ASceneLoadBetweenTheRewardAndThePaymentStillPaysOnce()
    {
        using AdsHarness h = GemsHarness();
        h.WatchUntilRewarded();

        // The first load comes right after the reward and the second half a second later, both
        // while the payment is still pending. It must therefore not depend on an object that a
        // scene load removes.
        h.Engine.LoadScene(AdsHarness.EmptyScene);
        h.Host.StepSeconds(0.5);
        h.Engine.LoadScene(AdsHarness.EmptyScene);
        h.Host.StepSeconds(3);

        Assert.Equal(85, h.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(1, RewardDispatcher.Of(h.Engine).PaidCount);
    }

    [Fact]
    public void OneVideosRewardHeardTwicePaysOnceButTheNextVideoPaysAgain()
    {
        using AdsHarness h = GemsHarness();
        Reward first = h.WatchUntilRewarded();
        // The repeated reward carries the same ShowId as the first, and that is how a repeat is
        // told from a new video.
        h.Network.RewardedVideo.RepeatReward(first);
        h.Host.StepSeconds(3);
        Assert.Equal(85, h.Store.GetInt(PrefKeys.Gems));

        // the kind is not cleared, so a second video before the next run pays "gems" again
        h.Ads.RequestRewardBasedVideo();
        // The second video has to be loaded before it can be watched. It is a new showing, so it
        // pays again: 85 + 75 = 160.
        h.StepPastLoads();
        h.WatchUntilRewarded();
        h.Host.StepSeconds(3);

        Assert.Equal(160, h.Store.GetInt(PrefKeys.Gems));
        Assert.True(h.Host.LogSink.Contains($"reward of showing {first.ShowId} reported again"));
    }

    [Fact]
    public void WithBothWrappersListeningAVideoPaysOnceAndAGoneWrapperHearsNothing()
    {
        using AdsHarness h = GemsHarness();
        var scene = new GameObject(h.Engine, "Character scene ads");
        scene.AddComponent<AdsManagerSimple>();
        h.StepPastLoads();
        // Each listening wrapper writes one such line per load, so the growth of this count tells
        // how many wrappers heard the event: two here, one after the scene object is destroyed.
        int loadedLines() => h.Host.LogSink.Lines.Count(l => l.Contains("HandleRewardBasedVideoLoaded event received"));
        int before = loadedLines();
        h.Ads.RequestRewardBasedVideo();
        h.StepPastLoads();
        Assert.Equal(before + 2, loadedLines());

        h.WatchUntilRewarded();
        h.Host.StepSeconds(3);
        Assert.Equal(85, h.Store.GetInt(PrefKeys.Gems));

        h.Engine.Destroy(scene);
        // One step lets the destruction take effect. The count is then taken afresh, because the
        // log keeps its earlier lines.
        h.Host.Step();
        before = loadedLines();
        h.Ads.RequestRewardBasedVideo();
        h.StepPastLoads();
        Assert.Equal(before + 1, loadedLines());
    }

    [Theory]
    [InlineData(AdMode.NoFill, ShowResult.Failed)]
    [InlineData(AdMode.Fail, ShowResult.Failed)]
    [InlineData(AdMode.NoReward, ShowResult.Skipped)]
    public void AVideoThatDoesNotPayTellsTheCallerAndPaysNothing(AdMode mode, ShowResult expected)
    {
        using AdsHarness h = GemsHarness(mode);
        // Starts as null, so a callback that never comes fails the comparison instead of passing
        // by chance.
        ShowResult? result = null;

        h.Ads.ShowRewardedAd(r => result = r);
        h.Host.StepSeconds(10);

        Assert.Equal(expected, result);
        Assert.Equal(10, h.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(RewardPayout.Gems, h.Store.GetString(PrefKeys.AdReward));
        Assert.Equal(0, RewardDispatcher.Of(h.Engine).PaidCount);
    }

    /// <summary>
    /// The columns are the stored kind, whether a picker is set, the expected refreshes, unlock
    /// videos and gifts, and the final gem balance. "Gems" with a capital pays nothing, so kinds
    /// are matched by exact case.
    /// </summary>
    [Theory]
    [InlineData("RVChars", true, 0, 1, 0, 10)]
    [InlineData("RVChars", false, 0, 0, 0, 10)]
    [InlineData("gems", true, 1, 0, 0, 85)]
    [InlineData("gemsGift", false, 0, 0, 1, 10)]
    [InlineData("", true, 0, 0, 0, 10)]
    [InlineData("Gems", true, 0, 0, 0, 10)]
    public void EachKindReachesItsReceiverAndNothingElse(string kind, bool withPicker, int pickerRefreshes, int unlockVideos, int gifts, int gems)
    {
        using AdsHarness h = AdsHarness.Start();
        // The menu fixture is not handed to the ads code anywhere; it can be found only through
        // the camera object it sits on.
        var camera = new GameObject(h.Engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        MenuFixture menu = camera.AddComponent<MenuFixture>();
        PickerFixture picker = new GameObject(h.Engine, "Picker").AddComponent<PickerFixture>();
        if (withPicker)
        {
            GlobalValues.Of(h.Engine).characterPicker = picker;
        }

        h.Store.SetInt(PrefKeys.Gems, 10);
        h.Store.SetString(PrefKeys.AdReward, kind);
        GlobalValues.Of(h.Engine).gemsReward = 75;

        h.Manager.OnReceiveReward();

        Assert.Equal(pickerRefreshes, picker.Refreshes);
        Assert.Equal(unlockVideos, picker.UnlockVideos);
        Assert.Equal(gifts, menu.Gifts.Count);
        // The gift is 150, twice the reward of 75. Assert.All passes on an empty list, so the
        // count checked before it is what proves that a gift came.
        Assert.All(menu.Gifts, amount => Assert.Equal(150, amount));
        Assert.Equal(gems, h.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(kind, h.Store.GetString(PrefKeys.AdReward));
    }

    [Fact]
    public void APickerWhoseSceneIsGoneIsNotCalled()
    {
        using AdsHarness h = AdsHarness.Start();
        var pickerObject = new GameObject(h.Engine, "Picker");
        PickerFixture picker = pickerObject.AddComponent<PickerFixture>();
        GlobalValues.Of(h.Engine).characterPicker = picker;
        // The test leaves characterPicker pointing at the destroyed component, so the ads code has
        // to notice that the object is gone and not rely on a missing reference.
        h.Engine.Destroy(pickerObject);
        h.Host.Step();
        h.Store.SetString(PrefKeys.AdReward, RewardPayout.RVChars);

        h.Manager.OnReceiveReward();
        h.Manager.OnRewardedLoaded("unit");

        Assert.Equal(0, picker.UnlockVideos);
        Assert.Equal(0, picker.Availability);
    }

    [Fact]
    public void AFinishedVideoOfTheSecondNetworkIsPaidOnceAndASkippedOneNot()
    {
        using AdsHarness h = GemsHarness();
        PlacementNetwork second = h.Network.SecondNetwork;
        h.Host.StepSeconds(1);
        Assert.True(second.IsReady(PlacementNetwork.RewardedPlacement));

        // The callback does nothing and the later show passes no options, so a payment cannot come
        // from the caller's side.
        second.Show(PlacementNetwork.RewardedPlacement, new ShowOptions { ResultCallback = _ => { } });
        // Covers the video, its lingering end and the payment delay, with 0.3 s to spare.
        h.Host.StepSeconds(h.Network.RewardedVideoSeconds + h.Network.RewardedLingerSeconds + RewardDispatcher.RewardDelaySeconds + 0.3);
        Assert.Equal(85, h.Store.GetInt(PrefKeys.Gems));

        h.Network.Mode = AdMode.NoReward;
        h.Host.StepSeconds(1);
        second.Show(PlacementNetwork.RewardedPlacement);
        h.Host.StepSeconds(10);
        Assert.Equal(85, h.Store.GetInt(PrefKeys.Gems));
    }

    /// <summary>
    /// This private class shares no interface with the game, so its methods can be reached only by
    /// name. Renaming one would leave its count at zero. The same holds for MenuFixture.
    /// </summary>
    private sealed class PickerFixture : Component
    {
        public int Refreshes { get; private set; }

        public int UnlockVideos { get; private set; }

        public int Availability { get; private set; }

        public void RefreshGems() => Refreshes++;

        public void RVCharVideoWatched() => UnlockVideos++;

        /// <summary>
        /// Counts only the calls that announce an available video; a call with false leaves the sum
        /// as it is.
        /// </summary>
        public void OnRVAvailable(bool available) => Availability += available ? 1 : 0;
    }

    private sealed class MenuFixture : Component
    {
        public List<int> Gifts { get; } = new();

        public void OnCollectGift(int amount) => Gifts.Add(amount);
    }
}
