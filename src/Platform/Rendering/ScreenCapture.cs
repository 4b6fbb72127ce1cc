using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// Copies a rectangle of the drawn frame into a new RGB texture. Called at the end of a frame (after
/// drawing) it copies that frame at once; called earlier in a frame, the texture is filled as soon as
/// the frame has been drawn, within the same frame. Parts of the rectangle off the screen, and every
/// pixel when there is no window (headless runs), stay black; the texture is always the size asked
/// for, so code that saves or shows it needs no special case.
/// </summary>
public sealed class ScreenCapture : EngineSystem
{
    public override int Order => SystemOrder.Rendering;

    private readonly List<(Texture2D Texture, int X, int Y)> _pending = new();
    private bool _warnedHeadless;

    /// <summary>Set by a windowed host.</summary>
    public IScreenReader? Reader { get; set; }

    public static ScreenCapture Of(Engine engine) => engine.GetOrAddSystem(() => new ScreenCapture());

    /// <summary>A rectangle of the last frame in pixels from the bottom-left (see <see cref="CaptureRect"/>).</summary>
    public static Texture2D Capture(Engine engine, Rect pixels) => Of(engine).CaptureRect(pixels);

    /// <summary>The whole screen.</summary>
    public static Texture2D CaptureScreen(Engine engine)
    {
        Screen screen = Screen.Of(engine);
        return Capture(engine, new Rect(0, 0, screen.Width, screen.Height));
    }

    public Texture2D CaptureRect(Rect pixels)
    {
        int width = Math.Clamp((int)MathF.Round(pixels.Width), 1, 16384);
        int height = Math.Clamp((int)MathF.Round(pixels.Height), 1, 16384);
        int x0 = (int)MathF.Round(pixels.X);
        int y0 = (int)MathF.Round(pixels.Y);
        var texture = new Texture2D(width, height, TextureFormat.Rgb24) { Name = "ScreenCapture" };
        texture.Fill(Color.Black);

        if (Reader == null)
        {
            if (!_warnedHeadless)
            {
                _warnedHeadless = true;
                Engine.Log.Info("screen capture without a window: the texture is black");
            }
        }
        else if (!TryFill(texture, x0, y0))
        {
            _pending.Add((texture, x0, y0));
        }

        texture.Apply();
        return texture;
    }

    /// <summary>The backend calls this once the frame is drawn and readable: waiting captures are filled.</summary>
    /// <summary>The backend calls this once a frame is fully drawn, so waiting captures can read it.</summary>
    public void OnFrameDrawn()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        foreach ((Texture2D texture, int x, int y) in _pending)
        {
            if (TryFill(texture, x, y))
            {
                texture.Apply();
            }
        }

        _pending.Clear();
    }

    private bool TryFill(Texture2D texture, int x0, int y0)
    {
        Screen screen = Screen.Of(Engine);
        int width = texture.Width;
        int height = texture.Height;
        int sx0 = Math.Max(0, x0);
        int sy0 = Math.Max(0, y0);
        int sx1 = Math.Min(screen.Width, x0 + width);
        int sy1 = Math.Min(screen.Height, y0 + height);
        if (sx1 <= sx0 || sy1 <= sy0)
        {
            // nothing of it is on the screen: black is the whole answer
            return true;
        }

        int w = sx1 - sx0;
        int h = sy1 - sy0;
        byte[] buffer = new byte[w * h * 4];
        if (Reader == null || !Reader.TryRead(sx0, sy0, w, h, buffer))
        {
            return false;
        }

        Span<byte> dst = texture.PixelBuffer;
        for (int row = 0; row < h; row++)
        {
            int ty = sy0 - y0 + row;
            int tx = sx0 - x0;
            buffer.AsSpan(row * w * 4, w * 4).CopyTo(dst.Slice((ty * width + tx) * 4, w * 4));
        }

        // RGB texture: alpha is opaque whatever the frame buffer held
        for (int i = 3; i < dst.Length; i += 4)
        {
            dst[i] = 255;
        }

        return true;
    }
}
