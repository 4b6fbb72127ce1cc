namespace Frostpeak.Platform.Ads;

/// <summary>
/// One interstitial for one unit, made by the network. It loads once; after it has been shown and
/// closed it is spent and a new one is made for the next. Calls on a destroyed one do nothing.
/// </summary>
public sealed class InterstitialAd
{
    private readonly AdNetwork _network;
    private bool _loaded;

    internal InterstitialAd(AdNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public string UnitId { get; }

    public AdRequest? LastRequest { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsShowing { get; private set; }

    public int ShowCount { get; private set; }

    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            return;
        }

        LastRequest = request;
        _network.Log($"interstitial: loading unit {UnitId}");
        _network.AfterLoadDelay(() =>
        {
            if (IsDestroyed)
            {
                return;
            }

            if (_network.LoadFailure() is string failure)
            {
                _network.Log($"interstitial: failed to load ({failure})");
                _network.Raise("interstitial failed to load", () => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(failure)));
                return;
            }

            _loaded = true;
            _network.Log("interstitial: loaded");
            _network.Raise("interstitial loaded", () => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        });
    }

    /// <summary>Shows the card when loaded and nothing else is on screen; otherwise does nothing and returns false.</summary>
    public bool Show()
    {
        if (!IsLoaded() || _network.IsShowing)
        {
            _network.Log(IsLoaded() ? "interstitial: not shown, another ad is on screen" : "interstitial: not shown, nothing loaded");
            return false;
        }

        _loaded = false;
        IsShowing = true;
        ShowCount++;
        _network.ShowCard(AdCardKind.Interstitial, "interstitial", new AdNetwork.ShowingCallbacks
        {
            Opening = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
            LeftApplication = () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty),
            Closed = (_, _) =>
            {
                IsShowing = false;
                OnAdClosed?.Invoke(this, EventArgs.Empty);
            },
        });
        return true;
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _loaded = false;
    }
}
