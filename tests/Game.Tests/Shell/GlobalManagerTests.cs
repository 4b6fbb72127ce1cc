/*
 * Starts the game shell without a display and checks what its global manager writes to the store,
 * keeps across scene loads and holds in memory. Most tests launch through ShellHarness, which
 * gives access to the store, engine, host and manager, and then step the host to run frames.
 * Creation and the first frame do different work, so the number of steps before an assertion
 * decides which effects it can see. Tests about relaunching pass one MemoryStore to several
 * harnesses, and the store is all that those launches share.
 */
using Frostpeak.Game.Audio;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Services;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Shell;

/// <summary>
/// Creating the manager stores the level and the first-run configuration; the first frame then
/// resets vibration and tracking, settles the volume and makes the remote configuration request. A
/// test that asserts without stepping sees only the first stage.
/// </summary>
public sealed class GlobalManagerTests
{
    // The first-run configuration as a fresh install must read it.
    public static TheoryData<string, object> FirstRunValues => new()
    {
        { PrefKeys.ConfigRoundsBeforeRate, 5 },
        { PrefKeys.ConfigTimeBeforeRate, 600 },
        { PrefKeys.ConfigTimeBetweenInterstitials, 35 },
        { PrefKeys.ConfigRoundsBeforeInterstitial, 2 },
        { PrefKeys.ConfigNotificationAfterDays, 3 },
        { PrefKeys.ConfigAmplitudeUsers, 100 },
        { PrefKeys.ConfigBanners, true },
        { PrefKeys.ConfigInterstitialAtLaunch, false },
        { PrefKeys.ConfigInterstitialOnPlayAgain, true },
        { PrefKeys.ConfigAdFrequencyABtestUsers, 10 },
        { PrefKeys.ConfigLevelProgressionBeforeAd, 20 },
        { PrefKeys.ConfigRVUsers, false },
        { PrefKeys.Config75Gems, false },
        { PrefKeys.ConfigNewLevels, false },
    };

    [Fact]
    public void A_fresh_store_after_five_frames_holds_the_first_run_state()
    {
        using ShellHarness launch = ShellHarness.Launch();

        // Five frames leave time for the remote configuration request to end, which is asserted
        // below.
        launch.Host.Step(5);

        IPersistentStore store = launch.Store;
        Assert.Equal(1, store.GetInt(PrefKeys.Level));
        Assert.True(store.GetBool(PrefKeys.LevelMode));
        // Each row arrives as an object array of key and value, and the runtime type of the value
        // picks how the store is read.
        Assert.All(FirstRunValues, row => AssertStored(store, (string)row[0], row[1]));
        Assert.False(store.GetBool(PrefKeys.ConfigTrackAmplitude));
        Assert.True(store.GetBool(PrefKeys.NoVibro));
        // The request has ended, yet the flag stays false: it marks a configuration that was
        // applied, not one that was asked for.
        Assert.False(store.GetBool(PrefKeys.ConfigInitialized));
        Assert.True(launch.Manager.RemoteConfigRequest!.IsDone);
        Assert.Equal(GlobalValues.InitialGemsReward, GlobalValues.Of(launch.Engine).gemsReward);
    }

    [Fact]
    public void A_level_already_reached_is_kept()
    {
        var store = new MemoryStore();
        store.SetInt(PrefKeys.Level, 7);

        using ShellHarness launch = ShellHarness.Launch(store);

        // No frame is stepped because the level is settled at creation; 7 would read 1 here if the
        // first-run level were written unconditionally.
        Assert.Equal(7, store.GetInt(PrefKeys.Level));
    }

    /// <summary>
    /// Three launches over one store: the first fills it, the second must overwrite altered values
    /// while the initialized flag is false, and the third must leave them alone once the flag is
    /// true.
    /// </summary>
    [Fact]
    public void First_run_values_are_written_again_every_launch_until_a_remote_configuration_applied()
    {
        var store = new MemoryStore();
        using (ShellHarness first = ShellHarness.Launch(store))
        {
            first.Host.Step(2);
        }

        // Each value differs from its first-run one, so a rewrite shows: 99 must return to 5, and
        // both false values to true.
        store.SetInt(PrefKeys.ConfigRoundsBeforeRate, 99);
        store.SetBool(PrefKeys.LevelMode, false);
        store.SetBool(PrefKeys.ConfigBanners, false);
        using (ShellHarness second = ShellHarness.Launch(store))
        {
            second.Host.Step(2);
        }

        Assert.Equal(5, store.GetInt(PrefKeys.ConfigRoundsBeforeRate));
        Assert.True(store.GetBool(PrefKeys.LevelMode));
        Assert.True(store.GetBool(PrefKeys.ConfigBanners));

        // Setting the flag by hand takes the place of a remote configuration being applied; from
        // here 99 and false must survive a launch.
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetInt(PrefKeys.ConfigRoundsBeforeRate, 99);
        store.SetBool(PrefKeys.LevelMode, false);
        using (ShellHarness third = ShellHarness.Launch(store))
        {
            third.Host.Step(2);
        }

        Assert.Equal(99, store.GetInt(PrefKeys.ConfigRoundsBeforeRate));
        Assert.False(store.GetBool(PrefKeys.LevelMode));
    }

    /// <summary>
    /// The initialized flag, which protects the configured values from being rewritten, does not
    /// hold back these two resets. Both keys start with the opposite of the expected value, so a
    /// skipped reset fails the test.
    /// </summary>
    [Fact]
    public void Vibration_is_off_after_every_launch_whatever_the_player_chose()
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.NoVibro, false);
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetBool(PrefKeys.ConfigTrackAmplitude, true);

        using ShellHarness launch = ShellHarness.Launch(store);
        launch.Host.Step();

        Assert.True(store.GetBool(PrefKeys.NoVibro));
        Assert.False(store.GetBool(PrefKeys.ConfigTrackAmplitude));
    }

    /// <summary>
    /// The rows cross the strike count with the stored volume. With 0 hits and volume 0 the mixer
    /// stays at 1 and the store keeps 0; with 3 hits the same 0 reaches the mixer. Null means the
    /// key is absent, and then 1 is both used and stored.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f, 0f)]       // never struck: the stored volume is not applied
    [InlineData(3, 0f, 0f, 0f)]
    [InlineData(3, 1f, 1f, 1f)]
    [InlineData(3, null, 1f, 1f)]     // no volume stored yet: the sound is on, and on it is stored
    [InlineData(0, null, 1f, 1f)]
    public void The_stored_volume_is_restored_only_once_the_player_has_struck(int hits, float? vol, float master, float storedAfter)
    {
        var store = new MemoryStore();
        store.SetInt(PrefKeys.Hits, hits);
        // A null volume must leave the key unset rather than store 0, since the two cases end
        // differently: with 0 hits a stored 0 stays 0, while a missing volume becomes 1.
        if (vol is float v)
        {
            store.SetFloat(PrefKeys.Vol, v);
        }

        using ShellHarness launch = ShellHarness.Launch(store);
        launch.Host.Step();

        Assert.Equal(master, AudioMixer.Of(launch.Engine).MasterVolume);
        Assert.Equal(storedAfter, store.GetFloat(PrefKeys.Vol));
    }

    /// <summary>
    /// The first launch stores a volume of 1 in its first frame. Without that write, the strikes
    /// added afterwards would make the second launch restore a volume that was never set.
    /// </summary>
    [Fact]
    public void The_second_launch_after_a_first_run_with_strikes_is_not_muted()
    {
        var store = new MemoryStore();
        using (ShellHarness first = ShellHarness.Launch(store))
        {
            first.Host.Step(2);
            store.SetInt(PrefKeys.Hits, 4);
        }

        using ShellHarness second = ShellHarness.Launch(store);
        second.Host.Step();

        Assert.Equal(1f, AudioMixer.Of(second.Engine).MasterVolume);
    }

    /// <summary>
    /// The reference is taken before two scene loads, one through LoadSceneNow and one through
    /// LoadScene, and must still be the live, sole instance after both.
    /// </summary>
    [Fact]
    public void The_manager_is_one_object_that_survives_scene_loads()
    {
        using ShellHarness launch = ShellHarness.Launch();
        launch.Engine.Scenes.Register("GamePlayScene", e => new GameObject(e, "Main Camera"));
        GlobalManager manager = launch.Manager;

        launch.Engine.LoadSceneNow("GamePlayScene");
        launch.Host.Step(3);
        launch.Engine.LoadScene("GamePlayScene");
        launch.Host.Step(3);

        // A C# reference outlives the destruction of its component, so Exists has to be asked as
        // well as identity.
        Assert.True(manager.Exists);
        Assert.Same(manager, GlobalManager.GetInstance(launch.Engine));
        Assert.Same(manager.GetComponent<SfxModule>(), GlobalValues.Of(launch.Engine).sfx);
        // Identity alone would not reveal a second manager made by a load, so the whole engine is
        // searched.
        Assert.Single(launch.Engine.FindAll<GlobalManager>());
    }

    [Fact]
    public void A_destroyed_manager_is_made_again_but_its_first_frame_runs_once_per_process()
    {
        using ShellHarness launch = ShellHarness.Launch();
        launch.Host.Step(2);
        GlobalManager first = launch.Manager;
        // The first frame has already set this to true. Turning it back to false makes it a probe:
        // a second run of the first-frame work would set it to true again.
        launch.Store.SetBool(PrefKeys.NoVibro, false);

        launch.Engine.Destroy(first.GameObject);
        // A frame passes between the destruction and the next GetInstance, so the manager asked
        // for is a new one.
        launch.Host.Step();
        GlobalManager second = GlobalManager.GetInstance(launch.Engine);
        launch.Host.Step(2);

        Assert.NotSame(first, second);
        Assert.True(second.Exists);
        // The request belongs to the first-frame work, so a replacement manager that skips that
        // work has none.
        Assert.Null(second.RemoteConfigRequest);
        Assert.False(launch.Store.GetBool(PrefKeys.NoVibro));
    }

    [Fact]
    public void The_ad_wrapper_is_found_on_the_object_named_Ads()
    {
        using ShellHarness withAds = ShellHarness.Launch(prepare: e => new GameObject(e, GlobalManager.AdsObjectName).AddComponent<FakeAds>());
        using ShellHarness withoutAds = ShellHarness.Launch();

        Assert.IsType<FakeAds>(withAds.Manager.adsManager);
        Assert.Null(withoutAds.Manager.adsManager);
        Assert.Contains(withoutAds.Host.LogSink.Lines, l => l.Contains("no ad wrapper"));
    }

    /// <summary>
    /// The host is started directly instead of through ShellHarness, so no manager template is
    /// registered and GetInstance has to build the object itself. The stored level of 1 shows that
    /// the creation steps ran on it too.
    /// </summary>
    [Fact]
    public void A_missing_template_is_logged_and_a_working_manager_is_made_anyway()
    {
        using HeadlessHost host = HeadlessHost.Start();

        GlobalManager manager = GlobalManager.GetInstance(host.Engine);
        host.Step(2);

        Assert.NotNull(manager.GetComponent<SfxModule>());
        Assert.True(manager.GameObject.SurvivesSceneLoad);
        Assert.Contains(host.LogSink.Lines, l => l.Contains("not registered"));
        Assert.Equal(1, host.Engine.Store.GetInt(PrefKeys.Level));
    }

    /// <summary>
    /// Both engines are alive at once in one process, so values held in plain statics would leak
    /// from the first to the second and fail here.
    /// </summary>
    [Fact]
    public void Class_wide_values_belong_to_their_engine()
    {
        using ShellHarness one = ShellHarness.Launch();
        using ShellHarness two = ShellHarness.Launch();

        GlobalValues.Of(one.Engine).gemsReward = 25;
        GlobalValues.Of(one.Engine).maxLevel = 50;

        Assert.Equal(GlobalValues.InitialGemsReward, GlobalValues.Of(two.Engine).gemsReward);
        Assert.Equal(GlobalValues.InitialMaxLevel, GlobalValues.Of(two.Engine).maxLevel);
        Assert.NotSame(one.Manager, two.Manager);
    }

    [Fact]
    public void Every_word_pays_a_reward_for_its_length()
    {
        using ShellHarness launch = ShellHarness.Launch();
        GlobalManager manager = launch.Manager;

        Assert.Equal(16, manager.words.Length);
        // The reward table is indexed by word length: "Sand" has 4 letters and reads entry 4,
        // which is 150. A word of fewer than 4 letters would read 0, and one of more than 7 would
        // run past the end.
        Assert.All(manager.words, w => Assert.True(manager.wordReward[w.Length] > 0, w));
    }

    [Fact]
    public void SetLevelMode_stores_the_mode()
    {
        using ShellHarness launch = ShellHarness.Launch();

        GlobalManager.SetLevelMode(launch.Engine, false);

        Assert.False(launch.Store.GetBool(PrefKeys.LevelMode));
        // Single also fails when the key is missing, and the kind check makes sure that the mode
        // is held as a bool and not as a number.
        Assert.Equal(StoreValueKind.Bool, launch.Store.All().Single(e => e.Key == PrefKeys.LevelMode).Kind);
    }

    /// <summary>
    /// The character read is the one that follows "iPhone OS ", so "iPhone OS 9.3.5" gives 9. A
    /// system of another kind gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("iPhone OS 9.3.5", 9f)]
    [InlineData("iPhone OS 17.2", 1f)]   // only the first character counts
    [InlineData("Linux 6.8.0-45-generic #45-Ubuntu SMP", 0f)]
    [InlineData("", 0f)]
    public void The_ios_version_is_the_first_character_of_the_system(string system, float version)
    {
        using ShellHarness launch = ShellHarness.Launch(device: new DeviceInfo(new MemoryStore()) { OperatingSystem = system });

        Assert.Equal(version, launch.Manager.GetIOSVersion());
    }

    [Fact]
    public void Return_reminders_are_built_in_order_and_none_is_scheduled()
    {
        using ShellHarness launch = ShellHarness.Launch();

        IReadOnlyList<ComeBackNotification> reminders = launch.Manager.ScheduleComeBackNotifications();
        launch.Manager.ClearLocalNotifications();

        Assert.Equal(new[] { 1, 3, 7, 15 }, reminders.Select(r => r.DelayDays));
        Assert.Equal(reminders[0].Text, reminders[1].Text);
        Assert.StartsWith("\U0001F9D7\u2642\uFE0F Your climber has been alone for 2 weeks.", reminders[3].Text);
        // The log is read after both calls, so the line may come from either of them.
        Assert.Contains(launch.Host.LogSink.Lines, l => l.Contains("schedules none"));
    }

    [Fact]
    public void A_launch_writes_the_creation_steps_then_the_first_frame_steps_in_order()
    {
        var store = new RecordingStore();

        using ShellHarness launch = ShellHarness.Launch(store);
        // The copy freezes the writes made so far, because the store goes on recording during the
        // frames below; its length later splits creation writes from first-frame ones.
        string[] atCreation = store.Writes.ToArray();
        launch.Host.Step(3);

        // The comparison is exact in order and count, so a key added to or moved within the
        // creation steps must be changed here as well.
        Assert.Equal(
            new[]
            {
                PrefKeys.Level,
                PrefKeys.ConfigRoundsBeforeRate,
                PrefKeys.ConfigTimeBeforeRate,
                PrefKeys.ConfigTimeBetweenInterstitials,
                PrefKeys.ConfigRoundsBeforeInterstitial,
                PrefKeys.ConfigNotificationAfterDays,
                PrefKeys.ConfigAmplitudeUsers,
                PrefKeys.ConfigTrackAmplitude,
                PrefKeys.ConfigBanners,
                PrefKeys.ConfigInterstitialAtLaunch,
                PrefKeys.ConfigInterstitialOnPlayAgain,
                PrefKeys.ConfigAdFrequencyABtestUsers,
                PrefKeys.ConfigLevelProgressionBeforeAd,
                PrefKeys.ConfigRVUsers,
                PrefKeys.Config75Gems,
                PrefKeys.ConfigNewLevels,
                PrefKeys.LevelMode,
            },
            atCreation);
        // Tracking is written a second time here, after its creation write. The volume appears
        // because this store held none.
        Assert.Equal(new[] { PrefKeys.ConfigTrackAmplitude, PrefKeys.NoVibro, PrefKeys.Vol }, store.Writes.Skip(atCreation.Length));
    }

    [Fact]
    public void The_words_and_their_rewards_are_the_challenge_list()
    {
        using ShellHarness launch = ShellHarness.Launch();
        GlobalManager manager = launch.Manager;

        Assert.Equal(
            new[]
            {
                "Sand", "Axes", "Gems", "Jump", "Cave", "Rock", "Egypt", "Climb",
                "Mount", "Eagle", "Spike", "Rocks", "Dodge", "Spikes", "Eagles", "Danger",
            },
            manager.words);
        // The index is the word length, so 4, 5 and 6 letters pay 150, 200 and 250. The entry for
        // 7 letters is used by no word in the list.
        Assert.Equal(new[] { 0, 0, 0, 0, 150, 200, 250, 300 }, manager.wordReward);
    }

    [Theory]
    [InlineData(0, 1, "\U0001F631Your climber is freezing! Come and defy the toughest mountain with him! \u2744\uFE0F")]
    [InlineData(1, 3, "\U0001F631Your climber is freezing! Come and defy the toughest mountain with him! \u2744\uFE0F")]
    [InlineData(2, 7, "\U0001F927Your climber has been freezing for a week. Climb the most hasardous peak and warm him up! \U0001F44A")]
    [InlineData(3, 15, "\U0001F9D7\u2642\uFE0F Your climber has been alone for 2 weeks. Come back and open your free gift! \U0001F44A")]
    public void Each_return_reminder_has_its_delay_and_text(int index, int days, string text)
    {
        using ShellHarness launch = ShellHarness.Launch();

        IReadOnlyList<ComeBackNotification> reminders = launch.Manager.ScheduleComeBackNotifications();

        Assert.Equal(4, reminders.Count);
        // The expected reminder is a new instance, so this relies on reminders comparing by value,
        // with delay and full text both equal.
        Assert.Equal(new ComeBackNotification(days, text), reminders[index]);
    }

    /// <summary>
    /// Handles int and bool, the two value types in the first-run table; a row of another type
    /// needs a case of its own.
    /// </summary>
    private static void AssertStored(IPersistentStore store, string key, object expected)
    {
        switch (expected)
        {
            case int i:
                Assert.True(i == store.GetInt(key), $"{key}: expected {i}, read {store.GetInt(key)}");
                break;
            case bool b:
                // An absent bool reads as false, so the key must be present too, or an expected
                // false would pass without having been written.
                Assert.True(store.HasKey(key) && b == store.GetBool(key), $"{key}: expected {b}");
                break;
        }
    }

    /// <summary>
    /// Derives from Component so that it can be attached to an object, and implements IAdsManager
    /// so that the manager accepts it. It reports no ads and does nothing.
    /// </summary>
    private sealed class FakeAds : Component, IAdsManager
    {
        public bool HasBanner => false;

        public bool IsInterstitialLoaded => false;

        public bool IsRewardedLoaded => false;

        public void ShowBanner()
        {
        }

        public void HideBanner()
        {
        }

        public void ShowInterstitialAd()
        {
        }

        /// <summary>
        /// Returns false and never invokes the callback, so no reward can follow from it.
        /// </summary>
        public bool ShowRewardedAd(Action<Frostpeak.Platform.Ads.ShowResult>? ended = null) => false;
    }
}
