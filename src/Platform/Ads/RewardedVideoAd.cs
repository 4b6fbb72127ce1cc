namespace Frostpeak.Platform.Ads;

/// <summary>
/// The network's one rewarded-video object, shared by everyone who asks the network for it. A load
/// answers with loaded or failed to load after the network's load delay; a showing raises opening and
/// started, then rewarded when the video has played to its end, then closed. Handlers run on the main
/// thread, in the frame's tween phase.
/// </summary>
public sealed class RewardedVideoAd
{
    private readonly AdNetwork _network;
    private long _loadTicket;
    private bool _loaded;

    internal RewardedVideoAd(AdNetwork network)
    {
        _network = network;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdStarted;

    public event EventHandler<Reward>? OnAdRewarded;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>The unit of the last load.</summary>
    public string? UnitId { get; private set; }

    /// <summary>The request of the last load.</summary>
    public AdRequest? LastRequest { get; private set; }

    public int LoadCount { get; private set; }

    public bool IsLoading { get; private set; }

    public bool IsShowing { get; private set; }

    public bool IsLoaded() => _loaded;

    /// <summary>Starts a load; a load already under way is replaced by this one.</summary>
    public void LoadAd(AdRequest request, string unitId)
    {
        UnitId = unitId;
        LastRequest = request;
        LoadCount++;
        IsLoading = true;
        long ticket = ++_loadTicket;
        _network.Log($"rewarded video: loading unit {unitId}");
        _network.AfterLoadDelay(() =>
        {
            if (ticket != _loadTicket)
            {
                return;
            }

            IsLoading = false;
            if (_network.LoadFailure() is string failure)
            {
                _loaded = false;
                _network.Log($"rewarded video: failed to load ({failure})");
                _network.Raise("rewarded failed to load", () => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(failure)));
                return;
            }

            _loaded = true;
            _network.Log("rewarded video: loaded");
            _network.Raise("rewarded loaded", () => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        });
    }

    /// <summary>
    /// Shows the loaded video on its card. Returns false, and tells <paramref name="ended"/>
    /// <see cref="ShowResult.Failed"/>, when nothing is loaded or another card is up; otherwise
    /// <paramref name="ended"/> hears how the showing ended when the card closes.
    /// </summary>
    public bool Show(Action<ShowResult>? ended = null)
    {
        if (!_loaded || _network.IsShowing)
        {
            _network.Log(_loaded ? "rewarded video: not shown, another ad is on screen" : "rewarded video: not shown, nothing loaded");
            _network.Raise("rewarded show result", () => ended?.Invoke(ShowResult.Failed));
            return false;
        }

        _loaded = false;
        IsShowing = true;
        _network.ShowCard(AdCardKind.Rewarded, "rewarded video", new AdNetwork.ShowingCallbacks
        {
            Opening = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
            Started = () => OnAdStarted?.Invoke(this, EventArgs.Empty),
            Rewarded = reward => OnAdRewarded?.Invoke(this, reward),
            LeftApplication = () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty),
            Closed = (result, _) =>
            {
                IsShowing = false;
                OnAdClosed?.Invoke(this, EventArgs.Empty);
                ended?.Invoke(result);
            },
        });
        return true;
    }

    /// <summary>Raises the rewarded event again for a past showing, as a network that repeats its callback would.</summary>
    public void RepeatReward(Reward reward) => _network.Raise("rewarded", () => OnAdRewarded?.Invoke(this, reward));
}
