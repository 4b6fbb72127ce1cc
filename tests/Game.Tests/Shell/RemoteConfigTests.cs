/*
 * Launches the game shell against a local HTTP server and checks what one fetch of the remote
 * configuration leaves behind in the store, the gem payout and the menu. A typical test builds a
 * body with Document, serves it, launches through ShellHarness, steps frames until the
 * configuration routine is done and then reads the store. The first applied fetch draws the
 * installation into five groups and marks the configuration as initialized, and later fetches keep
 * those groups. Tests about a second launch pass the same store to both, which stands in for what
 * survives a restart.
 */
using System.Text.Json;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Shell;

/// <summary>The remote configuration fetched from a real HTTP server on the loopback interface.</summary>
public sealed class RemoteConfigTests
{
    /// <summary>
    /// Builds a complete, valid body in which a test names only the values it cares about. A group
    /// threshold takes in draws below it, and the draws come from Range(0, 100), so 100 puts the
    /// installation in for certain and 0 keeps it out. By default it is in level mode and in no
    /// other group.
    /// </summary>
    private static string Document(
        int levelModeUsers = 100,
        int adFrequencyUsers = 0,
        int rvUsers = 0,
        int gems75Users = 0,
        int newLevelsUsers = 0,
        int roundsBeforeRate = 7,
        int timeBeforeRate = 300,
        int timeBetweenInterstitials = 45,
        int roundsBeforeInterstitial = 3,
        bool disableBanners = true,
        bool interstitialAtLaunch = true,
        bool interstitialOnPlayAgain = false,
        int levelProgressionBeforeAd = 12)
    {
        // The serializer writes compact JSON without spaces, and the malformed bodies in Failures
        // are made by replacing exact pieces of that text.
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["roundsBeforeRate"] = roundsBeforeRate,
            ["timeBeforeRate"] = timeBeforeRate,
            ["timeBetweenInterstitials"] = timeBetweenInterstitials,
            ["roundsBeforeInterstitial"] = roundsBeforeInterstitial,
            ["levelmode_users"] = levelModeUsers,
            ["ad_frequency_ABtest_users"] = adFrequencyUsers,
            ["unlock_characters_rv_users"] = rvUsers,
            ["75_gems_users"] = gems75Users,
            ["new_levels_users"] = newLevelsUsers,
            ["disableBanners"] = disableBanners,
            ["interstitialAtLaunch"] = interstitialAtLaunch,
            ["interstitialOnPlayAgain"] = interstitialOnPlayAgain,
            ["level_progression_before_ad"] = levelProgressionBeforeAd,
            ["someFieldTheGameDoesNotRead"] = "ignored",
        });
    }

    [Theory]
    [InlineData(100, true, 0)]   // stays in level mode: the menu is left alone
    [InlineData(0, false, 1)]    // moved to endless mode: the menu goes back to its start screen
    public void The_first_fetch_draws_the_mode_and_rebuilds_the_menu_only_when_it_changed(int levelModeUsers, bool levelMode, int menuCalls)
    {
        using var server = ConfigServer.Serving(Document(levelModeUsers: levelModeUsers));
        // The menu needs an engine, which exists only inside Launch, so the prepare callback
        // creates it there and hands it out through this variable.
        FakeMenu? menu = null;
        using ShellHarness launch = ShellHarness.Launch(
            remoteConfigUrl: server.Url,
            prepare: e => menu = new GameObject(e, "Main Camera").AddComponent<FakeMenu>());

        launch.StepUntilConfigDone();

        IPersistentStore store = launch.Store;
        Assert.Equal(levelMode, store.GetBool(PrefKeys.LevelMode));
        Assert.Equal(menuCalls, menu!.Calls);
        Assert.True(store.GetBool(PrefKeys.ConfigInitialized));
        // Many frames may pass while waiting, yet the server must have been asked just once.
        Assert.Equal(1, server.Requests);
    }

    // Draws from the engine's stream before the answer (an autopilot, a death spin) leave the
    // groups alone: with the same group seed the same installation lands in the same groups.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(37)]
    public void The_group_draws_have_their_own_stream(int otherDraws)
    {
        // Runs a whole launch on a fresh store with group seed 11 and returns the five group flags
        // as one comma-separated string. Thresholds of 50 leave both outcomes open, so a shifted
        // stream could show in the result.
        string Groups(int draws)
        {
            using var server = ConfigServer.Serving(Document(levelModeUsers: 50, adFrequencyUsers: 50, rvUsers: 50, gems75Users: 50, newLevelsUsers: 50));
            using ShellHarness launch = ShellHarness.Launch(remoteConfigUrl: server.Url, groupSeed: 11);
            for (int i = 0; i < draws; i++)
            {
                // These draws are taken before the first frame, so they have moved the engine's
                // stream on by the time the answer is applied.
                launch.Engine.Random.Range(0, 100);
            }

            launch.StepUntilConfigDone();
            IPersistentStore store = launch.Store;
            return string.Join(",", new[] { PrefKeys.LevelMode, PrefKeys.ConfigAdDependsOnProgress, PrefKeys.ConfigRVUsers, PrefKeys.Config75Gems, PrefKeys.ConfigNewLevels }
                .Select(k => store.GetBool(k)));
        }

        // The pairs compared are 0 with 5, 6 or 42 draws, and then neighbouring counts such as 37
        // and 38. If the groups used the engine's stream, each pair would start from different
        // positions in it.
        Assert.Equal(Groups(0), Groups(otherDraws + 5));
        Assert.Equal(Groups(otherDraws), Groups(otherDraws + 1));
    }

    // A launch cut off between the group draws (here: the store throws on one of them) must not
    // mark the configuration as applied: the next launch draws every group again.
    [Theory]
    [InlineData(PrefKeys.ConfigAdDependsOnProgress)]
    [InlineData(PrefKeys.ConfigRVUsers)]
    [InlineData(PrefKeys.ConfigNewLevels)]
    public void A_launch_cut_off_during_the_group_draws_draws_them_again_next_time(string cutAt)
    {
        // Both launches use this store, so whatever the first one managed to write is what the
        // second one finds.
        var store = new RecordingStore();
        // Thresholds of 0 and 100 make each group's outcome certain, so the final check does not
        // depend on a seed.
        using var server = ConfigServer.Serving(Document(levelModeUsers: 0, adFrequencyUsers: 100, rvUsers: 100, gems75Users: 100, newLevelsUsers: 100));
        store.BeforeWrite = key =>
        {
            if (key == cutAt)
            {
                throw new IOException("the process died here");
            }
        };
        using (ShellHarness first = ShellHarness.Launch(store, server.Url))
        {
            // This call has to return normally: the exception from the store ends the
            // configuration routine but must not escape from the frame step.
            first.StepUntilConfigDone();
        }

        // The flag is written after the last group, so a cut at any of the three keys has to leave
        // it unset.
        Assert.False(store.GetBool(PrefKeys.ConfigInitialized));

        // With the hook gone, the second launch can write the key that stopped the first one.
        store.BeforeWrite = null;
        using (ShellHarness second = ShellHarness.Launch(store, server.Url))
        {
            second.StepUntilConfigDone();
        }

        Assert.True(store.GetBool(PrefKeys.ConfigInitialized));
        // Level mode is the one group with a threshold of 0, hence the single false. The groups
        // stored before the cut must come out right as well as those after it.
        Assert.Equal(
            (false, true, true, true, true),
            (store.GetBool(PrefKeys.LevelMode), store.GetBool(PrefKeys.ConfigAdDependsOnProgress), store.GetBool(PrefKeys.ConfigRVUsers),
             store.GetBool(PrefKeys.Config75Gems), store.GetBool(PrefKeys.ConfigNewLevels)));
    }

    [Fact]
    public void A_fetch_stores_every_field_in_its_key()
    {
        // The four groups that are out by default are put in here, because a flag that was never
        // written would also read as false.
        using var server = ConfigServer.Serving(Document(adFrequencyUsers: 100, rvUsers: 100, gems75Users: 100, newLevelsUsers: 100));
        using ShellHarness launch = ShellHarness.Launch(remoteConfigUrl: server.Url);

        launch.StepUntilConfigDone();

        IPersistentStore store = launch.Store;
        // The numbers expected here and below are the defaults of Document, and they all differ,
        // so a value stored under another field's key would be noticed.
        Assert.Equal(7, store.GetInt(PrefKeys.ConfigRoundsBeforeRate));
        Assert.Equal(300, store.GetInt(PrefKeys.ConfigTimeBeforeRate));
        Assert.Equal(45, store.GetInt(PrefKeys.ConfigTimeBetweenInterstitials));
        Assert.Equal(3, store.GetInt(PrefKeys.ConfigRoundsBeforeInterstitial));
        Assert.True(store.GetBool(PrefKeys.ConfigAdDependsOnProgress));
        Assert.True(store.GetBool(PrefKeys.ConfigRVUsers));
        Assert.True(store.GetBool(PrefKeys.Config75Gems));
        Assert.True(store.GetBool(PrefKeys.ConfigNewLevels));
        Assert.True(store.GetBool(PrefKeys.ConfigBannersDisabled));
        Assert.True(store.GetBool(PrefKeys.ConfigInterstitialAtLaunch));
        Assert.False(store.GetBool(PrefKeys.ConfigInterstitialOnPlayAgain));
        Assert.Equal(12, store.GetInt(PrefKeys.ConfigLevelProgressionBeforeAd));
        // A member of the 75 gems group is paid 75, and an installation outside it 25.
        Assert.Equal(75, GlobalValues.Of(launch.Engine).gemsReward);

        // written only by the first-run configuration, never by a fetch
        Assert.Equal(3, store.GetInt(PrefKeys.ConfigNotificationAfterDays));
        Assert.True(store.GetBool(PrefKeys.ConfigBanners));
    }

    [Fact]
    public void A_second_fetch_keeps_the_groups_but_overwrites_the_plain_values_and_the_payout()
    {
        // Carries the first launch's groups and its initialized flag over to the second launch.
        var store = new MemoryStore();
        using (var server = ConfigServer.Serving(Document(levelModeUsers: 0, adFrequencyUsers: 0, rvUsers: 0, gems75Users: 0, newLevelsUsers: 0)))
        using (ShellHarness first = ShellHarness.Launch(store, server.Url))
        {
            first.StepUntilConfigDone();
            Assert.Equal(25, GlobalValues.Of(first.Engine).gemsReward);
        }

        // Each threshold and switch is the opposite of the first document's and each number
        // differs, so a kept value cannot be mistaken for an overwritten one.
        using var secondServer = ConfigServer.Serving(Document(
            levelModeUsers: 100, adFrequencyUsers: 100, rvUsers: 100, gems75Users: 100, newLevelsUsers: 100,
            roundsBeforeRate: 1, timeBeforeRate: 2, timeBetweenInterstitials: 3, roundsBeforeInterstitial: 4,
            disableBanners: false, interstitialAtLaunch: false, interstitialOnPlayAgain: true, levelProgressionBeforeAd: 5));
        FakeMenu? menu = null;
        using ShellHarness second = ShellHarness.Launch(store, secondServer.Url, prepare: e => menu = new GameObject(e, "Main Camera").AddComponent<FakeMenu>());
        // The payout belongs to the engine and is not restored from the store, so a new launch
        // starts at the initial value until a fetch has been applied.
        Assert.Equal(GlobalValues.InitialGemsReward, GlobalValues.Of(second.Engine).gemsReward);

        second.StepUntilConfigDone();

        Assert.False(store.GetBool(PrefKeys.LevelMode));
        Assert.False(store.GetBool(PrefKeys.ConfigAdDependsOnProgress));
        Assert.False(store.GetBool(PrefKeys.ConfigRVUsers));
        Assert.False(store.GetBool(PrefKeys.Config75Gems));
        Assert.False(store.GetBool(PrefKeys.ConfigNewLevels));
        // The mode is not drawn again, so there is no change of mode for the menu to follow.
        Assert.Equal(0, menu!.Calls);
        // The new threshold of 100 would give 75, but the payout follows the stored group, which
        // is still out, and so drops to 25 again.
        Assert.Equal(25, GlobalValues.Of(second.Engine).gemsReward);
        Assert.Equal((1, 2, 3, 4, 5), (
            store.GetInt(PrefKeys.ConfigRoundsBeforeRate),
            store.GetInt(PrefKeys.ConfigTimeBeforeRate),
            store.GetInt(PrefKeys.ConfigTimeBetweenInterstitials),
            store.GetInt(PrefKeys.ConfigRoundsBeforeInterstitial),
            store.GetInt(PrefKeys.ConfigLevelProgressionBeforeAd)));
        Assert.Equal((false, false, true), (
            store.GetBool(PrefKeys.ConfigBannersDisabled),
            store.GetBool(PrefKeys.ConfigInterstitialAtLaunch),
            store.GetBool(PrefKeys.ConfigInterstitialOnPlayAgain)));
    }

    [Fact]
    public void A_fetch_stores_in_order_and_sets_the_payout_between_the_groups_and_the_ad_switches()
    {
        // These come first in each fetch, whether or not the groups are drawn.
        string[] plain =
        {
            PrefKeys.ConfigRoundsBeforeRate, PrefKeys.ConfigTimeBeforeRate,
            PrefKeys.ConfigTimeBetweenInterstitials, PrefKeys.ConfigRoundsBeforeInterstitial,
        };
        // The initialized flag has to stay last, because a launch cut off earlier must draw again.
        // Progress-dependent ads are stored before level mode, although level mode takes the first
        // number from the group stream.
        string[] groups =
        {
            PrefKeys.ConfigAdDependsOnProgress, PrefKeys.LevelMode,
            PrefKeys.ConfigRVUsers, PrefKeys.Config75Gems, PrefKeys.ConfigNewLevels, PrefKeys.ConfigInitialized,
        };
        string[] switches =
        {
            PrefKeys.ConfigBannersDisabled, PrefKeys.ConfigInterstitialAtLaunch,
            PrefKeys.ConfigInterstitialOnPlayAgain, PrefKeys.ConfigLevelProgressionBeforeAd,
        };
        var store = new RecordingStore();
        // The gem group is kept out so that its payout of 25 differs from the initial 75, which
        // makes the moment of the change visible.
        using var server = ConfigServer.Serving(Document(gems75Users: 0));

        // first fetch: the payout is still the initial 75 while the groups are drawn, 25 from the switches on
        var payoutAtWrite = new Dictionary<string, int>();
        // Stays null until Launch returns, so writes made while the shell is being set up are not
        // sampled.
        Engine? engine = null;
        store.BeforeWrite = key =>
        {
            if (engine != null)
            {
                // A key written twice keeps the later sample. The hook runs before the write, so
                // this is the payout as it stood when the write began.
                payoutAtWrite[key] = GlobalValues.Of(engine).gemsReward;
            }
        };
        using (ShellHarness first = ShellHarness.Launch(store, server.Url))
        {
            engine = first.Engine;
            first.StepUntilConfigDone();
        }

        Assert.Equal(plain.Concat(groups).Concat(switches), FetchWrites(store));
        // New levels is the last group written and banners disabled the first switch, so these two
        // samples enclose the point where the payout is set.
        Assert.Equal(75, payoutAtWrite[PrefKeys.ConfigNewLevels]);
        Assert.Equal(25, payoutAtWrite[PrefKeys.ConfigBannersDisabled]);

        // a later fetch: the plain values, then the switches; no group is drawn again
        store.BeforeWrite = null;
        // Only the log is emptied. The stored values, among them the initialized flag, must stay,
        // or the second launch would count as a first one.
        store.ClearWrites();
        using (ShellHarness second = ShellHarness.Launch(store, server.Url))
        {
            second.StepUntilConfigDone();
        }

        Assert.Equal(plain.Concat(switches), FetchWrites(store));
    }

    /// <summary>The writes after the first frame's own (vibration off, or the first launch's volume, is its last).</summary>
    private static IEnumerable<string> FetchWrites(RecordingStore store)
    {
        // The fetch's writes are taken to be those after the last vibration or volume key. For
        // writes of NoVibro, Vol and then X, the indexes are 0 and 1, so two are skipped and X is
        // left. This works only as long as a fetch writes neither key itself.
        List<string> writes = store.Writes.ToList();
        int firstFrameEnd = Math.Max(writes.LastIndexOf(PrefKeys.NoVibro), writes.LastIndexOf(PrefKeys.Vol));
        // When both keys are missing, the larger index is -1 and nothing would be skipped, so
        // setup writes would pass for fetch writes. The assertion stops that.
        Assert.True(firstFrameEnd >= 0, "the first frame did not run");
        return store.Writes.Skip(firstFrameEnd + 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(123)]
    public void The_five_group_draws_come_from_the_group_stream_in_order(int seed)
    {
        // replay the group stream's draws, then put each threshold just above or at its draw, alternating,
        // so the groups come out in, out, in, out, in only when the draws are taken in that order
        var replay = new SeededRandom(seed);
        // The manager must take its five numbers with the same range and from the same seed, or
        // this list does not match its draws.
        int[] draws = Enumerable.Range(0, 5).Select(_ => replay.Range(0, 100)).ToArray();
        // In means draw below threshold. A draw of 42 at an even position gets 43 and is in, while
        // a draw of 17 at an odd position gets 17 and is out. Checking both sides of the boundary
        // also catches a comparison that is off by one.
        int[] thresholds = draws.Select((r, i) => i % 2 == 0 ? r + 1 : r).ToArray();
        using var server = ConfigServer.Serving(Document(
            levelModeUsers: thresholds[0], adFrequencyUsers: thresholds[1], rvUsers: thresholds[2],
            gems75Users: thresholds[3], newLevelsUsers: thresholds[4]));
        using ShellHarness launch = ShellHarness.Launch(remoteConfigUrl: server.Url, groupSeed: seed);

        launch.StepUntilConfigDone();

        IPersistentStore store = launch.Store;
        Assert.Equal(
            new[] { true, false, true, false, true },
            new[]
            {
                store.GetBool(PrefKeys.LevelMode),
                store.GetBool(PrefKeys.ConfigAdDependsOnProgress),
                store.GetBool(PrefKeys.ConfigRVUsers),
                store.GetBool(PrefKeys.Config75Gems),
                store.GetBool(PrefKeys.ConfigNewLevels),
            });
        // The 75 gems draw is at index 3, an odd position, so the installation is out and is paid
        // 25.
        Assert.Equal(25, GlobalValues.Of(launch.Engine).gemsReward);
    }

    /// <summary>
    /// Each row holds a name, an HTTP status, a body and whether a warning is expected. The server
    /// error carries a valid body, so only its status can reject it. The replaced pieces must match
    /// Document's defaults exactly, otherwise the body stays valid. The last row keeps 40
    /// characters, which end inside the 300 of timeBeforeRate. Most bodies set the level mode
    /// threshold to 0, so one applied by mistake would change the mode.
    /// </summary>
    public static TheoryData<string, int, string, bool> Failures => new()
    {
        { "server error", 500, Document(levelModeUsers: 0), false },
        { "not JSON", 200, "<html>maintenance</html>", true },
        { "a list, not an object", 200, "[1, 2, 3]", true },
        { "a number as text", 200, Document(levelModeUsers: 0).Replace("\"roundsBeforeRate\":7", "\"roundsBeforeRate\":\"7\""), true },
        { "a boolean as a number", 200, Document(levelModeUsers: 0).Replace("\"disableBanners\":true", "\"disableBanners\":1"), true },
        { "a fraction", 200, Document(levelModeUsers: 0).Replace("\"levelmode_users\":0", "\"levelmode_users\":0.5"), true },
        { "cut short", 200, Document(levelModeUsers: 0)[..40], true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_or_malformed_fetch_changes_nothing(string why, int status, string body, bool logged)
    {
        using var server = ConfigServer.Serving(body, status);
        using ShellHarness launch = ShellHarness.Launch(remoteConfigUrl: server.Url);
        // The first frame writes keys of its own, so it has to run before the snapshot is taken.
        launch.Host.Step();
        IReadOnlyList<StoreEntry> before = launch.Store.All();

        launch.StepUntilConfigDone();

        // Compares the whole store and not just the configuration keys, so a partly applied
        // document fails here too.
        Assert.Equal(before, launch.Store.All());
        Assert.False(launch.Store.GetBool(PrefKeys.ConfigInitialized), why);
        Assert.Equal(GlobalValues.InitialGemsReward, GlobalValues.Of(launch.Engine).gemsReward);
        // A body that cannot be used is logged as a warning, while a failed request is not.
        Assert.Equal(logged, launch.Host.LogSink.Entries.Any(e => e.Level == LogLevel.Warning && e.Line.Contains("remote configuration")));
    }

    [Fact]
    public void The_shipped_placeholder_fails_quietly_and_stores_nothing()
    {
        using ShellHarness launch = ShellHarness.Launch();
        IReadOnlyList<StoreEntry>? before = null;
        // The system is called each frame, but the null-coalescing assignment keeps only the first
        // look, taken before the first frame's writes.
        launch.Engine.AddSystem(new SnapshotBeforeFrame(() => before ??= launch.Store.All()));

        launch.StepUntilConfigDone();

        // With no address passed to Launch, the manager falls back to its placeholder, and the
        // request has to end in an error.
        Assert.Equal(GlobalManager.RemoteConfigPlaceholder, launch.Manager.RemoteConfigRequest!.Url);
        Assert.NotNull(launch.Manager.RemoteConfigRequest.Error);
        Assert.False(launch.Store.GetBool(PrefKeys.ConfigInitialized));
        Assert.Equal(GlobalValues.InitialGemsReward, GlobalValues.Of(launch.Engine).gemsReward);
        Assert.DoesNotContain(launch.Host.LogSink.Lines, l => l.Contains("remote configuration"));

        // only the first frame's own writes happened (the volume: this is a first launch)
        IEnumerable<string> changed = launch.Store.All().Except(before!).Select(e => e.Key);
        // Except removes the entries that are equal in both lists, which leaves keys that were
        // added or got a new value. Both sides are sorted because only the set of keys matters
        // here.
        Assert.Equal(new[] { PrefKeys.ConfigTrackAmplitude, PrefKeys.NoVibro, PrefKeys.Vol }.Order(), changed.Order());
    }

    [Fact]
    public void A_hanging_server_times_out_and_changes_nothing()
    {
        // This server is there to keep the request waiting, so the 300 millisecond client timeout
        // is what ends it, well before the harness gives up after 20 seconds.
        using var server = ConfigServer.Hanging();
        using ShellHarness launch = ShellHarness.Launch(remoteConfigUrl: server.Url, httpTimeout: TimeSpan.FromMilliseconds(300));
        // As above, the first frame's own writes must be in the snapshot before the outcome is
        // compared with it.
        launch.Host.Step();
        IReadOnlyList<StoreEntry> before = launch.Store.All();

        launch.StepUntilConfigDone();

        Assert.Contains("timed out", launch.Manager.RemoteConfigRequest!.Error);
        Assert.Equal(before, launch.Store.All());
    }

    [Fact]
    public void The_address_falls_back_to_the_remote_settings_entry()
    {
        using var server = ConfigServer.Serving(Document(levelModeUsers: 0));
        // A fresh name for each run keeps parallel or repeated runs out of each other's settings
        // and stored data.
        string folder = Path.Combine(Path.GetTempPath(), "frostpeak-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The address is given only in this settings file. The harness would pass settings in
            // directly, so this test starts its host by hand.
            File.WriteAllText(Path.Combine(folder, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string>
            {
                [GlobalManager.RemoteConfigUrlSetting] = server.Url,
            }));
            using var host = Platform.Hosting.HeadlessHost.Start(dataDirectory: folder);
            // The manager is made from this template, so it has to be registered before
            // GetInstance is called.
            ShellHarness.RegisterTemplate(host.Engine);
            GlobalManager manager = GlobalManager.GetInstance(host.Engine);
            host.Step();

            DateTime deadline = DateTime.UtcNow.AddSeconds(20);
            // The deadline does not throw. If it passes, the loop just ends and the assertions
            // below report the failure. The short sleep gives the request real time to finish
            // between frames.
            while (manager.RemoteConfigRoutine is { IsDone: false } && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(2);
                host.Step();
            }

            Assert.Equal(server.Url, manager.RemoteConfigRequest!.Url);
            Assert.True(host.Engine.Store.GetBool(PrefKeys.ConfigInitialized));
        }
        finally
        {
            // The host is declared inside the try block, so it has been disposed by the time its
            // folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_menu_that_throws_does_not_cut_the_group_draws_short()
    {
        // A level mode threshold of 0 changes the mode and so brings about the call to the menu,
        // and 100 makes the last of the five groups certain.
        using var server = ConfigServer.Serving(Document(levelModeUsers: 0, newLevelsUsers: 100));
        using ShellHarness launch = ShellHarness.Launch(
            remoteConfigUrl: server.Url,
            prepare: e => new GameObject(e, "Main Camera").AddComponent(new FakeMenu { Throws = true }));

        launch.StepUntilConfigDone();

        Assert.False(launch.Store.GetBool(PrefKeys.LevelMode));
        // New levels is drawn and stored last, so seeing it set shows that the draws went on after
        // the menu threw.
        Assert.True(launch.Store.GetBool(PrefKeys.ConfigNewLevels));
        Assert.Contains(launch.Host.LogSink.Lines, l => l.Contains("GoToStart"));
    }

    /// <summary>
    /// Records calls to the menu and can fail on request. It is added to an object named Main
    /// Camera, as the tests do above.
    /// </summary>
    private sealed class FakeMenu : Component, IGameplayMenu
    {
        public int Calls { get; private set; }

        public bool Throws { get; init; }

        public void GoToStart()
        {
            // Counts before throwing, so a call that fails is still counted.
            Calls++;
            if (Throws)
            {
                throw new InvalidOperationException("menu broke");
            }
        }
    }

    /// <summary>Takes a look at the store before the first frame's components run.</summary>
    private sealed class SnapshotBeforeFrame : EngineSystem
    {
        private readonly Action _take;

        public SnapshotBeforeFrame(Action take)
        {
            _take = take;
        }

        protected override void OnInputSampled() => _take();
    }
}
