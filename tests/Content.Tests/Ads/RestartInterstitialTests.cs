/*
 * Runs the menu scene on a stepped host and checks the ads around a run: the interstitial at the
 * restart and the banner during play. Tests advance game time, end the run with Die, call
 * GoToStart and then read the ad network, the log and the pacing state. StepUntilReloaded carries
 * the scene through the reload, which must finish with or without an ad.
 */
using Frostpeak.Content.Tests.Interface;
using Frostpeak.Game.Ads;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Tests.Ads;

/// <summary>
/// The gameplay menu's restart on a fresh store (the first-run values: 35 s between interstitials,
/// play-again on, banners on) with the third run started, driven as a player would: start, die,
/// restart after some game time.
/// </summary>
public sealed class RestartInterstitialTests
{
    private static MenuScene PlayThirdRun(AdMode mode, double seconds)
    {
        // Preset to 2 because OnStartGame adds one, which makes this the third run.
        MenuScene scene = MenuScene.Start(preset: s => s.SetInt(PrefKeys.TotalRoundsCounter, 2));
        AdNetwork.Of(scene.Engine).Mode = mode;
        scene.Ui.OnStartGame();
        Assert.Equal(3, scene.Store.GetInt(PrefKeys.TotalRoundsCounter));
        // The step limit is the wanted time at 60 steps a second plus 60 spare: 36 s allows 2220
        // steps.
        scene.Host.StepUntil(() => scene.Engine.Time.Time >= seconds, (int)(seconds * 60) + 60);
        scene.Run.Die(12);
        scene.Host.Step();
        return scene;
    }

    /// <summary>
    /// 36 s and 34 s lie on either side of the 35 s interval; the other two modes show that enough
    /// time without a filled ad gives no card.
    /// </summary>
    [Theory]
    [InlineData(AdMode.Fill, 36.0, true)]
    [InlineData(AdMode.Fill, 34.0, false)]
    [InlineData(AdMode.NoFill, 36.0, false)]
    [InlineData(AdMode.Fail, 36.0, false)]
    public void TheRestartShowsTheInterstitialOnlyOnceItsTimeHasComeAndNeverStalls(AdMode mode, double seconds, bool shown)
    {
        using MenuScene scene = PlayThirdRun(mode, seconds);
        AdNetwork network = AdNetwork.Of(scene.Engine);

        scene.Ui.GoToStart();

        Assert.Equal(shown, network.ShowingKind == AdCardKind.Interstitial);
        Assert.Equal(shown, scene.Host.LogSink.Contains("ads: interstitial card shown"));
        Assert.Equal(shown, AdPacing.Of(scene.Engine).timeAdShown > 0f);
        scene.StepUntilReloaded();
        // A card that was shown must still be up after the reload.
        Assert.Equal(shown, network.ShowingKind == AdCardKind.Interstitial);
    }

    [Fact]
    public void TheBannerComesAfterTheLogoFadesAtRunStartAndGoesWithTheReload()
    {
        using MenuScene scene = MenuScene.Start();
        IAdsManager ads = GlobalManager.GetInstance(scene.Engine).adsManager!;
        Assert.False(ads.HasBanner);

        scene.Ui.OnStartGame();
        scene.Host.StepSeconds(0.3);
        Assert.False(ads.HasBanner);
        // Goes on to 0.6 s after the start, then allows the load delay and 0.1 s of slack.
        scene.Host.StepSeconds(0.3 + AdNetwork.DefaultLoadDelaySeconds + 0.1);
        Assert.True(ads.HasBanner);
        Assert.True(scene.Host.LogSink.Contains("requesting width: "));
        // Fetched before the restart, so that the same view can be checked after the reload.
        var banner = ((AdsManager)ads).bannerView!;
        Assert.True(banner.IsVisible);

        scene.Run.Die(3);
        scene.Host.Step();
        scene.Ui.GoToStart();
        scene.StepUntilReloaded();
        Assert.False(banner.IsVisible);
    }
}
