using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// The engine's screen: size in pixels, dots per inch, orientation and the safe area (the part not
/// covered by notches or rounded corners, pixels from the lower-left). The host sets it from its window
/// before each frame; headless runs keep a portrait 1080 × 1920.
/// </summary>
public sealed class Screen : EngineSystem
{
    public override int Order => SystemOrder.Screen;

    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    private Rect? _safeArea;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public float Dpi { get; private set; } = 96f;

    public ScreenOrientation Orientation => Height < Width ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    /// <summary>The whole screen unless the host reported a smaller safe area (clipped to the screen).</summary>
    public Rect SafeArea
    {
        get
        {
            if (_safeArea is not Rect area)
            {
                return new Rect(0, 0, Width, Height);
            }

            float x = Math.Clamp(area.X, 0, Width);
            float y = Math.Clamp(area.Y, 0, Height);
            return new Rect(x, y, Math.Clamp(area.Width, 0, Width - x), Math.Clamp(area.Height, 0, Height - y));
        }
    }

    /// <summary>Raised after the size changed, with the new width and height.</summary>
    public event Action<int, int>? SizeChanged;

    /// <summary>Raised after the orientation changed, with the new one.</summary>
    public event Action<ScreenOrientation>? OrientationChanged;

    public static Screen Of(Engine engine) => engine.GetOrAddSystem(() => new Screen());

    /// <summary>Sets the size in pixels (at least 1 × 1); events fire only on a real change.</summary>
    public void Set(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        ScreenOrientation before = Orientation;
        Width = width;
        Height = height;
        Raise(() => SizeChanged?.Invoke(width, height), "size changed");
        if (Orientation != before)
        {
            ScreenOrientation now = Orientation;
            Raise(() => OrientationChanged?.Invoke(now), "orientation changed");
        }
    }

    public void SetDpi(float dpi)
    {
        if (float.IsFinite(dpi) && dpi > 0f)
        {
            Dpi = dpi;
        }
    }

    /// <summary>The safe area in pixels from the lower-left; none goes back to the whole screen.</summary>
    public void SetSafeArea(Rect? area) => _safeArea = area;

    private void Raise(Action raise, string what)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"screen: exception in a handler of {what}", e);
        }
    }
}
