namespace Frostpeak.Platform.Animation;

/// <summary>
/// A named state of an animator: the clip it plays (given, or looked up by name in the engine's
/// <see cref="AnimationClips"/> when the state is entered) and, for a clip that does not loop, the
/// state that follows when it ends (none: the last pose holds).
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, string? nextState = null)
    {
        Name = name;
        Clip = clip;
        NextState = nextState;
    }

    public AnimatorState(string name, string clipName, string? nextState = null)
    {
        Name = name;
        ClipName = clipName;
        NextState = nextState;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>The registered clip to play when <see cref="Clip"/> is not given.</summary>
    public string? ClipName { get; }

    public string? NextState { get; }

    /// <summary>Multiplies the animator's speed while in this state.</summary>
    public float Speed { get; init; } = 1f;
}
