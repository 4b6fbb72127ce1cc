/*
 * Tells tall screens from wide ones; DeviceInfo counts a square as Portrait.
 */
namespace Frostpeak.Platform.Services;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
