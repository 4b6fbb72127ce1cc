using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Animation;

/// <summary>
/// Plays the clips of a controller's states on this object and its descendants. Animators advance
/// and write at step 7 of the frame, after Update and the routines and tweens, before LateUpdate:
/// a clip overrides what Update set on the same property, and LateUpdate overrides the clip.
/// A disabled, inactive or destroyed animator neither advances nor writes. Time is game time
/// (or real time with <see cref="UseUnscaledTime"/>) times <see cref="Speed"/>; speed 0 holds the pose.
/// </summary>
public sealed class Animator : Component
{
    // A clip shorter than a frame must not lock the frame: bounded state changes and loops per advance.
    private const int MaxTransitionsPerFrame = 16;
    private const long MaxLoopsPerFrame = 10_000;

    private AnimatorController _controller = new();
    private float _speed = 1f;
    private AnimatorState? _state;
    private AnimationClip? _clip;
    private ClipBinding? _binding;
    private Dictionary<AnimationClip, ClipBinding> _bindings = new();
    private HashSet<string>? _warned;
    private double _time;
    private bool _fresh;
    private bool _stopped;
    private int _stateVersion;

    /// <summary>The states and triggers; assigning one to a live animator with nothing playing enters its default state.</summary>
    public AnimatorController Controller
    {
        get => _controller;
        set
        {
            _controller = value ?? new AnimatorController();
            if (_state == null && !_stopped && IsAwakeAndLive())
            {
                EnterDefault();
            }
        }
    }

    /// <summary>Playback rate; 0 freezes the clip where it is (it still holds its pose). Negative values count as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Advance by real time, so the animation runs on while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The state playing, or none (stopped, or no states).</summary>
    public string? CurrentState => _state?.Name;

    public AnimationClip? CurrentClip => _clip;

    /// <summary>Seconds into the current pass of the clip.</summary>
    public float StateTimeSeconds => (float)LocalTime();

    /// <summary>Progress through the current pass of the clip, 0 to 1.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_clip == null)
            {
                return 0f;
            }

            return _clip.LengthSeconds > 0f ? (float)(LocalTime() / _clip.LengthSeconds) : 1f;
        }
    }

    /// <summary>A clip is running: a looping one, or one that has not reached its end.</summary>
    public bool IsPlaying => _clip != null && (_clip.IsLooping || _time < _clip.LengthSeconds);

    /// <summary>Enters the trigger's state from whatever plays now (restarting it when it is the current one).</summary>
    public void SetTrigger(string trigger)
    {
        AnimatorState? state = _controller.StateForTrigger(trigger);
        if (state == null)
        {
            WarnOnce("trigger " + trigger, $"{this}: no state for trigger \"{trigger}\"; ignored");
            return;
        }

        Enter(state, 0f);
    }

    /// <summary>Enters a state by name at a point of its clip (0 start, 1 end); false when there is no such state.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        AnimatorState? state = _controller.FindState(stateName);
        if (state == null)
        {
            WarnOnce("state " + stateName, $"{this}: no state \"{stateName}\"; ignored");
            return false;
        }

        Enter(state, normalizedTime);
        return true;
    }

    /// <summary>Plays a clip outside the controller's states (the state takes the clip's name).</summary>
    public void Play(AnimationClip clip, float normalizedTime = 0f) => Enter(new AnimatorState(clip.Name, clip), normalizedTime);

    /// <summary>Stops playback: nothing is written until a trigger or Play starts a state again.</summary>
    public void Stop()
    {
        _state = null;
        _clip = null;
        _binding = null;
        _time = 0;
        _stopped = true;
        _stateVersion++;
    }

    protected internal override void Awake() => AnimatorSystem.Of(Engine).Register(this);

    protected internal override void OnEnable()
    {
        if (_state == null && !_stopped)
        {
            EnterDefault();
        }
    }

    protected override void OnCloned()
    {
        // bindings point into the original's tree
        _bindings = new Dictionary<AnimationClip, ClipBinding>();
        _binding = null;
        _warned = null;
    }

    /// <summary>One frame: advance time (firing events, following next states), then write the pose.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (!IsActiveAndEnabled || _state == null)
        {
            return;
        }

        double delta = (UseUnscaledTime ? unscaledDelta : scaledDelta) * (double)_speed * _state.Speed;
        if (delta > 0.0 && !AdvanceTime(delta))
        {
            return;
        }

        if (_clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        if (_binding == null || _binding.IsStale)
        {
            _binding = BindingFor(_clip);
        }

        _binding.Write((float)LocalTime());
    }

    /// <summary>Moves time on; false when an event handler stopped, switched or removed this animator.</summary>
    private bool AdvanceTime(double delta)
    {
        for (int transitions = 0; transitions < MaxTransitionsPerFrame; transitions++)
        {
            AnimationClip? clip = _clip;
            if (clip == null)
            {
                return true;
            }

            double from = _time;
            double to = from + delta;
            double length = clip.LengthSeconds;
            if (clip.IsLooping)
            {
                _time = to;
                return FireEvents(clip, from, to, length);
            }

            double end = Math.Min(to, length);
            _time = end;
            if (!FireEvents(clip, from, end, length))
            {
                return false;
            }

            AnimatorState? next = _state?.NextState == null ? null : _controller.FindState(_state.NextState);
            if (to < length - 1e-9 || next == null)
            {
                return true;
            }

            // the time past the end carries into the next state
            delta = (to - length) * next.Speed / Math.Max(1e-6, _state!.Speed);
            Enter(next, 0f);
            if (delta <= 0.0)
            {
                return true;
            }
        }

        return true;
    }

    /// <summary>
    /// Sends the events of every pass of the clip between the two times (absolute seconds since the state began);
    /// false when a handler changed the state or removed the animator, which ends this frame's advance.
    /// </summary>
    private bool FireEvents(AnimationClip clip, double from, double to, double length)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        if (events.Count == 0)
        {
            _fresh = false;
            return true;
        }

        int version = _stateVersion;
        bool includeStart = _fresh;
        _fresh = false;
        long firstPass = 0;
        long lastPass = 0;
        if (clip.IsLooping)
        {
            firstPass = (long)Math.Floor(from / length);
            lastPass = Math.Min((long)Math.Floor(to / length), firstPass + MaxLoopsPerFrame);
        }

        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            double start = pass * length;
            for (int i = 0; i < events.Count; i++)
            {
                AnimationEvent e = events[i];
                double at = start + e.TimeSeconds;
                bool crossed = (at > from || (includeStart && at >= from)) && at <= to;
                if (!crossed)
                {
                    continue;
                }

                Engine.Messages.Send(GameObject, e.MethodName, e.Argument);
                if (_stateVersion != version || !IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _stopped = false;
        _state = state;
        _clip = state.Clip ?? ResolveClip(state);
        _binding = null;
        float n = float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) : 0f;
        _time = _clip == null ? 0 : n * (double)_clip.LengthSeconds;
        _fresh = n == 0f;
        _stateVersion++;
    }

    private void EnterDefault()
    {
        string? name = _controller.DefaultState;
        AnimatorState? state = name == null ? null : _controller.FindState(name);
        if (state != null)
        {
            Enter(state, 0f);
        }
    }

    private AnimationClip? ResolveClip(AnimatorState state)
    {
        if (state.ClipName == null || GameObjectOrNull == null)
        {
            return null;
        }

        AnimationClip? clip = AnimationClips.Of(Engine).Find(state.ClipName);
        if (clip == null)
        {
            WarnOnce("clip " + state.ClipName, $"{this}: state \"{state.Name}\" plays clip \"{state.ClipName}\", which is not registered; nothing is animated");
        }

        return clip;
    }

    private ClipBinding BindingFor(AnimationClip clip)
    {
        if (!_bindings.TryGetValue(clip, out ClipBinding? binding) || binding.IsStale)
        {
            binding = ClipBinding.Bind(clip, GameObject);
            _bindings[clip] = binding;
        }

        return binding;
    }

    private double LocalTime()
    {
        if (_clip == null)
        {
            return 0;
        }

        double length = _clip.LengthSeconds;
        if (!_clip.IsLooping)
        {
            return Math.Min(_time, length);
        }

        double local = _time % length;
        return local < 0 ? local + length : local;
    }

    private bool IsAwakeAndLive() => GameObjectOrNull != null && IsAwake && IsActiveAndEnabled;

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key) && GameObjectOrNull != null)
        {
            Engine.Log.Warning(message);
        }
    }
}
