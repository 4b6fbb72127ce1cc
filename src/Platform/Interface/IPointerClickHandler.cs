namespace Frostpeak.Platform.Interface;

/// <summary>A component told when a press that landed on it is released over it again.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
