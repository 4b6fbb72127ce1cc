using System.Globalization;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Platform.Ads;

/// <summary>
/// The simulated ad network of the desktop, one per engine: the main network's banner, interstitials
/// and its one rewarded-video object, and (as <see cref="SecondNetwork"/>) a second network that shows
/// rewarded videos by placement. Loads answer after <see cref="LoadDelaySeconds"/> of real time, never
/// in the frame they were asked; <see cref="Mode"/> decides whether they fill. A showing puts a
/// full-window card on screen and, like a phone whose game is paused behind an ad, holds game time
/// still until it closes. Everything runs on real time in the frame's tween phase.
/// </summary>
public sealed class AdNetwork : EngineSystem
{
    public override int Order => SystemOrder.Ads;

    /// <summary>The engine setting holding the mode ("fill", "nofill", "fail", "noreward").</summary>
    public const string ModeSetting = "ads";

    /// <summary>The engine setting that, when "true", closes interstitials by themselves (runs with no player).</summary>
    public const string AutoCloseSetting = "adsAutoClose";

    public const float DefaultLoadDelaySeconds = 0.8f;
    public const float DefaultRewardedVideoSeconds = 5f;
    public const float DefaultInterstitialCloseDelaySeconds = 3f;

    /// <summary>How long an interstitial stays when it closes by itself.</summary>
    public const float AutoCloseInterstitialSeconds = 4f;

    private readonly List<(double Due, Action Action)> _timers = new();
    private readonly List<(double Due, Action Action)> _dueNow = new();
    private Showing? _showing;
    private long _nextShowId;
    private float _scaleBeforeShowing = 1f;
    private bool _warnedScale;
    private AdArt? _art;
    private PlacementNetwork? _second;
    private RewardedVideoAd? _rewarded;
    private readonly List<(long ShowId, AdCardKind Kind, string Label, ShowResult Result)> _showings = new();
    private float _loadDelay = DefaultLoadDelaySeconds;

    public AdMode Mode { get; set; } = AdMode.Fill;

    /// <summary>Real seconds between a load and its answer; kept above zero so a load is never answered at once.</summary>
    public float LoadDelaySeconds
    {
        get => _loadDelay;
        set => _loadDelay = float.IsFinite(value) ? Math.Max(0.05f, value) : _loadDelay;
    }

    public float RewardedVideoSeconds { get; set; } = DefaultRewardedVideoSeconds;

    public float InterstitialCloseDelaySeconds { get; set; } = DefaultInterstitialCloseDelaySeconds;

    /// <summary>A rewarded card stays this long after its reward, then closes by itself.</summary>
    public float RewardedLingerSeconds { get; set; } = 1f;

    /// <summary>In <see cref="AdMode.NoReward"/>, when the viewer closes the video.</summary>
    public float NoRewardCloseSeconds { get; set; } = 2.5f;

    /// <summary>When set, an interstitial closes by itself this many seconds after it opened.</summary>
    public float? InterstitialAutoCloseSeconds { get; set; }

    /// <summary>
    /// Holds game time (time scale 0) and silences the game's sound while a card is up, as the phone
    /// pauses the game behind an ad.
    /// </summary>
    public bool PausesGame { get; set; } = true;

    public bool IsInitialized { get; private set; }

    public string? AppId { get; private set; }

    public RewardedVideoAd RewardedVideo => _rewarded ??= new RewardedVideoAd(this);

    /// <summary>The second rewarded-video network, which shows videos by placement name.</summary>
    public PlacementNetwork SecondNetwork => _second ??= new PlacementNetwork(this);

    public bool IsShowing => _showing != null;

    public AdCardKind? ShowingKind => _showing?.Kind;

    /// <summary>The card on screen, or none.</summary>
    public GameObject? CardObject => _showing?.Card.Root;

    /// <summary>Whether the card on screen offers its close button.</summary>
    public bool CardClosable => _showing?.Card.Closable ?? false;

    /// <summary>Every showing so far, in order (for reports and tests).</summary>
    public IReadOnlyList<(long ShowId, AdCardKind Kind, string Label, ShowResult Result)> Showings => _showings;

    /// <summary>
    /// The scale the platform reports, pixels per density-independent unit; none (the desktop) takes
    /// the screen's dots per inch over 160.
    /// </summary>
    public float? ReportedScale { get; set; }

    /// <summary>
    /// Pixels per density-independent unit. A scale that is 0, negative or not a number (a platform
    /// with no density to report) counts as 1, with one log line, so sizes never divide by zero.
    /// </summary>
    public float DeviceScale
    {
        get
        {
            float scale = ReportedScale ?? Screen.Of(Engine).Dpi / 160f;
            if (float.IsFinite(scale) && scale > 0f)
            {
                return scale;
            }

            if (!_warnedScale)
            {
                _warnedScale = true;
                Engine.Log.Warning($"ads: the screen reports a scale of {scale}; banner sizes use a scale of 1");
            }

            return 1f;
        }
    }

    internal AdArt Art => _art ??= new AdArt();

    /// <summary>The engine's network; made on first use with the mode and closing of the engine's settings.</summary>
    public static AdNetwork Of(Engine engine)
    {
        AdNetwork? existing = engine.GetSystem<AdNetwork>();
        if (existing != null)
        {
            return existing;
        }

        AdNetwork network = engine.AddSystem(new AdNetwork());
        network.ApplySettings();
        return network;
    }

    /// <summary>Reads a mode name as the command line gives it.</summary>
    public static bool TryParseMode(string? text, out AdMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "fill":
                mode = AdMode.Fill;
                return true;
            case "nofill":
                mode = AdMode.NoFill;
                return true;
            case "fail":
                mode = AdMode.Fail;
                return true;
            case "noreward":
                mode = AdMode.NoReward;
                return true;
            default:
                mode = AdMode.Fill;
                return false;
        }
    }

    /// <summary>Initialises the network for an application; later calls only log.</summary>
    public void Initialize(string appId)
    {
        if (IsInitialized)
        {
            Log($"already initialised for {AppId}; {appId} ignored");
            return;
        }

        IsInitialized = true;
        AppId = appId;
        Log($"initialised for {appId} ({Mode.ToString().ToLowerInvariant()})");
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new(this, unitId, size, position);

    /// <summary>Presses the close button of the card on screen, if it shows one.</summary>
    public bool PressClose()
    {
        if (_showing == null || !_showing.Card.Closable)
        {
            return false;
        }

        // an interstitial has nothing to skip: closing it is its end
        End(_showing.Rewarded || _showing.Kind == AdCardKind.Interstitial ? ShowResult.Finished : ShowResult.Skipped);
        return true;
    }

    /// <summary>Presses the card's call to action: the viewer leaves the game (the desktop opens nothing).</summary>
    public void PressInstall()
    {
        Showing? showing = _showing;
        if (showing == null)
        {
            return;
        }

        Log($"{showing.Label}: the viewer pressed the call to action (leaving the application)");
        Raise($"{showing.Label} leaving the application", showing.Callbacks.LeftApplication);
    }

    internal void Log(string line) => Engine.Log.Info($"ads: {line}");

    /// <summary>Calls a handler; an exception in it is logged and the network goes on.</summary>
    internal void Raise(string what, Action? raise)
    {
        if (raise == null)
        {
            return;
        }

        try
        {
            raise();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"ads: exception in a handler of {what}", e);
        }
    }

    internal void AfterLoadDelay(Action action) => After(LoadDelaySeconds, action);

    internal void After(double seconds, Action action) => _timers.Add((Engine.Time.RealTime + seconds, action));

    /// <summary>The failure message a load gets in the current mode, or none when it fills.</summary>
    internal string? LoadFailure() => Mode switch
    {
        AdMode.NoFill => "No fill",
        AdMode.Fail => "Network error: the ad server could not be reached",
        _ => null,
    };

    internal long NextShowId() => ++_nextShowId;

    internal void ShowCard(AdCardKind kind, string label, ShowingCallbacks callbacks)
    {
        float length = kind == AdCardKind.Rewarded ? RewardedVideoSeconds : InterstitialCloseDelaySeconds;
        var card = new AdCard(Engine, Art, kind, length, () => PressClose(), PressInstall);
        _showing = new Showing(NextShowId(), kind, label, callbacks, card, Engine.Time.RealTime);
        if (PausesGame)
        {
            _scaleBeforeShowing = Engine.Time.TimeScale;
            Engine.Time.TimeScale = 0f;
            AudioMixer.Of(Engine).Duck = 0f;
        }

        Log(string.Create(CultureInfo.InvariantCulture, $"{label} card shown (showing {_showing.ShowId})"));
        Raise($"{label} opening", callbacks.Opening);
    }

    protected internal override void OnTweens(float scaledDelta, float unscaledDelta)
    {
        double now = Engine.Time.RealTime;
        if (_timers.Count > 0)
        {
            _dueNow.Clear();
            for (int i = _timers.Count - 1; i >= 0; i--)
            {
                if (_timers[i].Due <= now + 1e-9)
                {
                    _dueNow.Add(_timers[i]);
                    _timers.RemoveAt(i);
                }
            }

            // in the order they were asked
            for (int i = _dueNow.Count - 1; i >= 0; i--)
            {
                Raise("a load", _dueNow[i].Action);
            }
        }

        if (_showing != null)
        {
            Advance(_showing, (float)(now - _showing.OpenedAt));
        }
    }

    private void Advance(Showing showing, float elapsed)
    {
        if (!showing.Started)
        {
            showing.Started = true;
            Raise($"{showing.Label} started", showing.Callbacks.Started);
        }

        if (showing.Kind == AdCardKind.Rewarded)
        {
            if (Mode == AdMode.NoReward && !showing.Rewarded && elapsed >= NoRewardCloseSeconds)
            {
                Log($"{showing.Label}: the viewer closed the video before its end");
                End(ShowResult.Skipped);
                return;
            }

            if (!showing.Rewarded && elapsed >= RewardedVideoSeconds)
            {
                showing.Rewarded = true;
                showing.Card.ShowEarned();
                showing.Card.ShowClose(elapsed);
                var reward = new Reward("Reward", 1, showing.ShowId);
                Log($"{showing.Label}: played to its end, reward given (showing {showing.ShowId})");
                Raise($"{showing.Label} rewarded", showing.Callbacks.Rewarded == null ? null : () => showing.Callbacks.Rewarded(reward));
            }

            showing.Card.Tick(elapsed);
            if (showing.Rewarded && elapsed >= RewardedVideoSeconds + RewardedLingerSeconds && _showing == showing)
            {
                End(ShowResult.Finished);
            }

            return;
        }

        if (elapsed >= InterstitialCloseDelaySeconds)
        {
            showing.Card.ShowClose(elapsed);
        }

        showing.Card.Tick(elapsed);
        if (InterstitialAutoCloseSeconds is float auto && elapsed >= auto)
        {
            End(ShowResult.Finished);
        }
    }

    private void End(ShowResult result)
    {
        Showing? showing = _showing;
        if (showing == null)
        {
            return;
        }

        _showing = null;
        Engine.Destroy(showing.Card.Root);
        if (PausesGame && Engine.Time.TimeScale == 0f)
        {
            // only undo our own pause: a scale someone set meanwhile stays
            Engine.Time.TimeScale = _scaleBeforeShowing;
        }

        if (PausesGame)
        {
            AudioMixer.Of(Engine).Duck = 1f;
        }

        _showings.Add((showing.ShowId, showing.Kind, showing.Label, result));
        Log($"{showing.Label} closed ({result.ToString().ToLowerInvariant()})");
        Raise($"{showing.Label} closed", showing.Callbacks.Closed == null ? null : () => showing.Callbacks.Closed(result, showing.ShowId));
    }

    private void ApplySettings()
    {
        if (Engine.Settings.TryGetValue(ModeSetting, out string? mode))
        {
            if (TryParseMode(mode, out AdMode parsed))
            {
                Mode = parsed;
            }
            else
            {
                Engine.Log.Warning($"ads: unknown mode '{mode}'; the network fills");
            }
        }

        if (Engine.Settings.TryGetValue(AutoCloseSetting, out string? auto) && auto == "true")
        {
            InterstitialAutoCloseSeconds = AutoCloseInterstitialSeconds;
        }
    }

    /// <summary>What a showing tells its ad object.</summary>
    internal sealed class ShowingCallbacks
    {
        public Action? Opening { get; init; }

        public Action? Started { get; init; }

        public Action<Reward>? Rewarded { get; init; }

        public Action? LeftApplication { get; init; }

        /// <summary>How it ended, and the showing's id.</summary>
        public Action<ShowResult, long>? Closed { get; init; }
    }

    private sealed class Showing
    {
        public Showing(long showId, AdCardKind kind, string label, ShowingCallbacks callbacks, AdCard card, double openedAt)
        {
            ShowId = showId;
            Kind = kind;
            Label = label;
            Callbacks = callbacks;
            Card = card;
            OpenedAt = openedAt;
        }

        public long ShowId { get; }

        public AdCardKind Kind { get; }

        public string Label { get; }

        public ShowingCallbacks Callbacks { get; }

        public AdCard Card { get; }

        public double OpenedAt { get; }

        public bool Started { get; set; }

        public bool Rewarded { get; set; }
    }
}
