using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Menus;

/// <summary>
/// A two-button question that pops in whenever it is shown, also while the game is paused (its
/// scale tween ignores the time scale). Turning it off and on again replays the pop-in.
/// </summary>
public sealed class Popup : Component
{
    public const float PopSeconds = 0.2f;

    public Button? buttonYes;
    public Button? buttonNo;
    public Text? text;

    protected override void OnEnable()
    {
        Tween.Cancel(GameObject);
        Transform.LocalScale = Vector3.Zero;

        // a slight overshoot reads as a pop rather than a zoom
        Tween.Scale(GameObject, 1f, PopSeconds).SetEase(Ease.OutBack).SetIgnoreTimeScale();
    }
}
