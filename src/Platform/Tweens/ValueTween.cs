namespace Frostpeak.Platform.Tweens;

/// <summary>Blends a value from a start (given, or read by a getter when the tween starts) to a target and hands it to a setter.</summary>
internal sealed class ValueTween<T, TInterpolator> : Tween
    where TInterpolator : IInterpolator<T>
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly T _to;
    private T _from;

    public ValueTween(Core.GameObject owner, T from, T to, float seconds, Action<T> setter)
        : base(owner, seconds)
    {
        _from = from;
        _to = to;
        _setter = setter;
    }

    public ValueTween(Core.GameObject owner, Func<T> getter, Action<T> setter, T to, float seconds)
        : base(owner, seconds)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
        _from = to;
    }

    private protected override void Begin()
    {
        if (_getter != null)
        {
            _from = _getter();
        }
    }

    private protected override void Apply(float t) => _setter(TInterpolator.Blend(_from, _to, t));
}
