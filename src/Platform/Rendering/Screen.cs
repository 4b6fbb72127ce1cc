using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// The size of the drawing surface in pixels. A windowed host sets it every frame from the window;
/// headless runs keep the portrait default so camera maths and layouts behave as in a window.
/// </summary>
public sealed class Screen : EngineSystem
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public float Aspect => (float)Width / Height;

    public static Screen Of(Engine engine) => engine.GetOrAddSystem(() => new Screen());

    /// <summary>Sets the size; values below 1 pixel are raised to 1.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
