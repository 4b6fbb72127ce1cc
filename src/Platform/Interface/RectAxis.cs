/*
 * Selects the side SetSizeWithCurrentAnchors resizes; Horizontal must stay 0, since other values
 * mean height.
 */
namespace Frostpeak.Platform.Interface;

public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}
