using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Menus;

/// <summary>
/// Makes a button give under the finger: it sinks to <see cref="PressedScale"/> while held and springs
/// back when let go (real time, so it also answers in the paused settings).
/// </summary>
public sealed class ButtonPress : Component
{
    public const float PressedScale = 0.9f;
    public const float DownSeconds = 0.07f;
    public const float UpSeconds = 0.18f;

    private Button? _button;
    private Tween? _tween;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button != null)
        {
            _button.Pressed += Down;
            _button.Released += Up;
        }
    }

    protected override void OnDisable()
    {
        Tween.Cancel(_tween);
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnDestroy()
    {
        if (_button != null)
        {
            _button.Pressed -= Down;
            _button.Released -= Up;
        }
    }

    private void Down() => ScaleTo(PressedScale, DownSeconds, Ease.OutQuad);

    private void Up() => ScaleTo(1f, UpSeconds, Ease.OutBack);

    private void ScaleTo(float scale, float seconds, Ease ease)
    {
        Tween.Cancel(_tween);
        _tween = Tween.Scale(GameObject, scale, seconds).SetEase(ease).SetIgnoreTimeScale();
    }
}
