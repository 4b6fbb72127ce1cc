using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Tweens;

/// <summary>
/// Drives the colour (or only the alpha) of the target's colour targets, each from its own start
/// colour. The targets are collected when the tween starts; with children, the whole subtree's
/// targets are included, inactive ones too, so a part shown later matches the rest.
/// </summary>
internal sealed class ColorTween : Tween
{
    private readonly bool _alphaOnly;
    private readonly bool _includeChildren;
    private readonly Color _to;
    private IColorTarget[] _targets = Array.Empty<IColorTarget>();
    private Color[] _from = Array.Empty<Color>();

    public ColorTween(GameObject target, Color to, float seconds, bool alphaOnly, bool includeChildren)
        : base(target, seconds)
    {
        _to = to;
        _alphaOnly = alphaOnly;
        _includeChildren = includeChildren;
    }

    private protected override void Begin()
    {
        _targets = _includeChildren
            ? Target.GetComponentsInChildren<IColorTarget>(includeInactive: true).ToArray()
            : Target.GetComponents<IColorTarget>().ToArray();
        _from = new Color[_targets.Length];
        for (int i = 0; i < _targets.Length; i++)
        {
            _from[i] = _targets[i].Color;
        }
    }

    private protected override void Apply(float t)
    {
        for (int i = 0; i < _targets.Length; i++)
        {
            IColorTarget target = _targets[i];
            if (target is Component c && !c.Exists)
            {
                continue;
            }

            Color from = _from[i];
            if (_alphaOnly)
            {
                // keep whatever red, green and blue the target holds now
                target.Color = target.Color.WithAlpha(from.A + (_to.A - from.A) * t);
            }
            else
            {
                target.Color = Core.Color.Lerp(from, _to, t);
            }
        }
    }
}
