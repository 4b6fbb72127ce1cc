namespace Frostpeak.Platform.Interface;

/// <summary>
/// A button: <see cref="Clicked"/> (and the <see cref="OnClick"/> handlers) fire when a press that
/// landed on it is released while the pointer is over it again; <see cref="Selectable.Pressed"/> and
/// <see cref="Selectable.Released"/> fire on the press and its end. Presses are dispatched at the start
/// of the frame, before Start and Update, so handlers see the same frame's state as every update.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Handlers bound by the scene, called before <see cref="Clicked"/>.</summary>
    public UiEvent OnClick { get; private set; } = new();

    public event Action? Clicked;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
        Clicked?.Invoke();
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        OnClick = OnClick.Copy();
    }
}
