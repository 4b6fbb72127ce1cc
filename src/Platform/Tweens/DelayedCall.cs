using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Tweens;

/// <summary>A tween of no length that calls an action once its delay has passed; cancelling its owner's tweens cancels it.</summary>
internal sealed class DelayedCall : Tween
{
    private readonly Action _action;

    public DelayedCall(GameObject owner, float delaySeconds, Action action)
        : base(owner, 0f)
    {
        _action = action;
        SetDelay(delaySeconds);
    }

    private protected override void Apply(float t)
    {
    }

    private protected override void Finish() => _action();
}
