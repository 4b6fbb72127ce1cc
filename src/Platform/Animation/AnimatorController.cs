namespace Frostpeak.Platform.Animation;

/// <summary>
/// The states and triggers of an animator, shared by every animator that uses it (playback state
/// lives on the animator). The first state added is the default unless <see cref="Default"/> says
/// otherwise. Built fluently:
/// <code>
/// new AnimatorController()
///     .State("idle", idleClip)
///     .State("shake", shakeClip, next: "idle")
///     .Trigger("shake", "shake");
/// </code>
/// A trigger that was not mapped starts the state of the same name, if there is one.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);

    /// <summary>The state an animator enters when it first plays.</summary>
    public string? DefaultState { get; private set; }

    public IReadOnlyCollection<AnimatorState> States => _states.Values;

    public AnimatorController State(string name, AnimationClip clip, string? next = null) => Add(new AnimatorState(name, clip, next));

    /// <summary>A state playing the clip registered under <paramref name="clipName"/>.</summary>
    public AnimatorController State(string name, string clipName, string? next = null) => Add(new AnimatorState(name, clipName, next));

    public AnimatorController Add(AnimatorState state)
    {
        _states[state.Name] = state;
        DefaultState ??= state.Name;
        return this;
    }

    /// <summary>Firing <paramref name="trigger"/> (from any state) enters <paramref name="state"/>.</summary>
    public AnimatorController Trigger(string trigger, string state)
    {
        _triggers[trigger] = state;
        return this;
    }

    public AnimatorController Default(string state)
    {
        DefaultState = state;
        return this;
    }

    public AnimatorState? FindState(string name) => _states.TryGetValue(name, out AnimatorState? s) ? s : null;

    /// <summary>The state a trigger enters: its mapping, else the state of the same name, else none.</summary>
    public AnimatorState? StateForTrigger(string trigger)
    {
        return _triggers.TryGetValue(trigger, out string? state) ? FindState(state) : FindState(trigger);
    }
}
