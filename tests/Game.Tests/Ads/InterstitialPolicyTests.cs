/*
 * Tests when InterstitialPolicy.Decide may show an interstitial and what it leaves behind.
 * ReadyHarness sets the stored values that let the ad through, a test changes one condition and
 * runs frames to move game time, then Decide is called with a progress value. The outcome is read
 * from the network, the store, the log and AdPacing, which holds the time of the last ad for the
 * engine.
 */
using Frostpeak.Game.Ads;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Ads;

public sealed class InterstitialPolicyTests
{
    // 2094 frames of 1/60 s are 34.9 s of game time, 2100 frames 35 s
    private const int Frames34_9 = 2094;
    private const int Frames35 = 2100;

    /// <summary>The first-run values, a third run started, level mode with the progress rule on, and an interstitial loaded.</summary>
    private static AdsHarness ReadyHarness(AdMode mode = AdMode.Fill)
    {
        // No frames run here, so the interstitial is not loaded until the caller steps the host.
        AdsHarness h = AdsHarness.Start(mode);
        h.Store.SetInt(PrefKeys.TotalRoundsCounter, 3);
        h.Store.SetBool(PrefKeys.ConfigAdDependsOnProgress, true);
        return h;
    }

    /// <summary>
    /// The policy is added to the ads object if it has none, and later calls in the same test find
    /// that same component.
    /// </summary>
    private static InterstitialPolicy Policy(AdsHarness h) => h.Engine.Find(GlobalManager.AdsObjectName)!.GetComponent<InterstitialPolicy>()
        ?? h.Engine.Find(GlobalManager.AdsObjectName)!.AddComponent<InterstitialPolicy>();

    /// <summary>
    /// The second row passes every check, and the others move away from it. Time is inclusive,
    /// since 35 s is enough, while progress must exceed 20 %: 0.2 is refused and 0.21 accepted. The
    /// two rows with progress 0 that still show an ad prove that endless mode and the switched-off
    /// rule skip that check.
    /// </summary>
    public static TheoryData<string, int, Action<IPersistentStore>, float, AdMode, bool> Edges => new()
    {
        { "34.9 s since launch", Frames34_9, _ => { }, 0.5f, AdMode.Fill, false },
        { "35 s since launch", Frames35, _ => { }, 0.5f, AdMode.Fill, true },
        { "two runs started", Frames35, s => s.SetInt(PrefKeys.TotalRoundsCounter, 2), 0.5f, AdMode.Fill, false },
        { "exactly 20 % progress", Frames35, _ => { }, 0.2f, AdMode.Fill, false },
        { "21 % progress", Frames35, _ => { }, 0.21f, AdMode.Fill, true },
        { "endless mode ignores progress", Frames35, s => s.SetBool(PrefKeys.LevelMode, false), 0f, AdMode.Fill, true },
        { "progress rule off", Frames35, s => s.SetBool(PrefKeys.ConfigAdDependsOnProgress, false), 0f, AdMode.Fill, true },
        { "play-again off", Frames35, s => s.SetBool(PrefKeys.ConfigInterstitialOnPlayAgain, false), 0.5f, AdMode.Fill, false },
        { "nothing loaded", Frames35, _ => { }, 0.5f, AdMode.NoFill, false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void EachCheckStopsTheAdOnItsOwnEdgeAndChangesNothingWhenItDoes(string what, int frames, Action<IPersistentStore> setUp, float progress, AdMode mode, bool shown)
    {
        using AdsHarness h = ReadyHarness(mode);
        setUp(h.Store);
        h.Host.Step(frames);
        // Holds for the shortest row as well, so the refusal at 34.9 s cannot come from a limit of
        // 30 s.
        Assert.True(h.Engine.Time.Time > 30, what);
        List<StoreEntry> before = h.Store.All().ToList();
        bool loadedBefore = h.Ads.IsInterstitialLoaded;

        bool decided = Policy(h).Decide(progress);

        Assert.Equal(shown, decided);
        Assert.Equal(shown, h.Network.ShowingKind == AdCardKind.Interstitial);
        // The stored values must be untouched in both outcomes; the time of the ad is kept in
        // AdPacing instead.
        Assert.Equal(before, h.Store.All().ToList());
        if (shown)
        {
            Assert.Equal((float)h.Engine.Time.Time, AdPacing.Of(h.Engine).timeAdShown);
            Assert.True(h.Host.LogSink.Contains("ads: interstitial card shown"));
        }
        else
        {
            Assert.Equal(0f, AdPacing.Of(h.Engine).timeAdShown);
            // Compared with the earlier state rather than with true, because nothing is ever
            // loaded in the NoFill row.
            Assert.Equal(loadedBefore, h.Ads.IsInterstitialLoaded);
            Assert.True(h.Host.LogSink.Contains("ads: no interstitial: "), what);
        }
    }

    [Fact]
    public void TwoReturnsTwentySecondsApartShowAtMostTheFirst()
    {
        using AdsHarness h = ReadyHarness();
        h.Store.SetBool(PrefKeys.LevelMode, false);
        // 2700 frames are 45 s, past the launch limit. Endless mode is on so that a progress of 0
        // cannot stop the ad.
        h.Host.Step(Frames35 + 600);
        Assert.True(Policy(h).Decide(0f));
        float first = AdPacing.Of(h.Engine).timeAdShown;
        h.Host.StepSeconds(h.Network.InterstitialCloseDelaySeconds + 0.1);
        h.Network.PressClose();
        h.StepPastLoads();
        // Rules out a missing ad as the cause of the refusal below, leaving the time since the
        // first one.
        Assert.True(h.Ads.IsInterstitialLoaded);

        h.Host.StepUntil(() => h.Engine.Time.Time - first >= 20, 60 * 30);
        Assert.False(Policy(h).Decide(0f));
        Assert.Equal(first, AdPacing.Of(h.Engine).timeAdShown);

        // the pacing belongs to the engine, not to a scene: a reload keeps it
        h.Engine.LoadScene(AdsHarness.EmptyScene);
        h.Host.Step();
        Assert.Equal(first, AdPacing.Of(h.Engine).timeAdShown);
    }
}
