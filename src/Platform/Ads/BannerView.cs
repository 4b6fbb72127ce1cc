/*
 * Tracks one banner from load request to removal and decides when its bar exists. LoadAd waits for
 * the network's delayed answer; a fill sets IsLoaded and calls Refresh. Show and Hide only set a
 * flag and call Refresh too, so they work in any order with loading. Refresh alone creates the
 * bar, and Destroy ends everything, including answers still pending.
 */
namespace Frostpeak.Platform.Ads;

/// <summary>
/// One banner for one unit at one size and position, made by the network. It draws as a bar once it
/// has loaded and is not hidden; hiding keeps it, destroying removes it for good.
/// </summary>
public sealed class BannerView
{
    private readonly AdNetwork _network;
    /// <summary>
    /// Null until the banner is first both loaded and not hidden; kept while hidden, and dropped by
    /// Destroy.
    /// </summary>
    private BannerBar? _bar;
    /// <summary>
    /// Starts false, so a loaded banner appears without a call to Show.
    /// </summary>
    private bool _hidden;

    internal BannerView(AdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public AdRequest? LastRequest { get; private set; }

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the bar is on screen: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible => _bar != null && _bar.Root.Exists && _bar.Root.ActiveSelf;

    /// <summary>The bar's size in pixels on the current screen.</summary>
    public (int Width, int Height) PixelSize => (Pixels(Size.Width), Pixels(Size.Height));

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            return;
        }

        LastRequest = request;
        _network.Log($"banner: loading unit {UnitId} at {Size} units");
        _network.AfterLoadDelay(() =>
        {
            // Destroy may have been called during the delay; without this check a late answer
            // would mark the banner loaded and raise its events.
            if (IsDestroyed)
            {
                return;
            }

            // The mode is read when the answer comes, not when the load was asked. A failed reload
            // leaves an earlier bar in place.
            if (_network.LoadFailure() is string failure)
            {
                _network.Log($"banner: failed to load ({failure})");
                _network.Raise("banner failed to load", () => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(failure)));
                return;
            }

            // Must be set before Refresh, which does nothing for an unloaded banner. The event
            // comes last, so handlers find the bar already up.
            IsLoaded = true;
            (int w, int h) = PixelSize;
            _network.Log($"banner: loaded, {w}x{h} px at the {Position.ToString().ToLowerInvariant()}");
            Refresh();
            _network.Raise("banner loaded", () => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        });
    }

    public void Show()
    {
        _hidden = false;
        Refresh();
    }

    public void Hide()
    {
        _hidden = true;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        IsLoaded = false;
        if (_bar != null)
        {
            _network.Engine.Destroy(_bar.Root);
            _bar = null;
        }
    }

    private void Refresh()
    {
        if (IsDestroyed || !IsLoaded)
        {
            return;
        }

        // A banner hidden before its load gets no bar until Show. Later loads reuse the existing
        // bar at the pixel size it was made with.
        if (_bar == null && !_hidden)
        {
            (int w, int h) = PixelSize;
            _bar = new BannerBar(_network.Engine, _network.Art, w, h, Position, () => _network.Log("banner: tapped"));
        }

        _bar?.Root.SetActive(!_hidden);
    }

    /// <summary>
    /// Halves round to the even number: 50 units at a scale of 1.25 are 62.5, so 62 pixels. The
    /// result is at least 1.
    /// </summary>
    private int Pixels(int units) => Math.Max(1, (int)MathF.Round(units * _network.DeviceScale));
}
