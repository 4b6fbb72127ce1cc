namespace Frostpeak.Platform.Tweens;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays forward again.</summary>
    Restart,

    /// <summary>Plays backwards on every second cycle (there and back is two loops).</summary>
    PingPong,
}
