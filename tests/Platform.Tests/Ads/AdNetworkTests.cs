/*
 * Drives the ad network on a headless host and checks what callers see of rewarded videos,
 * interstitials, banners and the placement-based second network. Most tests call Start for a host
 * and a network in a chosen AdMode, subscribe to events, load an ad, then step the host until the
 * load delay or the showing has passed. Nothing moves unless the host is stepped, so each check
 * belongs to the simulated time reached just before it. Durations come from the network's own
 * properties, with small margins on either side of the moment under test.
 */
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Platform.Tests.Ads;

public sealed class AdNetworkTests
{
    /// <summary>
    /// Sets the mode directly, replacing whatever the engine settings gave, and does so before
    /// Initialize. The caller owns the returned host and must dispose it; the network lives on that
    /// host's engine.
    /// </summary>
    private static (HeadlessHost Host, AdNetwork Network) Start(AdMode mode, Dictionary<string, string>? settings = null)
    {
        HeadlessHost host = HeadlessHost.Start(settings: settings);
        AdNetwork network = AdNetwork.Of(host.Engine);
        network.Mode = mode;
        network.Initialize("test-app");
        return (host, network);
    }

    private static AdRequest Request() => new() { TagForChildDirectedTreatment = true };

    [Theory]
    [InlineData(AdMode.Fill, null)]
    [InlineData(AdMode.NoReward, null)]
    [InlineData(AdMode.NoFill, "No fill")]
    [InlineData(AdMode.Fail, "Network error: the ad server could not be reached")]
    public void EveryFormatAnswersItsLoadAfterTheDelayAsTheModeSays(AdMode mode, string? failure)
    {
        // A deconstructed tuple can't be a using declaration, so the next line gives the host a
        // second name just to have it disposed when the test ends.
        var (host, network) = Start(mode);
        using HeadlessHost _ = host;
        var answers = new List<string>();
        RewardedVideoAd rewarded = network.RewardedVideo;
        rewarded.OnAdLoaded += (_, _) => answers.Add("rewarded loaded");
        rewarded.OnAdFailedToLoad += (_, e) => answers.Add("rewarded failed: " + e.Message);
        InterstitialAd interstitial = network.CreateInterstitial("i");
        interstitial.OnAdLoaded += (_, _) => answers.Add("interstitial loaded");
        interstitial.OnAdFailedToLoad += (_, e) => answers.Add("interstitial failed: " + e.Message);
        BannerView banner = network.CreateBanner("b", new AdSize(320, 50), AdPosition.Bottom);
        banner.OnAdLoaded += (_, _) => answers.Add("banner loaded");
        banner.OnAdFailedToLoad += (_, e) => answers.Add("banner failed: " + e.Message);

        // The three loads are issued in the order in which the expected answers are listed below.
        // They share one delay, so the answers must arrive in that same order.
        rewarded.LoadAd(Request(), "r");
        interstitial.LoadAd(Request());
        banner.LoadAd(Request());
        // One frame is shorter than the load delay. An answer raised inside LoadAd or on the next
        // frame would already be in the list and fail the test.
        host.Step();
        Assert.Empty(answers);
        Assert.False(rewarded.IsLoaded());

        host.StepSeconds(network.LoadDelaySeconds + 0.05);
        string[] expected = failure == null
            ? new[] { "rewarded loaded", "interstitial loaded", "banner loaded" }
            : new[] { "rewarded failed: " + failure, "interstitial failed: " + failure, "banner failed: " + failure };
        Assert.Equal(expected, answers);
        // A null failure stands for a mode that fills. NoReward therefore counts as loaded here:
        // it differs from Fill only once the video is shown.
        Assert.Equal(failure == null, rewarded.IsLoaded());
        Assert.Equal(failure == null, interstitial.IsLoaded());
        Assert.Equal(failure == null, banner.IsLoaded);
    }

    /// <summary>
    /// Follows one showing from load to close. Fill and NoReward play the same video, but NoReward
    /// leaves out the rewarded event and reports Skipped instead of Finished.
    /// </summary>
    [Theory]
    [InlineData(AdMode.Fill, "opening started rewarded closed", ShowResult.Finished)]
    [InlineData(AdMode.NoReward, "opening started closed", ShowResult.Skipped)]
    public void ARewardedShowingRaisesItsEventsInOrderAndHoldsGameTime(AdMode mode, string events, ShowResult expected)
    {
        var (host, network) = Start(mode);
        using HeadlessHost _ = host;
        RewardedVideoAd ad = network.RewardedVideo;
        var seen = new List<string>();
        Reward? reward = null;
        ad.OnAdOpening += (_, _) => seen.Add("opening");
        ad.OnAdStarted += (_, _) => seen.Add("started");
        ad.OnAdRewarded += (_, r) =>
        {
            seen.Add("rewarded");
            reward = r;
        };
        // Stays at -1 if the ad never closes, which would also satisfy the time check below; the
        // comparison of the seen events is what proves that the close happened.
        double closedAt = -1;
        ad.OnAdClosed += (_, _) =>
        {
            seen.Add("closed");
            closedAt = host.Engine.Time.Time;
        };
        ad.LoadAd(Request(), "r");
        host.StepSeconds(1);
        // A scale other than the default 1 shows that closing restores the value found at Show:
        // 0.5 becomes 0 while the card is up, then 0.5 again.
        host.Engine.Time.TimeScale = 0.5f;
        ShowResult? result = null;

        Assert.True(ad.Show(r => result = r));
        host.Step();
        Assert.True(network.IsShowing);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.Equal(0f, Frostpeak.Platform.Audio.AudioMixer.Of(host.Engine).Duck);
        Assert.NotNull(host.Engine.Find(AdCard.ObjectName));
        // Read with the card already up and the scale at 0, so it must still be the game time when
        // OnAdClosed runs.
        double gameTime = host.Engine.Time.Time;

        // The card outlives the video by the linger time, so both durations have to pass before
        // the close; 0.2 s is margin.
        host.StepSeconds(network.RewardedVideoSeconds + network.RewardedLingerSeconds + 0.2);

        Assert.Equal(events.Split(' '), seen);
        Assert.Equal(expected, result);
        Assert.False(network.IsShowing);
        Assert.False(ad.IsLoaded());
        Assert.Equal(0.5f, host.Engine.Time.TimeScale);
        Assert.Equal(1f, Frostpeak.Platform.Audio.AudioMixer.Of(host.Engine).Duck);
        Assert.True(closedAt - gameTime < 1e-6, "game time moved while the card was up");
        // The showing is over already, but the card object is only required to be gone after one
        // more frame.
        host.Step();
        Assert.Null(host.Engine.Find(AdCard.ObjectName));
        // Under NoReward the handler never runs and reward stays null, so the ids can be compared
        // only for a finished showing.
        if (expected == ShowResult.Finished)
        {
            Assert.Equal(network.Showings[^1].ShowId, reward!.ShowId);
        }
    }

    /// <summary>
    /// Brackets the end of the video: 0.1 s before it there is no reward and the footer counts
    /// down, 0.1 s after it there is exactly one. The footer can still be read then because the
    /// card lingers.
    /// </summary>
    [Fact]
    public void TheRewardComesWhenTheVideoEndsNotBefore()
    {
        var (host, network) = Start(AdMode.Fill);
        using HeadlessHost _ = host;
        RewardedVideoAd ad = network.RewardedVideo;
        int rewards = 0;
        ad.OnAdRewarded += (_, _) => rewards++;
        ad.LoadAd(Request(), "r");
        host.StepSeconds(1);
        ad.Show();

        host.StepSeconds(network.RewardedVideoSeconds - 0.1);
        Assert.Equal(0, rewards);
        Assert.StartsWith("Reward in", CardFooter(host));
        host.StepSeconds(0.2);
        Assert.Equal(1, rewards);
        Assert.Equal("Reward earned!", CardFooter(host));
    }

    // the phone's shape, and a desktop window made landscape or square
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1600, 900)]
    [InlineData(1000, 1000)]
    public void TheCardKeepsItsCreativeItsFooterAndItsTimerApartInAnyWindow(int width, int height)
    {
        var (host, network) = Start(AdMode.Fill);
        using HeadlessHost _ = host;
        // The window is resized before the ad is shown, so the card is laid out for this shape
        // from its first frame.
        Screen.Of(host.Engine).Set(width, height);
        RewardedVideoAd ad = network.RewardedVideo;
        ad.LoadAd(Request(), "r");
        host.StepSeconds(1);
        ad.Show();
        host.StepSeconds(1);

        GameObject card = host.Engine.Find(AdCard.ObjectName)!;
        // Looks a part up by its path under the card and returns its rectangle in screen pixels,
        // the unit of the window's width and height.
        Frostpeak.Platform.Rendering.Rect Box(string name) => card.Transform.Find(name)!.GameObject.RectTransform!.ScreenRect;
        // The footer is picked by its countdown text rather than by name, which works only while
        // the video is still running; one second after Show it is.
        var parts = new[] { ("creative", Box("Creative")), ("timer", Box("Timer")), ("label", Box("Label")) }
            .Concat(card.GetComponentsInChildren<Text>().Where(t => t.Value.StartsWith("Reward in", StringComparison.Ordinal)).Select(t => ("footer", t.RectTransform!.ScreenRect)))
            .ToList();
        // Guards the loops below: if no text matched, the footer would simply be missing from the
        // list and its bounds and overlaps would go unchecked.
        Assert.Equal(4, parts.Count);
        foreach ((string name, Frostpeak.Platform.Rendering.Rect box) in parts)
        {
            Assert.True(box.X >= 0f && box.Y >= 0f && box.XMax <= width && box.YMax <= height, $"the card's {name} {box} leaves the {width}×{height} window");
        }

        // Starting j after i compares each pair once, six pairs for four parts, and never a part
        // with itself.
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                (string a, Frostpeak.Platform.Rendering.Rect p) = parts[i];
                (string b, Frostpeak.Platform.Rendering.Rect q) = parts[j];
                // Two boxes overlap only if they do so on both axes. The comparisons are strict,
                // so parts that merely touch pass: spans 0 to 10 and 10 to 20 fail 10 < 10.
                bool overlap = p.X < q.XMax && q.X < p.XMax && p.Y < q.YMax && q.Y < p.YMax;
                Assert.False(overlap, $"the card's {a} {p} overlaps its {b} {q} in a {width}×{height} window");
            }
        }
    }

    [Fact]
    public void ShowingWithNothingLoadedReportsFailureAtOnceAndShowsNoCard()
    {
        var (host, network) = Start(AdMode.NoFill);
        using HeadlessHost _ = host;
        network.RewardedVideo.LoadAd(Request(), "r");
        host.StepSeconds(1);
        ShowResult? result = null;

        // The host isn't stepped between this call and the checks, so the callback must have run
        // inside Show. Game time must also keep running at scale 1.
        Assert.False(network.RewardedVideo.Show(r => result = r));

        Assert.Equal(ShowResult.Failed, result);
        Assert.False(network.IsShowing);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void AnInterstitialOffersItsCloseButtonOnlyAfterItsWaitAndIsSpentAfterClosing()
    {
        var (host, network) = Start(AdMode.Fill);
        using HeadlessHost _ = host;
        InterstitialAd ad = network.CreateInterstitial("i");
        int closed = 0;
        ad.OnAdClosed += (_, _) => closed++;
        ad.LoadAd(Request());
        host.StepSeconds(1);

        Assert.True(ad.Show());
        // Stops 0.1 s short of the wait, where a press must be refused and leave the ad open; the
        // next 0.2 s carry it past the wait.
        host.StepSeconds(network.InterstitialCloseDelaySeconds - 0.1);
        Assert.False(network.CardClosable);
        Assert.False(network.PressClose());
        host.StepSeconds(0.2);
        Assert.True(network.CardClosable);
        Assert.Equal(0, closed);

        Assert.True(network.PressClose());
        // OnAdClosed is raised within PressClose itself, as no frame runs in between.
        Assert.Equal(1, closed);
        Assert.False(ad.IsLoaded());
        // A closed interstitial is used up, so Show refuses until another LoadAd succeeds.
        Assert.False(ad.Show());
    }

    [Fact]
    public void WithAutoCloseSetAnInterstitialClosesByItself()
    {
        // The setting is handed over when the host starts, so it is in place before the network is
        // first asked for.
        var (host, network) = Start(AdMode.Fill, new Dictionary<string, string> { [AdNetwork.AutoCloseSetting] = "true" });
        using HeadlessHost _ = host;
        InterstitialAd ad = network.CreateInterstitial("i");
        ad.LoadAd(Request());
        host.StepSeconds(1);
        ad.Show();

        host.StepSeconds(AdNetwork.AutoCloseInterstitialSeconds + 0.1);

        Assert.False(network.IsShowing);
        Assert.False(ad.IsShowing);
    }

    /// <summary>
    /// Names match whatever their case ("nofill" gives NoFill), and an unknown name falls back to
    /// Fill. The host is started directly because the Start helper would overwrite the mode under
    /// test.
    /// </summary>
    [Theory]
    [InlineData("nofill", AdMode.NoFill)]
    [InlineData("noreward", AdMode.NoReward)]
    [InlineData("Fail", AdMode.Fail)]
    [InlineData("sometimes", AdMode.Fill)]
    public void TheModeComesFromTheEngineSettings(string setting, AdMode expected)
    {
        using HeadlessHost host = HeadlessHost.Start(settings: new Dictionary<string, string> { [AdNetwork.ModeSetting] = setting });
        Assert.Equal(expected, AdNetwork.Of(host.Engine).Mode);
    }

    [Fact]
    public void ABannerShowsOnceLoadedHidesWithoutLosingItselfAndGoesWhenDestroyed()
    {
        var (host, network) = Start(AdMode.Fill);
        using HeadlessHost _ = host;
        BannerView banner = network.CreateBanner("b", new AdSize(400, 62), AdPosition.Bottom);
        banner.LoadAd(Request());
        // Show comes before the load has been answered. The wish is remembered: the banner is
        // still hidden a frame later, then appears on loading without a second Show.
        banner.Show();
        host.Step();
        Assert.False(banner.IsVisible);

        host.StepSeconds(1);
        Assert.True(banner.IsVisible);
        // The object found by name is the holder; the visible bar is its first child.
        RectTransform bar = host.Engine.Find(BannerBar.ObjectName)!.Transform.Children[0] as RectTransform ?? throw new InvalidOperationException("no bar");
        (int w, int h) = banner.PixelSize;
        Assert.Equal(new System.Numerics.Vector2(w, h), bar.SizeDelta);
        // The requested size is in device-independent units and is multiplied by the device scale,
        // then rounded to whole pixels.
        Assert.Equal((int)MathF.Round(400 * network.DeviceScale), w);

        banner.Hide();
        Assert.False(banner.IsVisible);
        // No load or frame comes between Hide and Show, so the banner must have kept its ad while
        // hidden.
        banner.Show();
        Assert.True(banner.IsVisible);

        banner.Destroy();
        host.Step();
        Assert.False(banner.IsVisible);
        Assert.Null(host.Engine.Find(BannerBar.ObjectName));
    }

    /// <summary>
    /// Height follows the 320 by 50 proportion: 411 wide gives 411 × 50 / 320 = 64.2, so 64. It is
    /// held between limits: 200 wide would give 31 but gets 50, and 900 would give 141 but gets 90.
    /// In landscape 800 wide stays at 50.
    /// </summary>
    [Theory]
    [InlineData(320, ScreenOrientation.Portrait, 800f, 50)]
    [InlineData(411, ScreenOrientation.Portrait, 800f, 64)]
    [InlineData(900, ScreenOrientation.Portrait, 1600f, 90)]
    [InlineData(200, ScreenOrientation.Portrait, 800f, 50)]
    [InlineData(800, ScreenOrientation.Landscape, 400f, 50)]
    [InlineData(0, ScreenOrientation.Portrait, 800f, 50)]
    public void AdaptiveBannersKeepTheirProportionBetweenTheirLimits(int width, ScreenOrientation orientation, float screenHeight, int height)
    {
        AdSize size = AdSize.AnchoredAdaptive(width, orientation, screenHeight);
        // A width of 0 is raised to 1, so the size never has an empty side.
        Assert.Equal(Math.Max(1, width), size.Width);
        Assert.Equal(height, size.Height);
    }

    [Theory]
    [InlineData(AdMode.Fill, true, ShowResult.Finished)]
    [InlineData(AdMode.NoReward, true, ShowResult.Skipped)]
    [InlineData(AdMode.NoFill, false, ShowResult.Failed)]
    [InlineData(AdMode.Fail, false, ShowResult.Failed)]
    public void TheSecondNetworkReadiesItsPlacementAndReportsEachShowingOnce(AdMode mode, bool ready, ShowResult expected)
    {
        var (host, network) = Start(mode);
        using HeadlessHost _ = host;
        PlacementNetwork second = network.SecondNetwork;
        var finished = new List<(string, ShowResult, long)>();
        second.ShowFinished += (p, r, id) => finished.Add((p, r, id));
        // Initialize alone starts the placement loading; no load call follows. It takes the usual
        // delay, so one frame later the placement isn't ready yet.
        second.Initialize("game");
        host.Step();
        Assert.False(second.IsReady(PlacementNetwork.RewardedPlacement));
        host.StepSeconds(1);
        Assert.Equal(ready, second.IsReady(PlacementNetwork.RewardedPlacement));
        Assert.False(second.IsReady("somethingElse"));
        ShowResult? result = null;

        // The callback gets a result even when nothing is ready, then Failed, whereas ShowFinished
        // is raised only for a showing that took place.
        second.Show(PlacementNetwork.RewardedPlacement, new ShowOptions { ResultCallback = r => result = r });
        host.StepSeconds(network.RewardedVideoSeconds + network.RewardedLingerSeconds + 0.2);

        Assert.Equal(expected, result);
        if (ready)
        {
            // Assert.Single also proves that the event came once, and the id must be that of the
            // latest entry in the first network's Showings.
            Assert.Equal((PlacementNetwork.RewardedPlacement, expected, network.Showings[^1].ShowId), Assert.Single(finished));
            host.StepSeconds(1);
            Assert.True(second.IsReady(PlacementNetwork.RewardedPlacement), "the placement loads again after a showing");
        }
        else
        {
            Assert.Empty(finished);
        }
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheShowingStillEnds()
    {
        var (host, network) = Start(AdMode.Fill);
        using HeadlessHost _ = host;
        RewardedVideoAd ad = network.RewardedVideo;
        // The exception must not escape into the frame loop or stop the showing: it is logged with
        // the ad and event name, and the result callback still receives Finished.
        ad.OnAdRewarded += (_, _) => throw new InvalidOperationException("boom");
        ad.LoadAd(Request(), "r");
        host.StepSeconds(1);
        ShowResult? result = null;
        ad.Show(r => result = r);

        host.StepSeconds(network.RewardedVideoSeconds + network.RewardedLingerSeconds + 0.2);

        Assert.Equal(ShowResult.Finished, result);
        Assert.True(host.LogSink.Contains("exception in a handler of rewarded video rewarded"));
    }

    /// <summary>
    /// Reads the text of the card's direct child named Footer. It needs a card on screen and throws
    /// if there is none, so call it only between Show and the close.
    /// </summary>
    private static string CardFooter(HeadlessHost host)
    {
        GameObject card = host.Engine.Find(AdCard.ObjectName)!;
        return card.Transform.Children.Select(c => c.GameObject).First(g => g.Name == "Footer").GetComponent<Text>()!.Value;
    }
}
