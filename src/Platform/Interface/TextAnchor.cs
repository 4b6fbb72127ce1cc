/*
 * Encodes text alignment by order: LineOrigin takes value / 3 as row, % 3 as column.
 */
namespace Frostpeak.Platform.Interface;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
