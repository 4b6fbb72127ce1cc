using System.Globalization;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Menus;

/// <summary>
/// A counter that counts to a new number instead of jumping to it: spending 400 gems runs the count
/// down over half a second, a reward runs it up. The number it ends on is always the one asked for;
/// a count asked for during another one starts from the number shown.
/// </summary>
public sealed class CountingText : Component
{
    public const float CountSeconds = 0.5f;

    private Text? _text;
    private Tween? _count;
    private int _shown;
    private bool _known;

    /// <summary>The number the counter is going to (or shows).</summary>
    public int Target { get; private set; }

    public void CountTo(int value)
    {
        _text ??= GetComponent<Text>();
        if (_text == null)
        {
            return;
        }

        if (!_known)
        {
            _known = int.TryParse(_text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _shown);
        }

        Target = value;
        _count?.Cancel();
        _count = null;
        if (!_known || _shown == value)
        {
            Show(value);
            return;
        }

        int from = _shown;
        _count = Tween.Value(GameObject, 0f, 1f, CountSeconds, t => Show((int)MathF.Round(from + (value - from) * t)))
            .SetEase(Ease.OutQuad)
            .SetIgnoreTimeScale()
            .SetOnComplete(() => Show(value));
    }

    private void Show(int value)
    {
        _shown = value;
        _known = true;
        if (_text != null)
        {
            _text.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
