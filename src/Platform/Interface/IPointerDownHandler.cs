namespace Frostpeak.Platform.Interface;

/// <summary>A component told when a press lands on a graphic of its object or below it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
