using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Tweens;

/// <summary>
/// A running tween, owned by a target object. Options are set fluently right after creation
/// (<c>Tween.Move(go, to, 0.4f).SetEase(Ease.OutBack).SetDelay(0.2f)</c>) and take effect when the
/// tween first advances. Start values are read when the tween actually starts (after its delay),
/// so tweens chained from completion callbacks compose. A tween whose target is destroyed is
/// dropped silently; an exception in its callbacks is logged and drops the tween.
/// </summary>
public abstract partial class Tween
{
    private const double CycleEpsilon = 1e-6;

    private double _delayLeft;
    private double _elapsed;
    private TweenState _state = TweenState.Waiting;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;

    private protected Tween(GameObject target, float durationSeconds)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        DurationSeconds = NonNegative(durationSeconds);
    }

    /// <summary>Unique within the engine, in creation order.</summary>
    public long Id { get; internal set; }

    /// <summary>The object that owns the tween: cancelling its tweens or destroying it ends this one.</summary>
    public GameObject Target { get; }

    /// <summary>Length of one cycle in seconds.</summary>
    public float DurationSeconds { get; }

    public float DelaySeconds { get; private set; }

    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>Number of cycles; −1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Advances by the real (unscaled) frame delta, so it runs on while the game is paused.</summary>
    public bool IgnoresTimeScale { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Still waiting or playing: neither completed, cancelled nor dropped.</summary>
    public bool IsActive => _state is TweenState.Waiting or TweenState.Playing;

    /// <summary>True once the delay has passed and the start values were read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Ran to its end (its completion callback was called).</summary>
    public bool IsComplete => _state == TweenState.Completed;

    /// <summary>Waits this long (seconds, in the tween's own time) before reading start values and playing.</summary>
    public Tween SetDelay(float seconds)
    {
        DelaySeconds = NonNegative(seconds);
        if (_state == TweenState.Waiting)
        {
            _delayLeft = DelaySeconds;
        }

        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (−1: forever); ping-pong plays every second cycle backwards.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    /// <summary>Called once when the delay has passed, right after the start values are read.</summary>
    public Tween SetOnStart(Action? onStart)
    {
        _onStart = onStart;
        return this;
    }

    /// <summary>Called after every frame's write.</summary>
    public Tween SetOnUpdate(Action? onUpdate)
    {
        _onUpdate = onUpdate;
        return this;
    }

    /// <summary>Called once when the last cycle ends; never for a cancelled or dropped tween.</summary>
    public Tween SetOnComplete(Action? onComplete)
    {
        _onComplete = onComplete;
        return this;
    }

    public Tween Pause()
    {
        IsPaused = true;
        return this;
    }

    public Tween Resume()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>Stops the tween where it is, without completing it.</summary>
    public void Cancel()
    {
        if (IsActive)
        {
            _state = TweenState.Cancelled;
        }
    }

    public override string ToString() => $"{GetType().Name} #{Id} on {Target}";

    /// <summary>NaN, infinite or negative seconds count as none, so bad input cannot stall or poison a tween.</summary>
    private protected static float NonNegative(float seconds) => float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;

    /// <summary>Reads the start values (the target's current state) when the tween starts playing.</summary>
    private protected virtual void Begin()
    {
    }

    /// <summary>Writes the value at eased progress <paramref name="t"/> (0 start, 1 target; may overshoot).</summary>
    private protected abstract void Apply(float t);

    /// <summary>After the final write, before the completion callback.</summary>
    private protected virtual void Finish()
    {
    }

    /// <summary>One frame; false once the tween has ended and can be removed.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (_state is not (TweenState.Waiting or TweenState.Playing))
        {
            return false;
        }

        if (!Target.Exists)
        {
            _state = TweenState.Dropped;
            return false;
        }

        if (IsPaused)
        {
            return true;
        }

        double delta = IgnoresTimeScale ? unscaledDelta : scaledDelta;
        if (_state == TweenState.Waiting)
        {
            _delayLeft -= delta;
            if (_delayLeft > 1e-9)
            {
                return true;
            }

            delta = Math.Max(0.0, -_delayLeft);
            _delayLeft = 0;
            _state = TweenState.Playing;
            HasStarted = true;
            Begin();
            _onStart?.Invoke();
            if (_state != TweenState.Playing)
            {
                // the start callback cancelled it
                return false;
            }
        }
        else if (delta <= 0.0)
        {
            // frozen (time scale 0): nothing moves, nothing to write
            return true;
        }

        _elapsed += delta;
        bool finished = Evaluate(out float progress);
        Apply(Easing.Evaluate(Ease, progress));
        _onUpdate?.Invoke();
        if (_state != TweenState.Playing)
        {
            // a callback cancelled it
            return false;
        }

        if (!finished)
        {
            return true;
        }

        _state = TweenState.Completed;
        Finish();
        _onComplete?.Invoke();
        return false;
    }

    /// <summary>Marks the tween dropped after a failure (the tweener logs it).</summary>
    internal void Drop()
    {
        if (IsActive)
        {
            _state = TweenState.Dropped;
        }
    }

    /// <summary>Progress within the current cycle (reversed on ping-pong's backward cycles); true after the last cycle.</summary>
    private bool Evaluate(out float progress)
    {
        // A zero-length tween would loop without end; it plays once.
        if (DurationSeconds <= 0f)
        {
            int lastCycle = Loops < 0 ? 0 : Loops - 1;
            progress = LoopType == LoopType.PingPong && lastCycle % 2 == 1 ? 0f : 1f;
            return true;
        }

        double ratio = _elapsed / DurationSeconds;
        long cycle = (long)Math.Floor(ratio + CycleEpsilon);
        bool finished = Loops >= 0 && cycle >= Loops;
        double local;
        if (finished)
        {
            cycle = Loops - 1;
            local = 1.0;
        }
        else
        {
            local = Math.Clamp(ratio - cycle, 0.0, 1.0);
        }

        if (LoopType == LoopType.PingPong && (cycle & 1) == 1)
        {
            local = 1.0 - local;
        }

        progress = (float)local;
        return finished;
    }

    private enum TweenState
    {
        Waiting,
        Playing,
        Completed,
        Cancelled,
        Dropped,
    }
}
