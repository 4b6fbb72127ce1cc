/*
 * Tests how KelpManager picks placements, refuses calls, handles clicks and informs its delegate,
 * with drawing, network and store opening replaced. ManagerFixture builds a manager whose
 * displayer shows at once and, unless told otherwise, calls Init and sets the state to READY by
 * hand because no server answers. A test then calls Install to put placements in place and reads
 * the outcome from delegate calls, launcher arguments and log lines. Waiting, Ready and Native
 * build placements whose readiness depends on whether SetIcon was called.
 */
using Frostpeak.Game.Kelp;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Tests.Kelp;

public sealed class KelpManagerTests
{
    [Fact]
    public void A_group_rotates_without_repeats_then_refreshes()
    {
        using var fixture = new ManagerFixture();
        // Placement 4 belongs to another group; it would turn up among the shown ids if the choice
        // ignored the name.
        fixture.Install(Ready(1, "a"), Ready(2, "a"), Ready(3, "a"), Ready(4, "b"));

        var shown = Enumerable.Range(0, 3).Select(_ => fixture.ShowAndGetId("a")).ToList();
        // Sorted before comparing, because the rotation promises no repeats but no particular
        // order.
        Assert.Equal(new[] { 1, 2, 3 }, shown.Order());
        Assert.DoesNotContain(fixture.Lines, l => l.Contains("Refreshing all 'seen' flags for a placements", StringComparison.Ordinal));

        // With all three seen, the group's flags are cleared first, and then any of the three may
        // come again.
        int fourth = fixture.ShowAndGetId("a");
        Assert.Contains(fourth, new[] { 1, 2, 3 });
        Assert.Contains(fixture.Lines, l => l.Contains("Refreshing all 'seen' flags for a placements", StringComparison.Ordinal));
        // The delegate hears of the show before and after it, both times with the id of the chosen
        // placement.
        Assert.Equal(new[] { "WillShowAd #" + shown[0], "DidShowAd #" + shown[0] }, fixture.Delegate.Calls.Take(2));
    }

    [Theory]
    [InlineData("nothing", false, "Cannot show : unknown placement 'nothing'")]
    [InlineData("a", true, "Cannot show placement a : no visual is ready")]
    public void Nothing_to_show_says_why(string asked, bool placementsDownloading, string line)
    {
        using var fixture = new ManagerFixture();
        if (placementsDownloading)
        {
            // These have an icon address but no local icon, so the name is known and yet nothing
            // can be shown.
            fixture.Install(Waiting(1, "a"), Waiting(2, "a"));
        }

        // Placement 9 is not installed; only its name matters for the lookup. That is why the two
        // rows end in different error lines.
        Assert.False(fixture.Kit.ShowInterstitial(Waiting(9, asked)));
        Assert.Contains("[error] " + line, fixture.Lines);
        // The refusal comes before WillShowAd, so the delegate is not told of a show that does not
        // happen.
        Assert.Empty(fixture.Delegate.Calls);
    }

    [Fact]
    public void Without_network_nothing_is_shown()
    {
        using var fixture = new ManagerFixture(network: false);
        // The placement is ready, so only the missing network can be the reason for the refusal.
        fixture.Install(Ready(1, "a"));

        Assert.False(fixture.Kit.ShowInterstitial(Ready(1, "a")));
        Assert.Contains("[error] Without Internet, an interstitial click would lead nowhere : cancel show", fixture.Lines);
    }

    [Fact]
    public void A_native_request_waits_until_enough_are_ready_and_answers_once()
    {
        using var fixture = new ManagerFixture();
        KelpPlacement[] natives = { Native(1, true), Native(2, false), Native(3, false), Native(4, false) };
        fixture.Install(natives);
        var answers = new List<List<AppInfos>>();

        // Three cards are wanted and one is ready, so the request stays open. Later SetIcon calls
        // are what complete it.
        fixture.Kit.GetNativeInfos(natives[0], 3, (_, cards) => answers.Add(cards));
        Assert.Empty(answers);
        natives[1].SetIcon("/k/2.png");
        Assert.Empty(answers);
        natives[2].SetIcon("/k/3.png");
        // The third card became ready on the line above and completed the request; this fourth one
        // must not cause another answer.
        natives[3].SetIcon("/k/4.png");

        List<AppInfos> cards = Assert.Single(answers);
        Assert.Equal(3, cards.Select(c => c.storeId).Distinct().Count());
        // Only the three cards handed out are marked seen, out of four.
        Assert.Equal(3, natives.Count(n => n.AlreadySeen()));
    }

    [Fact]
    public void A_native_request_for_more_cards_than_exist_never_answers()
    {
        using var fixture = new ManagerFixture();
        KelpPlacement[] natives = { Native(1, true), Native(2, false) };
        fixture.Install(natives);
        int answers = 0;

        fixture.Kit.GetNativeInfos(natives[0], 3, (_, _) => answers++);
        // Now both existing natives are ready, but two can never make three. The request stays
        // open and neither is marked seen.
        natives[1].SetIcon("/k/2.png");

        Assert.Equal(0, answers);
        Assert.DoesNotContain(natives, n => n.AlreadySeen());
    }

    [Fact]
    public void Without_a_delegate_creation_attaches_nothing_and_shows_still_work()
    {
        using var fixture = new ManagerFixture(init: false);
        // A null delegate is accepted. The state is then set by hand, as the fixture does after
        // its own Init.
        fixture.Kit.Init(null);
        fixture.Kit.state = SDK_STATE.READY;
        KelpPlacement waiting = Waiting(1, "a");
        waiting.iconURL = null; // no download: the test makes it ready itself
        fixture.Install(waiting);

        // Creation hands back the installed placement itself, not a new object.
        Assert.Same(waiting, fixture.Kit.CreateFullscreenPlacement("a"));
        // With no delegate there is nobody to tell, so no ready callback is attached.
        Assert.Empty(waiting.readyCallback);
        waiting.SetIcon("/k/1.png");
        Assert.True(fixture.Kit.ShowInterstitial(waiting));
        Assert.True(waiting.AlreadySeen());
    }

    [Fact]
    public void Choosing_natives_takes_the_unseen_first_and_refreshes_the_seen_ones()
    {
        using var fixture = new ManagerFixture();
        KelpPlacement unseen = Native(1, true);
        KelpPlacement seenA = Native(2, true);
        KelpPlacement seenB = Native(3, true);
        seenA.SetSeen(true);
        seenB.SetSeen(true);

        // Two are wanted and one is unseen: the unseen one is taken first, then the flags of the
        // others are cleared and one of them fills the second place.
        List<KelpPlacement> chosen = fixture.Kit.ChooseNativePlacements(new List<KelpPlacement> { seenA, unseen, seenB }, 2);

        Assert.Equal(2, chosen.Count);
        Assert.Same(unseen, chosen[0]);
        Assert.Contains(chosen[1], new[] { seenA, seenB });
        // Both flags are cleared, including that of the placement left out, and choosing alone
        // marks nothing as seen.
        Assert.False(seenA.AlreadySeen() || seenB.AlreadySeen());
    }

    [Fact]
    public void Calls_before_the_kit_is_ready_are_refused_with_their_line()
    {
        using var fixture = new ManagerFixture(init: false);
        Assert.Null(fixture.Kit.CreateFullscreenPlacement("a"));
        Assert.Contains("[error] You have to call KelpManager.init before anything else", fixture.Lines);

        fixture.Kit.Init(fixture.Delegate);
        // Init moves the kit only to LOADING, where calls are still refused but with a line that
        // names SdkReady and not Init.
        Assert.Equal(SDK_STATE.LOADING, fixture.Kit.state);
        Assert.Null(fixture.Kit.CreateSquareVideoPlacement("a"));
        Assert.False(fixture.Kit.ShowInterstitial(Ready(1, "a")));
        // A null placement gives null and an error line, not an exception.
        Assert.Null(fixture.Kit.GetSquareVideoInfos(null));
        Assert.Contains("[error] Please wait for delegate.SdkReady() before creating placements", fixture.Lines);
        Assert.Contains("[error] Please wait for delegate.SdkReady() before showing interstitial", fixture.Lines);
        Assert.Contains("[error] Invalid native placement", fixture.Lines);

        KelpDownloader downloader = fixture.Kit.downloader!;
        // A second Init is only logged: the first delegate and the first downloader stay in place,
        // and no second downloader component is added.
        fixture.Kit.Init(new RecordingKitDelegate());
        Assert.Contains("[error] You already called KelpManager.Init!", fixture.Lines);
        Assert.Same(downloader, fixture.Kit.downloader);
        Assert.Same(fixture.Delegate, fixture.Kit.kelpdelegate);
        Assert.Single(fixture.Kit.GameObject.GetComponents<KelpDownloader>());
    }

    // opener result, click reported
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_click_reports_only_when_the_store_page_really_opened(bool openerStarts, bool reported)
    {
        using var fixture = new ManagerFixture(openerStarts: openerStarts);
        KelpPlacement placement = Ready(1, "a");
        fixture.Install(placement);

        fixture.Kit.HandleClickedAd(placement);

        // The delegate hears of the click in both rows; only the tracking depends on the store
        // page having opened.
        Assert.Equal(new[] { "DidClickOnAd #1" }, fixture.Delegate.Calls);
        Assert.Equal(reported, fixture.Lines.Any(l => l.Contains("Track click for placement a", StringComparison.Ordinal)));
        Assert.Equal(!openerStarts, fixture.Lines.Contains("[error] Could not open store"));
    }

    [Theory]
    [InlineData("com.frostpeak.icefall", true)]
    [InlineData("com.frostpeak.icefall&x=1", false)]
    [InlineData("../../etc", false)]
    [InlineData("com.a b", false)]
    [InlineData("", false)]
    public void Only_plain_store_ids_are_opened(string storeId, bool opened)
    {
        using var fixture = new ManagerFixture();
        KelpPlacement placement = Ready(1, "a");
        // The id ends up in the address that is opened, so one with a query separator, a path, a
        // space or no text at all is refused.
        placement.appInfos.storeId = storeId;

        Assert.Equal(opened, fixture.Kit.GoToStore(placement));
        // Checks that a refused id does not get as far as the launcher, beyond the returned bool.
        Assert.Equal(opened ? 1 : 0, fixture.Launcher.Launched.Count);
    }

    [Fact]
    public void A_square_is_handed_out_once_with_its_local_video()
    {
        using var fixture = new ManagerFixture();
        KelpPlacement square = new(31, KelpPlacementType.SQUARE, "homescreen_square", new AppInfos { storeId = "com.s" }, "https://cdn.example/i.png", new SquareInfos { title = "t" });
        square.SetMedia("https://cdn.example/s.mp4");
        // SetIcon and SetVideo stand for finished downloads. The infos start without a video
        // address, so the path asserted below comes from SetVideo.
        square.SetIcon("/k/i.png");
        square.SetVideo("/k/s.mp4");
        fixture.Install(square);

        SquareInfos? infos = fixture.Kit.GetSquareVideoInfos(square);

        Assert.Equal("/k/s.mp4", infos!.video_url);
        Assert.True(square.AlreadySeen());
        // Handing out the infos marks the square seen and raises WillShowAd, but no DidShowAd
        // follows.
        Assert.Equal(new[] { "WillShowAd #31" }, fixture.Delegate.Calls);
        // Match leads from the infos back to the placement they came from.
        Assert.Same(square, fixture.Kit.squarePlacements.Single(p => p.Match(infos)));
    }

    /// <summary>
    /// Not ready: it has an icon address but no local icon. The id goes into the title, store id
    /// and address, which keeps placements distinguishable.
    /// </summary>
    private static KelpPlacement Waiting(int id, string name) => new(id, KelpPlacementType.FULLSCREEN, name, new AppInfos { title = "App " + id, storeId = "com.app" + id }, "https://cdn.example/i" + id + ".png");

    /// <summary>
    /// A local icon is enough to make these placements ready; no picture or video is set.
    /// </summary>
    private static KelpPlacement Ready(int id, string name)
    {
        KelpPlacement placement = Waiting(id, name);
        placement.SetIcon("/k/i" + id + ".png");
        return placement;
    }

    /// <summary>
    /// All natives share the name menu and so form one group, while the store id differs by id,
    /// which lets a test count distinct cards.
    /// </summary>
    private static KelpPlacement Native(int id, bool ready)
    {
        var placement = new KelpPlacement(id, KelpPlacementType.NATIVE, "menu", new AppInfos { storeId = "com.native" + id }, "https://cdn.example/n" + id + ".png");
        if (ready)
        {
            placement.SetIcon("/k/n" + id + ".png");
        }

        return placement;
    }

    private sealed class RecordingLauncher : IProcessLauncher
    {
        public RecordingLauncher(bool starts)
        {
            Starts = starts;
        }

        public bool Starts { get; }

        public List<string> Launched { get; } = new();

        public bool Launch(string program, string argument)
        {
            // Recorded before the result is returned, so an attempt that reports failure is still
            // counted.
            Launched.Add(argument);
            return Starts;
        }
    }

    /// <summary>Shows at once: marks the placement seen and runs the did-show action.</summary>
    private sealed class InstantDisplayer : IKelpDisplayer
    {
        public bool ShowPlacement(KelpPlacement placement, Action? didShowCallback)
        {
            placement.SetSeen(true);
            didShowCallback?.Invoke();
            return true;
        }

        public void PutInCache(string filename, Texture2D? texture)
        {
        }

        /// <summary>
        /// No picture is ever reported as cached, in keeping with PutInCache, which drops what it
        /// is given.
        /// </summary>
        public bool IsInCache(string filename) => false;
    }

    /// <summary>
    /// Owns the headless host and the kit on it. With init false the kit is left uninitialised, for
    /// tests that check the calls before Init or pass their own delegate.
    /// </summary>
    private sealed class ManagerFixture : IDisposable
    {
        public ManagerFixture(bool init = true, bool network = true, bool openerStarts = true)
        {
            Host = HeadlessHost.Start();
            Launcher = new RecordingLauncher(openerStarts);
            // Network state and opener result come from the constructor arguments, so a test can
            // fail either one alone.
            Host.Engine.AddSystem(new PlatformServices
            {
                Device = new DeviceInfo(Host.Engine.Store, networkAvailable: () => network),
                Opener = new UrlOpener(Launcher, Host.Engine.Log, opener: "opener"),
            });
            // Lets messages of every level reach the log, since the tests search it for
            // informational lines too.
            KelpLogs.Of(Host.Engine).SetLevel(LogLevel.ALL_EVENTS);
            var root = new GameObject(Host.Engine, "Kit");
            Kit = root.AddComponent<KelpManager>();
            Kit.androidAppID = 0; // no server request: the tests put the placements in place
            // Set before Init and outside the condition, so a test that calls Init itself gets the
            // instant displayer as well.
            Kit.displayerFactory = _ => new InstantDisplayer();
            if (init)
            {
                Kit.Init(Delegate);
                // Init leaves the kit LOADING, and with no server request nothing would move it
                // on.
                Kit.state = SDK_STATE.READY;
            }
        }

        public HeadlessHost Host { get; }

        public KelpManager Kit { get; }

        public RecordingLauncher Launcher { get; }

        /// <summary>
        /// Property initialisers run before the constructor body, so the delegate already exists
        /// when Init receives it.
        /// </summary>
        public RecordingKitDelegate Delegate { get; } = new();

        public IEnumerable<string> Lines => Host.LogSink.Lines;

        public void Install(params KelpPlacement[] placements) => Kit.SetLoadedPlacements(placements.ToList(), fromServer: false);

        /// <summary>
        /// The placement passed in only supplies the group name; the manager may show another of
        /// that name. The id is therefore read from the first delegate call the show adds:
        /// "WillShowAd #2" gives 2.
        /// </summary>
        public int ShowAndGetId(string name)
        {
            // The count before the show is the index of the first call the show will add.
            int before = Delegate.Calls.Count;
            Assert.True(Kit.ShowInterstitial(Kit.fullscreenPlacements.First(p => p.name == name)));
            return int.Parse(Delegate.Calls[before].Split('#')[1]);
        }

        public void Dispose() => Host.Dispose();
    }
}
