using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// Fits its rectangle to the screen's safe area: each layout pass sets the anchors to the safe area
/// as fractions of the screen, with no offsets. Put it on a direct child of a canvas.
/// </summary>
public sealed class SafeArea : Component
{
    internal void Fit(RectTransform rect, Screen screen)
    {
        Rendering.Rect area = screen.SafeArea;
        var min = new System.Numerics.Vector2(area.X / screen.Width, area.Y / screen.Height);
        var max = new System.Numerics.Vector2(area.XMax / screen.Width, area.YMax / screen.Height);
        if (rect.AnchorMin != min)
        {
            rect.AnchorMin = min;
        }

        if (rect.AnchorMax != max)
        {
            rect.AnchorMax = max;
        }

        if (rect.SizeDelta != System.Numerics.Vector2.Zero)
        {
            rect.SizeDelta = System.Numerics.Vector2.Zero;
        }

        if (rect.AnchoredPosition != System.Numerics.Vector2.Zero)
        {
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
    }
}
