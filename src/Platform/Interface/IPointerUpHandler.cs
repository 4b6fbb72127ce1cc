namespace Frostpeak.Platform.Interface;

/// <summary>A component told when a press that landed on it ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
