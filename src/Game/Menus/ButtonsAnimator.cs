using System.Collections;
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Menus;

/// <summary>
/// A panel whose buttons rise into place one after another each time it is shown, and drop away when
/// <see cref="HidePanel"/> is called; its texts slide in from the left and out to the right. A button
/// takes presses only once it has arrived. Positions are the anchored positions the children had the
/// first time the panel was shown.
/// </summary>
public sealed class ButtonsAnimator : Component
{
    public const float DropUnits = 270f;
    public const float MoveSeconds = 0.2f;
    public const float StaggerSeconds = 0.1f;
    public const float TextScreens = 5f;

    /// <summary>Where each child sits at rest, recorded the first time the panel is enabled (child order).</summary>
    public Vector2[] defPos = Array.Empty<Vector2>();

    private bool _recorded;

    // the moves are the panel's own tweens: others may cancel a button's tweens (a shake) without stranding it
    private Tween?[] _moves = Array.Empty<Tween?>();

    /// <summary>Drops the buttons, slides the texts out, and deactivates the panel once they are gone.</summary>
    public void HidePanel()
    {
        Record();
        float away = TextScreens * CanvasWidth();
        for (int i = 0; i < Transform.ChildCount && i < defPos.Length; i++)
        {
            GameObject child = Transform.GetChild(i)!.GameObject;
            Button? button = ButtonOf(child);
            if (button != null)
            {
                Tween.Cancel(child);
                MoveChild(i, defPos[i] - new Vector2(0f, DropUnits), Ease.OutQuad, 0f, null);
                button.Interactable = false;
            }
            else if (child.GetComponent<Text>() != null)
            {
                Tween.LocalMoveX(child, away, MoveSeconds).SetEase(Ease.InOutQuad);
            }
        }

        StartRoutine(DeactivateAfter(MoveSeconds));
    }

    protected override void OnEnable()
    {
        Record();
        float away = TextScreens * CanvasWidth();
        for (int i = 0; i < Transform.ChildCount && i < defPos.Length; i++)
        {
            GameObject child = Transform.GetChild(i)!.GameObject;
            Tween.Cancel(child);
            Button? button = ButtonOf(child);
            if (button != null)
            {
                button.Interactable = false;
                child.RectTransform!.AnchoredPosition = defPos[i] - new Vector2(0f, DropUnits);
                MoveChild(i, defPos[i], Ease.OutQuad, i * StaggerSeconds, () => button.Interactable = true);
            }
            else
            {
                child.SetActive(true);
                if (child.GetComponent<Text>() != null && child.RectTransform != null)
                {
                    float restX = defPos[i].X;
                    child.RectTransform.AnchoredPosition = new Vector2(restX - away, defPos[i].Y);
                    Tween.Move(child, defPos[i], MoveSeconds).SetEase(Ease.InOutQuad);
                }
            }
        }
    }

    /// <summary>
    /// The button a child carries, on itself or below it. Showing and hiding use this one rule, so a
    /// button nested in a child that was dropped comes back up again.
    /// </summary>
    internal static Button? ButtonOf(GameObject child) => child.GetComponentInChildren<Button>(includeInactive: true);

    private void Record()
    {
        if (_recorded)
        {
            return;
        }

        _recorded = true;
        defPos = new Vector2[Transform.ChildCount];
        _moves = new Tween?[defPos.Length];
        for (int i = 0; i < defPos.Length; i++)
        {
            defPos[i] = Transform.GetChild(i) is RectTransform rect ? rect.AnchoredPosition : Vector2.Zero;
        }
    }

    private void MoveChild(int index, Vector2 to, Ease ease, float delay, Action? done)
    {
        Tween.Cancel(_moves[index]);
        RectTransform? rect = Transform.GetChild(index)!.GameObject.RectTransform;
        if (rect == null)
        {
            return;
        }

        _moves[index] = Tween.Value(GameObject, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, MoveSeconds)
            .SetEase(ease)
            .SetDelay(delay)
            .SetOnComplete(done);
    }

    private float CanvasWidth()
    {
        Canvas? canvas = GameObject.RectTransform?.Canvas;
        float width = canvas?.GameObject.RectTransform?.Size.X ?? 0f;
        return width > 0f ? width : Screen.Of(Engine).Width;
    }

    private IEnumerator DeactivateAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        GameObject.SetActive(false);
    }
}
