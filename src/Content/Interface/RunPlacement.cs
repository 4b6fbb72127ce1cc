using System.Numerics;
using Frostpeak.Game.Menus;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Interface;

/// <summary>
/// Puts a widget in its run place whenever it is shown during a run, and back in its start-screen
/// place otherwise: the word panel sits under the gems on the start screen, but in a run that spot
/// belongs to the score and the level bar, so a letter's reveal shows below them.
/// </summary>
internal sealed class RunPlacement : Component
{
    public UIManager? ui;

    public Vector2 runPosition;

    private Vector2 _startPosition;
    private bool _known;

    protected override void OnEnable() => Place();

    // hidden as the run starts, it already stands in its run place for whatever looks for it meanwhile
    // (a taken letter flies to the panel before the panel shows)
    protected override void OnDisable() => Place();

    private void Place()
    {
        var rect = GameObject.RectTransform;
        if (rect == null)
        {
            return;
        }

        if (!_known)
        {
            _startPosition = rect.AnchoredPosition;
            _known = true;
        }

        rect.AnchoredPosition = ui?.run?.GameStarted == true ? runPosition : _startPosition;
    }
}
