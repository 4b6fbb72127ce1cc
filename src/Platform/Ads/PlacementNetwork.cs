namespace Frostpeak.Platform.Ads;

/// <summary>
/// The second rewarded-video network: videos shown by placement name ("rewardedVideo"). Once
/// initialised it loads each placement by itself, and again after every showing; a placement is ready
/// when its load filled. It shares the main network's mode, load delay and card.
/// </summary>
public sealed class PlacementNetwork
{
    public const string RewardedPlacement = "rewardedVideo";

    private readonly AdNetwork _network;
    private readonly Dictionary<string, bool> _ready = new(StringComparer.Ordinal);

    internal PlacementNetwork(AdNetwork network)
    {
        _network = network;
    }

    /// <summary>
    /// Raised for every showing as it ends, before its own callback: the placement, how it ended and the
    /// showing's id (the same id never ends twice).
    /// </summary>
    public event Action<string, ShowResult, long>? ShowFinished;

    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    public bool IsShowing { get; private set; }

    /// <summary>Initialises the network and starts loading its placements; later calls do nothing.</summary>
    public void Initialize(string gameId)
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        GameId = gameId;
        _network.Log($"second network: initialised for {gameId}");
        Load(RewardedPlacement);
    }

    public bool IsReady(string placementId) => _ready.TryGetValue(placementId, out bool ready) && ready;

    /// <summary>
    /// Shows the placement's video when it is ready; otherwise (or with another card up) the options'
    /// callback hears <see cref="ShowResult.Failed"/> at once.
    /// </summary>
    public void Show(string placementId, ShowOptions? options = null)
    {
        if (!IsReady(placementId) || _network.IsShowing)
        {
            _network.Log($"second network: {placementId} not shown ({(IsReady(placementId) ? "another ad is on screen" : "not ready")})");
            _network.Raise("second network show result", options?.ResultCallback == null ? null : () => options.ResultCallback(ShowResult.Failed));
            return;
        }

        _ready[placementId] = false;
        IsShowing = true;
        _network.ShowCard(AdCardKind.Rewarded, $"second network {placementId}", new AdNetwork.ShowingCallbacks
        {
            Closed = (result, id) =>
            {
                IsShowing = false;
                _network.Raise("second network finished", () => ShowFinished?.Invoke(placementId, result, id));
                _network.Raise("second network show result", options?.ResultCallback == null ? null : () => options.ResultCallback(result));
                Load(placementId);
            },
        });
    }

    private void Load(string placementId)
    {
        _network.AfterLoadDelay(() =>
        {
            string? failure = _network.LoadFailure();
            _ready[placementId] = failure == null;
            _network.Log(failure == null ? $"second network: {placementId} ready" : $"second network: {placementId} failed to load ({failure})");
        });
    }
}
