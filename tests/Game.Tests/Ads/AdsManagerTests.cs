/*
 * Drives the ad wrappers through the simulated network and checks identifiers, banner sizes, and
 * how each kind of ad is replaced by the next. AdsHarness starts the engine and the global
 * manager; most tests then run frames past the load delay, because an ad can be shown only once
 * its request has been answered. Calls go in through the global manager or straight to AdsManager,
 * and results are read from the manager's fields, the network and the log. Each harness has its
 * own engine, store and log.
 */
using Frostpeak.Game.Ads;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Tests.Ads;

public sealed class AdsManagerTests
{
    [Fact]
    public void IdentifiersComeFromTheSettingsFileWithDefaultsForWhatItLacks()
    {
        // Gives three of the identifiers and leaves out the rest, so that both the values taken
        // from the file and the fallbacks are seen in one run.
        RemoteSettings settings = RemoteSettings.Parse("""{ "androidAppID": "pub-app", "androidRewardedAdUnit": "pub-rewarded", "iOSAppID": "ios-app" }""", new Log());
        using AdsHarness h = AdsHarness.Start(remoteSettings: settings);
        h.Host.Step();
        AdsManager ads = h.Ads;

        Assert.Equal("pub-app", ads.androidAppID);
        Assert.Equal("ios-app", ads.iOSAppID);
        Assert.Equal("pub-rewarded", ads.androidRewardedAdUnit);
        Assert.Equal(AdSettingKeys.DefaultBannerUnit, ads.androidBannerAdUnit);
        Assert.Equal(AdSettingKeys.DefaultInterstitialUnit, ads.androidInterstitialAdUnit);
        // The missing iOS unit falls back to a sample constant, whereas the missing Android units
        // above take the Default ones.
        Assert.Equal(AdSettingKeys.SampleIOSRewardedUnit, ads.iOSRewardedAdUnit);

        // the network is initialised with the Android id and every request takes the Android unit
        Assert.Equal("pub-app", h.Network.AppId);
        Assert.Equal("pub-rewarded", h.Network.RewardedVideo.UnitId);
        Assert.Equal(AdSettingKeys.DefaultInterstitialUnit, ads.interstitial!.UnitId);
        Assert.True(h.Network.RewardedVideo.LastRequest!.TagForChildDirectedTreatment);
        Assert.True(ads.interstitial.LastRequest!.TagForChildDirectedTreatment);
    }

    [Theory]
    [InlineData("\"\"")]
    [InlineData("\"   \"")]
    public void ABlankIdentifierInTheSettingsTakesTheDefaultWithALogLine(string blank)
    {
        // The doubled dollar sign makes single braces plain JSON and double braces the insertion.
        // The blank value brings its own quotes, and the spaces around pub-banner must be trimmed
        // away.
        RemoteSettings settings = RemoteSettings.Parse($$"""{ "androidRewardedAdUnit": {{blank}}, "androidBannerAdUnit": " pub-banner " }""", new Log());
        using AdsHarness h = AdsHarness.Start(remoteSettings: settings);
        h.Host.Step();

        Assert.Equal(AdSettingKeys.DefaultRewardedUnit, h.Ads.androidRewardedAdUnit);
        Assert.Equal(AdSettingKeys.DefaultRewardedUnit, h.Network.RewardedVideo.UnitId);
        Assert.Equal("pub-banner", h.Ads.androidBannerAdUnit);
        Assert.True(h.Host.LogSink.Contains("settings.json gives a blank \"androidRewardedAdUnit\""));
    }

    /// <summary>
    /// The width is divided by dpi / 160 and the fraction dropped: 1080 at 420 dpi is 1080 / 2.625
    /// = 411.4, so 411, and 11 at 640 dpi is 2.75, so 2. A safe area of width 0 falls back to the
    /// full screen width.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 160f, -1f, 1080)]
    [InlineData(1080, 1920, 420f, -1f, 411)]
    [InlineData(1080, 1920, 160f, 1000f, 1000)]
    [InlineData(1080, 1920, 160f, 0f, 1080)]
    [InlineData(11, 1920, 640f, -1f, 2)]
    public void TheBannerIsAsWideAsTheSafeAreaInUnitsTruncated(int width, int height, float dpi, float safeWidth, int expected)
    {
        using AdsHarness h = AdsHarness.Start();
        Screen screen = Screen.Of(h.Engine);
        screen.Set(width, height);
        screen.SetDpi(dpi);
        // A negative width means the case sets no safe area at all; zero is a real case and has to
        // get through.
        if (safeWidth >= 0f)
        {
            screen.SetSafeArea(new Rect(0f, 0f, safeWidth, height));
        }

        h.Host.Step();
        h.Ads.RequestBanner();

        Assert.True(h.Host.LogSink.Contains("requesting width: " + expected));
        Assert.Equal(expected, h.Ads.bannerView!.Size.Width);
        Assert.Equal(AdPosition.Bottom, h.Ads.bannerView.Position);
        Assert.True(h.Ads.bannerView.LastRequest!.TagForChildDirectedTreatment);
    }

    /// <summary>
    /// Zero, negative and NaN scales are replaced by 1, which leaves the full 1080. The last row is
    /// an ordinary scale for comparison: 1080 / 2.75 = 392.7, cut to 392.
    /// </summary>
    [Theory]
    [InlineData(0f, 1080)]
    [InlineData(-2f, 1080)]
    [InlineData(float.NaN, 1080)]
    [InlineData(2.75f, 392)]
    public void AScreenScaleOfNothingCountsAsOne(float reported, int expected)
    {
        using AdsHarness h = AdsHarness.Start();
        h.Host.Step();
        h.Network.ReportedScale = reported;

        h.Ads.RequestBanner();
        // Asked twice on purpose: the warning about the scale may be logged only once for both
        // requests.
        h.Ads.RequestBanner();

        Assert.True(h.Host.LogSink.Contains("requesting width: " + expected));
        int warnings = h.Host.LogSink.Lines.Count(l => l.Contains("banner sizes use a scale of 1"));
        // An expected width of 1080 marks the rows with an unusable scale, the only ones that
        // should warn.
        Assert.Equal(expected == 1080 ? 1 : 0, warnings);
    }

    [Fact]
    public void EveryBannerRequestDestroysTheBannerBeforeIt()
    {
        using AdsHarness h = AdsHarness.Start();
        h.Store.SetBool(PrefKeys.ConfigBanners, true);
        h.Manager.ShowBanner();
        h.StepPastLoads();
        BannerView first = h.Ads.bannerView!;
        // A banner becomes visible after its load has been answered, hence the wait above; the
        // same holds for the second one.
        Assert.True(first.IsVisible);

        h.Manager.ShowBanner();
        h.StepPastLoads();

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, h.Ads.bannerView);
        Assert.True(h.Ads.bannerView!.IsVisible);
        // Counts only objects that still exist, so the destroyed banner must be gone and exactly
        // one left on the engine.
        Assert.Single(h.Engine.Objects, o => o.Name == "Ad Banner" && o.Exists);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ABannerIsMadeOnlyWhileBannersAreSwitchedOn(bool banners, bool shown)
    {
        using AdsHarness h = AdsHarness.Start();
        h.Store.SetBool(PrefKeys.ConfigBanners, banners);

        h.Manager.ShowBanner();
        h.StepPastLoads();

        Assert.Equal(shown, h.Ads.HasBanner);
        // With banners off there is no view at all, and the null is read as not visible.
        Assert.Equal(shown, h.Ads.bannerView?.IsVisible ?? false);
    }

    [Fact]
    public void HidingStillWorksOnABannerMadeBeforeBannersWereSwitchedOff()
    {
        using AdsHarness h = AdsHarness.Start();
        h.Store.SetBool(PrefKeys.ConfigBanners, true);
        h.Manager.ShowBanner();
        h.StepPastLoads();
        h.Store.SetBool(PrefKeys.ConfigBanners, false);

        // With the setting off this makes no new banner and leaves the old one in place. Hiding
        // does not look at the setting, otherwise a banner already on screen could not be taken
        // away.
        h.Manager.ShowBanner();
        h.Manager.HideBanner();

        // Hiding keeps the banner object; only its visibility changes.
        Assert.True(h.Ads.HasBanner);
        Assert.False(h.Ads.bannerView!.IsVisible);
    }

    [Fact]
    public void HidingWithNoBannerDoesNothing()
    {
        using AdsHarness h = AdsHarness.Start();
        h.Host.Step();

        h.Manager.HideBanner();

        Assert.False(h.Ads.HasBanner);
    }

    [Fact]
    public void ClosingAnInterstitialRequestsANewOneForTheSameUnit()
    {
        using AdsHarness h = AdsHarness.Start();
        h.StepPastLoads();
        InterstitialAd first = h.Ads.interstitial!;
        Assert.True(h.Manager.shouldShowInterstitialAd());

        h.Manager.ShowInterstitialAd();
        // The card can be closed only after its close delay, so the press has to wait for it.
        h.Host.StepSeconds(h.Network.InterstitialCloseDelaySeconds + 0.1);
        Assert.True(h.Network.PressClose());

        InterstitialAd second = h.Ads.interstitial!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(first.UnitId, second.UnitId);
        // The replacement has been requested but no frame has run since, so it cannot be loaded
        // yet. It becomes available after the next wait.
        Assert.False(h.Manager.shouldShowInterstitialAd());
        h.StepPastLoads();
        Assert.True(h.Manager.shouldShowInterstitialAd());
    }

    [Fact]
    public void AWatchedRewardedVideoIsFollowedByANewOne()
    {
        using AdsHarness h = AdsHarness.Start();
        h.StepPastLoads();
        h.Store.SetString(PrefKeys.AdReward, string.Empty);

        h.WatchUntilRewarded();
        // WatchUntilRewarded returns at the reward event, which comes before the video closes. The
        // extra two seconds let it close, and closing is what requests the next video.
        h.Host.StepSeconds(2);
        Assert.True(h.Host.LogSink.Contains("HandleRewardBasedVideoClosed event received"));
        h.StepPastLoads();

        Assert.True(h.Ads.IsRewardedLoaded, "the next second chance or gem video needs a loaded video");
        // A second full watch proves more than the loaded flag: the helper fails if the video
        // cannot be shown or never pays.
        h.WatchUntilRewarded();
    }

    [Fact]
    public void TheRewardedHandlersLogEachEventAndAFailureWithItsMessage()
    {
        using AdsHarness fill = AdsHarness.Start();
        fill.StepPastLoads();
        fill.Store.SetString(PrefKeys.AdReward, string.Empty);
        fill.WatchUntilRewarded();
        fill.Host.StepSeconds(2);
        // Takes each line with the handler prefix in log order, and the check below cuts out the
        // word after it: "HandleRewardBasedVideoLoaded event received" becomes "Loaded". The
        // reward itself adds no line with this prefix, so it is absent from the expected list.
        string[] lines = fill.Host.LogSink.Lines.Where(l => l.Contains("HandleRewardBasedVideo")).ToArray();
        // the last is the next video, asked for as the watched one closed
        Assert.Equal(new[] { "Loaded", "Opened", "Started", "Closed", "Loaded" }, lines.Select(l => l.Split("HandleRewardBasedVideo")[1].Split(' ')[0]));
        Assert.All(lines, l => Assert.EndsWith(" event received", l));

        using AdsHarness nofill = AdsHarness.Start(AdMode.NoFill);
        nofill.StepPastLoads();
        Assert.True(nofill.Host.LogSink.Contains("HandleRewardBasedVideoFailedToLoad event received with message: No fill"));
    }

    [Fact]
    public void TheCharacterSceneWrapperAsksForAVideoAtCreationAndNothingElse()
    {
        using AdsHarness h = AdsHarness.Start();
        h.StepPastLoads();
        // Taken after the global manager's own first request, so that the difference below belongs
        // to the scene wrapper alone.
        int loads = h.Network.RewardedVideo.LoadCount;

        AdsManagerSimple simple;
        using (h.Engine.BeginConstruction())
        {
            simple = new GameObject(h.Engine, "Scene ads").AddComponent<AdsManagerSimple>();
        }

        // Checked before another frame runs: the request has to be made while the wrapper is being
        // created. The later check of the same count shows that loading does not trigger a further
        // request.
        Assert.Equal(loads + 1, h.Network.RewardedVideo.LoadCount);
        Assert.Same(h.Network.RewardedVideo, simple.rewardedAd);
        h.StepPastLoads();
        Assert.True(simple.IsRewardedLoaded);
        Assert.Equal(loads + 1, h.Network.RewardedVideo.LoadCount);
    }
}
