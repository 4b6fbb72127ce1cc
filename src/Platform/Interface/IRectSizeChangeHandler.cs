namespace Frostpeak.Platform.Interface;

/// <summary>A component on an interface object told by the layout pass when its rectangle's size changed.</summary>
public interface IRectSizeChangeHandler
{
    void OnRectTransformDimensionsChange();
}
