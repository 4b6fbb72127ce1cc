using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Game.Kelp;

/// <summary>Watches the kit canvas's rectangle and tells its listener when the screen turned between portrait and landscape.</summary>
public sealed class KelpOrientation : Component, IRectSizeChangeHandler
{
    public Action? onOrientationChange;
    public ScreenOrientation orientation;

    public void Init(Action? listener)
    {
        onOrientationChange = listener;
        orientation = Screen.Of(Engine).Orientation;
    }

    public void OnRectTransformDimensionsChange()
    {
        ScreenOrientation now = Screen.Of(Engine).Orientation;
        if (now == orientation)
        {
            return;
        }

        KelpLogs.Of(Engine).Log("KelpOrientation : Orientation changed from " + orientation + " to " + now, LogLevel.SOME_EVENTS);
        orientation = now;
        onOrientationChange?.Invoke();
    }
}
