using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Content.Interface;

/// <summary>
/// Keeps an outlined text light while it fades: the outline and the shadow are drawn under the
/// letters, so at the same alpha they show through the half-transparent letters and the text reads as
/// dark grey. Here they follow the text's alpha squared, coming in after the letters and leaving before.
/// </summary>
internal sealed class FadingOutline : Component
{
    private Text? _text;
    private float _outlineAlpha;
    private float _shadowAlpha;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text != null)
        {
            _outlineAlpha = _text.OutlineColor.A;
            _shadowAlpha = _text.ShadowColor.A;
        }
    }

    protected override void LateUpdate()
    {
        if (_text == null)
        {
            return;
        }

        float a = Math.Clamp(_text.Color.A, 0f, 1f);
        _text.OutlineColor = _text.OutlineColor.WithAlpha(_outlineAlpha * a * a);
        _text.ShadowColor = _text.ShadowColor.WithAlpha(_shadowAlpha * a * a);
    }
}
