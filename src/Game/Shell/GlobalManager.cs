using System.Collections;
using System.Globalization;
using Frostpeak.Game.Ads;
using Frostpeak.Game.Kelp;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Net;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Services;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Shell;

/// <summary>
/// The one object that lives for the whole process: made on first use from the "GlobalManager"
/// template and kept across scene loads. It holds the ad wrapper, the word list, the cross-promotion
/// listener and (through <see cref="GlobalValues"/>) the class-wide values; it writes the first-run
/// configuration until a remote configuration has been applied, and on its first frame fetches the
/// remote configuration and places the installation in its test groups once.
/// </summary>
public sealed class GlobalManager : Component
{
    public const string TemplateName = "GlobalManager";

    /// <summary>The scene object that carries the ad wrapper.</summary>
    public const string AdsObjectName = "Ads";

    /// <summary>The engine setting (and remote-settings key) holding the remote configuration's address.</summary>
    public const string RemoteConfigUrlSetting = "remoteConfigUrl";

    /// <summary>
    /// The engine setting holding the seed of the test-group draws. They have their own stream, so
    /// that nothing else drawing from the engine's (the autopilot, a death spin) before the response
    /// arrives can move a player into another group.
    /// </summary>
    public const string GroupSeedSetting = "groupSeed";

    /// <summary>The address shipped when none is configured; it is not an address, so the request fails.</summary>
    public const string RemoteConfigPlaceholder = "YOUR_JSON_URL";

    /// <summary>The document is a few hundred bytes; anything near this is not a configuration.</summary>
    public const long RemoteConfigMaxBytes = 256 * 1024;

    public const int TargetFrameRate = 60;

    /// <summary>Gems for a character.</summary>
    public const int characterCost = 400;

    /// <summary>Gems for a random unlock.</summary>
    public const int randomCharacterCost = 200;

    /// <summary>Gems for following the first social page.</summary>
    public const int fbReward = 50;

    /// <summary>Gems for following the second social page.</summary>
    public const int instaReward = 50;

    private const int RewardWith75Gems = 75;
    private const int RewardWithout75Gems = 25;

    private static readonly ComeBackNotification[] s_comeBackNotifications =
    {
        new(1, "\U0001F631Your climber is freezing! Come and defy the toughest mountain with him! \u2744\uFE0F"),
        new(3, "\U0001F631Your climber is freezing! Come and defy the toughest mountain with him! \u2744\uFE0F"),
        new(7, "\U0001F927Your climber has been freezing for a week. Climb the most hasardous peak and warm him up! \U0001F44A"),
        new(15, "\U0001F9D7\u2642\uFE0F Your climber has been alone for 2 weeks. Come back and open your free gift! \U0001F44A"),
    };

    /// <summary>The ad wrapper found on the "Ads" object at creation; none when there is no such object.</summary>
    public IAdsManager? adsManager;

    /// <summary>The letter-challenge words, in order.</summary>
    public string[] words =
    {
        "Sand", "Axes", "Gems", "Jump", "Cave", "Rock", "Egypt", "Climb",
        "Mount", "Eagle", "Spike", "Rocks", "Dodge", "Spikes", "Eagles", "Danger",
    };

    /// <summary>Gems paid for a word, by the word's length.</summary>
    public int[] wordReward = { 0, 0, 0, 0, 150, 200, 250, 300 };

    /// <summary>The game's cross-promotion listener, made on the first frame.</summary>
    public CrossPromoDelegate? cpDelegate;

    private IReadOnlyList<ComeBackNotification> _builtNotifications = Array.Empty<ComeBackNotification>();
    private IRandomSource? _groupDraws;

    /// <summary>The reminders last built by <see cref="ScheduleComeBackNotifications"/> (the desktop shows none).</summary>
    public IReadOnlyList<ComeBackNotification> BuiltComeBackNotifications => _builtNotifications;

    /// <summary>The remote configuration request of this process, once the first frame has made it.</summary>
    internal HttpRequest? RemoteConfigRequest { get; private set; }

    internal Routine? RemoteConfigRoutine { get; private set; }

    /// <summary>The remote configuration request while it is still on its way; none before it starts and once it is done.</summary>
    public HttpRequest? PendingRemoteRequest => RemoteConfigRequest is { IsDone: false } request ? request : null;

    /// <summary>The manager of this engine, made from its template on first use.</summary>
    public static GlobalManager GetInstance(Engine engine) => GlobalValues.Of(engine).GetInstance();

    /// <summary>Stores level mode (true) or endless mode (false).</summary>
    public static void SetLevelMode(Engine engine, bool levelMode) => engine.Store.SetBool(PrefKeys.LevelMode, levelMode);

    /// <summary>
    /// The four return reminders, in order. The desktop has no local notifications, so they are only
    /// built (and logged), never scheduled.
    /// </summary>
    public IReadOnlyList<ComeBackNotification> ScheduleComeBackNotifications()
    {
        _builtNotifications = s_comeBackNotifications.ToArray();
        Engine.Log.Info($"return reminders: {_builtNotifications.Count} built (after {string.Join(", ", _builtNotifications.Select(n => n.DelayDays))} days); the desktop schedules none");
        return _builtNotifications;
    }

    /// <summary>Nothing is scheduled on the desktop, so there is nothing to clear.</summary>
    public void ClearLocalNotifications()
    {
    }

    /// <summary>The first character of the system description after "iPhone OS ", as a number; 0 when it is none.</summary>
    public float GetIOSVersion()
    {
        string system = PlatformServices.Of(Engine).Device.OperatingSystem.Replace("iPhone OS ", string.Empty, StringComparison.Ordinal);
        if (system.Length == 0)
        {
            return 0f;
        }

        return float.TryParse(system.AsSpan(0, 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float version) ? version : 0f;
    }

    /// <summary>Pays the stored reward kind of a watched rewarded video (the engine's reward dispatcher calls it).</summary>
    public void OnReceiveReward() => RewardPayout.Pay(Engine);

    /// <summary>For the ad layer when a rewarded video has loaded: the open character picker enables its video buttons.</summary>
    public void OnRewardedLoaded(string adUnitId)
    {
        Component? picker = GlobalValues.Of(Engine).characterPicker;
        if (picker != null && picker.Exists)
        {
            Engine.Messages.Invoke(picker, "OnRVAvailable", true);
        }
    }

    /// <summary>Whether the wrapper has an interstitial loaded.</summary>
    public bool shouldShowInterstitialAd() => adsManager?.IsInterstitialLoaded ?? false;

    /// <summary>Shows the wrapper's interstitial if it is loaded.</summary>
    public void ShowInterstitialAd()
    {
        if (shouldShowInterstitialAd())
        {
            adsManager!.ShowInterstitialAd();
        }
    }

    /// <summary>A fresh banner at the bottom, when banners are switched on.</summary>
    public void ShowBanner()
    {
        if (Engine.Store.GetBool(PrefKeys.ConfigBanners))
        {
            adsManager?.ShowBanner();
        }
    }

    /// <summary>Hides the banner, when there is one.</summary>
    public void HideBanner()
    {
        if (adsManager != null && adsManager.HasBanner)
        {
            adsManager.HideBanner();
        }
    }

    /// <summary>
    /// Waits for the remote configuration and stores it. A failed request stores nothing and logs
    /// nothing (the first-run values stay in force); a document that is not valid stores nothing and
    /// says why. The first document ever applied also draws the installation's test groups.
    /// </summary>
    public IEnumerator WaitForRequest(HttpRequest request)
    {
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != null)
        {
            yield break;
        }

        if (!RemoteConfigDocument.TryParse(request.Text, out RemoteConfigDocument? document, out string problem))
        {
            Engine.Log.Warning($"remote configuration ignored: {problem}");
            yield break;
        }

        Apply(document!);
    }

    protected override void Awake()
    {
        GlobalValues.Of(Engine).Claim(this);

        adsManager = Engine.Find(AdsObjectName)?.GetComponent<IAdsManager>();
        if (adsManager == null)
        {
            Engine.Log.Info($"no ad wrapper on an object named {AdsObjectName}: ads are off");
        }

        IPersistentStore store = Engine.Store;
        if (store.GetInt(PrefKeys.Level) == 0)
        {
            store.SetInt(PrefKeys.Level, 1);
        }

        // written at every launch until a remote configuration has been applied once
        if (!store.GetBool(PrefKeys.ConfigInitialized))
        {
            WriteFirstRunConfiguration(new LaunchDefaults(store, GlobalValues.Of(Engine).presetKeys));
        }
    }

    protected override void Start()
    {
        GlobalValues values = GlobalValues.Of(Engine);
        if (values.FirstFrameDone)
        {
            return;
        }

        values.FirstFrameDone = true;
        IPersistentStore store = Engine.Store;

        cpDelegate = new CrossPromoDelegate(Engine);

        // tracking off, and vibration off at every launch until the player switches it on again
        var defaults = new LaunchDefaults(store, values.presetKeys);
        defaults.SetBool(PrefKeys.ConfigTrackAmplitude, false);
        defaults.SetBool(PrefKeys.NoVibro, true);

        // the sound starts on; the menu keeps this first-launch value once it exists
        if (!store.HasKey(PrefKeys.Vol))
        {
            store.SetFloat(PrefKeys.Vol, 1f);
        }

        StartRemoteConfiguration();
        StartCrossPromotion();

        // TargetFrameRate: both hosts pace frames at 60 per second themselves.

        // a player who never struck has never had the chance to mute: keep the default volume.
        // A key that is still missing (a store that cannot keep it) is no reason to go silent.
        if (store.GetInt(PrefKeys.Hits) > 0 && store.HasKey(PrefKeys.Vol))
        {
            AudioMixer.Of(Engine).MasterVolume = store.GetFloat(PrefKeys.Vol);
            Engine.Log.Info($"master volume {AudioMixer.Of(Engine).MasterVolume.ToString(CultureInfo.InvariantCulture)} restored from the stored volume");
        }
    }

    private static void WriteFirstRunConfiguration(LaunchDefaults defaults)
    {
        defaults.SetInt(PrefKeys.ConfigRoundsBeforeRate, 5);
        defaults.SetInt(PrefKeys.ConfigTimeBeforeRate, 600);
        defaults.SetInt(PrefKeys.ConfigTimeBetweenInterstitials, 35);
        defaults.SetInt(PrefKeys.ConfigRoundsBeforeInterstitial, 2);
        defaults.SetInt(PrefKeys.ConfigNotificationAfterDays, 3);
        defaults.SetInt(PrefKeys.ConfigAmplitudeUsers, 100);
        defaults.SetBool(PrefKeys.ConfigTrackAmplitude, true);
        defaults.SetBool(PrefKeys.ConfigBanners, true);
        defaults.SetBool(PrefKeys.ConfigInterstitialAtLaunch, false);
        defaults.SetBool(PrefKeys.ConfigInterstitialOnPlayAgain, true);
        defaults.SetInt(PrefKeys.ConfigAdFrequencyABtestUsers, 10);
        defaults.SetInt(PrefKeys.ConfigLevelProgressionBeforeAd, 20);
        defaults.SetBool(PrefKeys.ConfigRVUsers, false);
        defaults.SetBool(PrefKeys.Config75Gems, false);
        defaults.SetBool(PrefKeys.ConfigNewLevels, false);
        defaults.SetBool(PrefKeys.LevelMode, true);
    }

    /// <summary>The address: the engine setting, else the remote-settings entry, else the placeholder.</summary>
    private string RemoteConfigAddress()
    {
        if (Engine.Settings.TryGetValue(RemoteConfigUrlSetting, out string? fromSettings) && !string.IsNullOrWhiteSpace(fromSettings))
        {
            return fromSettings;
        }

        string fromRemote = PlatformServices.Of(Engine).RemoteSettings.GetString(RemoteConfigUrlSetting);
        return string.IsNullOrWhiteSpace(fromRemote) ? RemoteConfigPlaceholder : fromRemote;
    }

    private void StartRemoteConfiguration()
    {
        HttpRequest request = PlatformServices.Of(Engine).Http.Get(RemoteConfigAddress(), maxBytes: RemoteConfigMaxBytes);
        RemoteConfigRequest = request;
        RemoteConfigRoutine = StartRoutine(WaitForRequest(request));
    }

    /// <summary>
    /// Starts the kit with the game's listener when a campaign server is set; without one the kit stays
    /// off, so a plain run makes no campaign requests.
    /// </summary>
    private void StartCrossPromotion()
    {
        if (KelpDownloader.ServerAddress(Engine) == null)
        {
            Engine.Log.Info("no campaign server set: cross-promotion is off");
            return;
        }

        KelpManager? kit = GameObject.GetComponentInChildren<KelpManager>(includeInactive: true);
        if (kit == null)
        {
            Engine.Log.Warning($"{GameObject} has no {nameof(KelpManager)} in its tree: cross-promotion is off");
            return;
        }

        kit.Init(cpDelegate);
    }

    private void Apply(RemoteConfigDocument document)
    {
        IPersistentStore store = Engine.Store;
        store.SetInt(PrefKeys.ConfigRoundsBeforeRate, document.RoundsBeforeRate);
        store.SetInt(PrefKeys.ConfigTimeBeforeRate, document.TimeBeforeRate);
        store.SetInt(PrefKeys.ConfigTimeBetweenInterstitials, document.TimeBetweenInterstitials);
        store.SetInt(PrefKeys.ConfigRoundsBeforeInterstitial, document.RoundsBeforeInterstitial);

        // The test groups are drawn once per installation, on the first document ever applied.
        // "config_initialized" is stored after the last draw: a launch cut off halfway draws again
        // next time instead of keeping half-drawn groups for good.
        if (!store.GetBool(PrefKeys.ConfigInitialized))
        {
            bool levelMode = Draw(document.LevelModeUsers);
            if (levelMode != store.GetBool(PrefKeys.LevelMode))
            {
                SendMenuToStart();
            }

            store.SetBool(PrefKeys.ConfigAdDependsOnProgress, Draw(document.AdFrequencyABtestUsers));
            SetLevelMode(Engine, levelMode);
            store.SetBool(PrefKeys.ConfigRVUsers, Draw(document.UnlockCharactersRvUsers));
            store.SetBool(PrefKeys.Config75Gems, Draw(document.Gems75Users));
            store.SetBool(PrefKeys.ConfigNewLevels, Draw(document.NewLevelsUsers));
            store.SetBool(PrefKeys.ConfigInitialized, true);
        }

        GlobalValues.Of(Engine).gemsReward = store.GetBool(PrefKeys.Config75Gems) ? RewardWith75Gems : RewardWithout75Gems;
        store.SetBool(PrefKeys.ConfigBannersDisabled, document.DisableBanners);
        store.SetBool(PrefKeys.ConfigInterstitialAtLaunch, document.InterstitialAtLaunch);
        store.SetBool(PrefKeys.ConfigInterstitialOnPlayAgain, document.InterstitialOnPlayAgain);
        store.SetInt(PrefKeys.ConfigLevelProgressionBeforeAd, document.LevelProgressionBeforeAd);
    }

    /// <summary>A test draw: in the group when a uniform integer in [0, 100) is below the percentage.</summary>
    private bool Draw(int percent) => GroupDraws().Range(0, 100) < percent;

    /// <summary>The group draws' own stream: from the group seed setting, else forked once from the engine's.</summary>
    private IRandomSource GroupDraws()
    {
        if (_groupDraws != null)
        {
            return _groupDraws;
        }

        if (Engine.Settings.TryGetValue(GroupSeedSetting, out string? text)
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
        {
            _groupDraws = new SeededRandom(seed);
        }
        else
        {
            if (text != null)
            {
                Engine.Log.Warning($"setting {GroupSeedSetting} '{text}' is not an integer; the test groups draw from the engine's stream");
            }

            _groupDraws = new SeededRandom(Engine.Random.Range(int.MinValue, int.MaxValue));
        }

        return _groupDraws;
    }

    private void SendMenuToStart()
    {
        IGameplayMenu? menu = Engine.FindFirst<IGameplayMenu>();
        if (menu == null)
        {
            return;
        }

        // a failing menu must not cut the group draws short: they are made only this once
        try
        {
            menu.GoToStart();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"{menu}: exception in {nameof(IGameplayMenu.GoToStart)}", e);
        }
    }
}
