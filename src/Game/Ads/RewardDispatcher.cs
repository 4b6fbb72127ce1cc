using System.Globalization;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Ads;

/// <summary>
/// The engine's one reward dispatcher. A watched video (the main network's rewarded event, or a
/// finished showing of the second network) is paid by <see cref="GlobalManager.OnReceiveReward"/>
/// <see cref="RewardDelaySeconds"/> later. The wait runs on real time, so a paused game (time scale
/// 0) still gets paid, and it belongs to the engine rather than to a wrapper, so a scene load in
/// between loses nothing. Each showing is paid once, however often its reward is reported.
/// </summary>
public sealed class RewardDispatcher : EngineSystem
{
    public const float RewardDelaySeconds = 1.5f;

    private readonly HashSet<long> _scheduled = new();
    private readonly List<(long ShowId, double Due)> _pending = new();
    private readonly HashSet<long> _paid = new();
    private readonly List<(long ShowId, Action Action)> _whenPaid = new();

    /// <summary>Rewards waiting for their moment.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Rewards paid so far.</summary>
    public int PaidCount { get; private set; }

    /// <summary>The engine's dispatcher; on creation it starts listening to the second network's finished showings.</summary>
    public static RewardDispatcher Of(Engine engine)
    {
        RewardDispatcher? existing = engine.GetSystem<RewardDispatcher>();
        if (existing != null)
        {
            return existing;
        }

        RewardDispatcher dispatcher = engine.AddSystem(new RewardDispatcher());
        AdNetwork.Of(engine).SecondNetwork.ShowFinished += dispatcher.SecondNetworkFinished;
        return dispatcher;
    }

    /// <summary>Schedules the payment of one showing; false (and a log line) when that showing was already scheduled.</summary>
    public bool Schedule(long showId, string source)
    {
        if (!_scheduled.Add(showId))
        {
            Engine.Log.Info($"ads: reward of showing {showId} reported again by {source}; already paid or pending");
            return false;
        }

        _pending.Add((showId, Engine.Time.RealTime + RewardDelaySeconds));
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"ads: reward of showing {showId} from {source}, paid in {RewardDelaySeconds} s"));
        return true;
    }

    /// <summary>Calls <paramref name="paid"/> right after that showing's reward has been paid (at once if it has been).</summary>
    public void WhenPaid(long showId, Action paid)
    {
        if (_paid.Contains(showId))
        {
            Call(paid);
            return;
        }

        _whenPaid.Add((showId, paid));
    }

    protected override void OnTweens(float scaledDelta, float unscaledDelta)
    {
        if (_pending.Count == 0)
        {
            return;
        }

        double now = Engine.Time.RealTime;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > now + 1e-9)
            {
                continue;
            }

            long showId = _pending[i].ShowId;
            _pending.RemoveAt(i);
            i--;
            PaidCount++;
            _paid.Add(showId);
            Call(() => GlobalManager.GetInstance(Engine).OnReceiveReward());
            for (int j = 0; j < _whenPaid.Count; j++)
            {
                if (_whenPaid[j].ShowId == showId)
                {
                    Action after = _whenPaid[j].Action;
                    _whenPaid.RemoveAt(j);
                    j--;
                    Call(after);
                }
            }
        }
    }

    private void Call(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Engine.Log.Error("ads: exception while paying a reward", e);
        }
    }

    private void SecondNetworkFinished(string placementId, ShowResult result, long showId)
    {
        if (result == ShowResult.Finished)
        {
            Schedule(showId, $"second network {placementId}");
        }
    }
}
