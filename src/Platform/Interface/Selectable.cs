using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// Something the player presses: it has an interactable flag and shows its state (normal, hovered,
/// pressed, disabled) on its target graphic by colour tint or sprite swap. A locked one (not interactable,
/// or under a canvas group that is not) lets presses through to what lies beneath it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    /// <summary>The graphic that shows the state; the first graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Sprite? HighlightedSprite { get; set; }

    public Sprite? PressedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    /// <summary>A press landed on it and the pointer is still over it.</summary>
    public bool IsPressed => _pressed && IsHovered;

    /// <summary>The pointer is over it (as of this frame's input).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Raised when a press lands on it.</summary>
    public event Action? Pressed;

    /// <summary>Raised when a press that landed on it ends, over it or not.</summary>
    public event Action? Released;

    /// <summary>A press landed on it and has not ended yet.</summary>
    internal bool PressHeld => _pressed;

    internal bool GroupInteractable { get; set; } = true;

    /// <summary>Interactable, active and enabled, and not locked by a canvas group.</summary>
    public bool IsInteractable() => Interactable && GroupInteractable && IsActiveAndEnabled;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        _pressed = true;
        Pressed?.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        Released?.Invoke();
    }

    /// <summary>Puts the state's look on the target graphic (called by the layout pass).</summary>
    internal void ApplyLook()
    {
        Graphic? target = TargetGraphic;
        if (target == null || !target.Exists)
        {
            return;
        }

        bool disabled = !IsInteractable();
        bool pressed = !disabled && IsPressed;
        bool hovered = !disabled && !pressed && IsHovered;
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                target.Tint = disabled ? DisabledColor : pressed ? PressedColor : hovered ? HighlightedColor : NormalColor;
                ClearSprite(target);
                break;
            case SelectionTransition.SpriteSwap:
                target.Tint = Color.White;
                if (target is Image image)
                {
                    image.OverrideSprite = disabled ? DisabledSprite : pressed ? PressedSprite : hovered ? HighlightedSprite : null;
                }

                break;
            default:
                target.Tint = Color.White;
                ClearSprite(target);
                break;
        }
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        IsHovered = false;
        if (TargetGraphic != null)
        {
            TargetGraphic.Tint = Color.White;
            ClearSprite(TargetGraphic);
        }
    }

    protected override void OnCloned()
    {
        _pressed = false;
        IsHovered = false;
        GroupInteractable = true;
    }

    private static void ClearSprite(Graphic target)
    {
        if (target is Image image)
        {
            image.OverrideSprite = null;
        }
    }
}
