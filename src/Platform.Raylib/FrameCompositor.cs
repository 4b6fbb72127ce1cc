/*
 * Renders one frame per Compose call and keeps it readable through TryRead and ReadFrame. Compose
 * picks a route from the blur amount and the cameras' effect intensities: straight into the
 * window, or through ComposeOffscreen, which alternates between two full-size targets and ends
 * with a Composite pass into the window. Blur works on two smaller targets, and EnsureSize
 * rebuilds all four when the frame size changes. FrameReady ties drawing to reading: reads fail
 * until Compose has finished. Construction, drawing and Dispose all need the window's graphics
 * context to be alive.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;
using Raylib_cs;
using Camera = Frostpeak.Platform.Rendering.Camera;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// Puts a frame together in the window: every camera in depth order, then the interface. While a
/// camera's screen effect or the background blur is on, the cameras draw off screen first and one
/// last pass lays the blur and the effect over the picture; otherwise they draw straight into the
/// window, which is the cheapest path on a software renderer. The finished frame can be read back
/// until the window shows it.
/// </summary>
internal sealed unsafe class FrameCompositor : IScreenReader, IDisposable
{
    // the blur runs at a quarter of the resolution in each direction: cheap, and wide for free
    private const int BlurDivisor = 4;

    private readonly Shader _composite;
    private readonly Shader _blur;
    private readonly Shader _downsample;
    private readonly int _downsampleTexel;
    private readonly CompositeLocations _loc;
    private readonly int _blurStep;
    /// <summary>
    /// Full-size pair used in turn: a pass cannot sample the texture it is drawing into, so an
    /// effect reads one and writes the other.
    /// </summary>
    private RenderTexture2D _a;
    private RenderTexture2D _b;
    private RenderTexture2D _smallA;
    private RenderTexture2D _smallB;
    /// <summary>
    /// Size of the off-screen targets, not of the frame. It stays at 0 until a frame first needs
    /// them, and can lag behind Width and Height while frames go straight to the window.
    /// </summary>
    private int _width;
    private int _height;

    public FrameCompositor()
    {
        // A null vertex shader makes raylib use its default one, so only the fragment stage is
        // supplied here and below.
        _composite = Raylib_cs.Raylib.LoadShaderFromMemory(null!, Shaders.CompositeFragment);
        _blur = Raylib_cs.Raylib.LoadShaderFromMemory(null!, Shaders.BlurFragment);
        _loc = new CompositeLocations(_composite);
        _blurStep = Raylib_cs.Raylib.GetShaderLocation(_blur, "stepUv");
        _downsample = Raylib_cs.Raylib.LoadShaderFromMemory(null!, Shaders.DownsampleFragment);
        _downsampleTexel = Raylib_cs.Raylib.GetShaderLocation(_downsample, "texel");
    }

    /// <summary>True between drawing a frame and showing it: the window's back buffer holds the frame.</summary>
    public bool FrameReady { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Draws the whole frame into the window's back buffer (drawing is open).</summary>
    public void Compose(Engine engine, SceneRenderer scene, Action<Engine, int, int>? drawInterface, int width, int height)
    {
        Width = width;
        Height = height;
        // Cleared before any drawing, so if a camera or the interface throws, the half-drawn frame
        // stays unreadable. Nothing in this class clears it once the window shows the frame; the
        // code that presents the frame has to.
        FrameReady = false;
        IReadOnlyList<Camera> cameras = Camera.AllInDrawOrder(engine);
        float blur = ScreenEffects.Of(engine).EffectiveBlur;
        // Index of the last camera in draw order with an effect, or -1 for none. With effects on
        // cameras 0 and 2 it ends as 2.
        int lastEffect = -1;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].PostEffectIntensity > 0f)
            {
                lastEffect = i;
            }
        }

        if (blur <= 0.001f && lastEffect < 0)
        {
            // The first camera is the one that decides, as it draws before the others. If it
            // leaves part of the window untouched, old pixels would show there without this clear.
            if (cameras.Count == 0 || !PaintsEverything(cameras[0]))
            {
                Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            }

            foreach (Camera camera in cameras)
            {
                scene.DrawCamera(engine, camera, width, height);
            }
        }
        else
        {
            ComposeOffscreen(engine, scene, cameras, lastEffect, blur, width, height);
        }

        if (drawInterface != null)
        {
            try
            {
                drawInterface(engine, width, height);
            }
            finally
            {
                // Raylib queues draw calls, so the queue is flushed even when the interface
                // throws; otherwise its leftovers would be drawn with whatever comes next.
                Rlgl.DrawRenderBatchActive();
            }
        }

        // Queued geometry must reach the back buffer before the frame is declared ready, or a read
        // would miss it.
        Rlgl.DrawRenderBatchActive();
        FrameReady = true;
    }

    public bool TryRead(int x, int y, int width, int height, Span<byte> rgba)
    {
        // The rectangle is measured from the bottom left and must lie wholly inside the frame; it
        // is refused rather than clipped.
        if (!FrameReady || x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Width || y + height > Height)
        {
            return false;
        }

        // raylib hands the window's pixels over top row first; the caller wants the bottom first
        byte* pixels = Rlgl.ReadScreenPixels(Width, Height);
        // The whole window is read even for a small rectangle, so one large read is cheaper than
        // many small ones.
        if (pixels == null)
        {
            return false;
        }

        try
        {
            for (int row = 0; row < height; row++)
            {
                // Flips the row: in a frame 720 high, y 0 and row 0 take source row 719, the
                // bottom line. The target needs width * height * 4 bytes; a shorter span throws,
                // and the finally block still frees the pixels.
                int sourceRow = Height - 1 - (y + row);
                new ReadOnlySpan<byte>(pixels + ((sourceRow * Width) + x) * 4, width * 4).CopyTo(rgba.Slice(row * width * 4, width * 4));
            }
        }
        finally
        {
            Raylib_cs.Raylib.MemFree(pixels);
        }

        return true;
    }

    /// <summary>The frame in the window as an RGB texture, or none when no frame is ready.</summary>
    public Rendering.Texture2D? ReadFrame()
    {
        if (!FrameReady)
        {
            return null;
        }

        var texture = new Rendering.Texture2D(Width, Height, TextureFormat.Rgb24) { Name = "Frame" };
        if (!TryRead(0, 0, Width, Height, texture.PixelBuffer))
        {
            return null;
        }

        Span<byte> p = texture.PixelBuffer;
        // The buffer is handled as four bytes per pixel although the format is RGB. Every fourth
        // byte is set opaque, because the window's alpha is whatever blending left behind.
        for (int i = 3; i < p.Length; i += 4)
        {
            p[i] = 255;
        }

        texture.Apply();
        return texture;
    }

    public void Dispose()
    {
        Release();
        Raylib_cs.Raylib.UnloadShader(_composite);
        Raylib_cs.Raylib.UnloadShader(_blur);
        Raylib_cs.Raylib.UnloadShader(_downsample);
    }

    private void ComposeOffscreen(Engine engine, SceneRenderer scene, IReadOnlyList<Camera> cameras, int lastEffect, float blur, int width, int height)
    {
        // Must come first: it may replace the targets, and the local copies taken next would then
        // name unloaded ones.
        EnsureSize(width, height);
        RenderTexture2D current = _a;
        RenderTexture2D other = _b;
        Raylib_cs.Raylib.BeginTextureMode(current);
        if (cameras.Count == 0 || !PaintsEverything(cameras[0]))
        {
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        for (int i = 0; i < cameras.Count; i++)
        {
            scene.DrawCamera(engine, cameras[i], width, height);
            // The last effect is left to the closing pass, which has to run anyway, saving one
            // full-screen copy. With effects on cameras 0 and 2, only camera 0 is composited
            // inside the loop.
            if (i < lastEffect && cameras[i].PostEffectIntensity > 0f)
            {
                // a camera drawn over by later ones gets its effect now, on what is drawn so far
                Raylib_cs.Raylib.EndTextureMode();
                Raylib_cs.Raylib.BeginTextureMode(other);
                Composite(current, blurOpacity: 0f, blurred: null, cameras[i]);
                Raylib_cs.Raylib.EndTextureMode();
                (current, other) = (other, current);
                // After the swap this is the target holding the composited picture. It is reopened
                // without a clear so that later cameras draw on top.
                Raylib_cs.Raylib.BeginTextureMode(current);
            }
        }

        // Closing the target sends drawing back to the window, where the final Composite lands.
        Raylib_cs.Raylib.EndTextureMode();
        float opacity = 0f;
        if (blur > 0.001f)
        {
            Blur(current, blur);
            // Opacity rises faster than blur and is full from 0.625 on; a blur of 0.25 gives 0.4.
            // Weak blur thus fades in over the sharp picture.
            opacity = Math.Clamp(blur * 1.6f, 0f, 1f);
        }

        Composite(current, opacity, opacity > 0f ? _smallA : null, lastEffect >= 0 ? cameras[lastEffect] : null);
    }

    private void Composite(RenderTexture2D source, float blurOpacity, RenderTexture2D? blurred, Camera? effect)
    {
        float intensity = effect?.PostEffectIntensity ?? 0f;
        // Both strengths are sent on every pass, since a shader keeps its uniforms between draws
        // and an earlier camera's values would otherwise carry over.
        Raylib_cs.Raylib.SetShaderValue(_composite, _loc.BlurOpacity, blurOpacity, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_composite, _loc.Intensity, intensity, ShaderUniformDataType.Float);
        if (effect != null)
        {
            Rect v = effect.Viewport;
            Raylib_cs.Raylib.SetShaderValue(_composite, _loc.WashColor, GlSpace.Rgb(effect.PostEffectColor), ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(_composite, _loc.Area, new Vector4(v.X, v.Y, v.Width, v.Height), ShaderUniformDataType.Vec4);
            // Aspect of the camera's area in pixels: the left half of a 1280 by 720 frame gives
            // 640 / 720, about 0.89. A zero height falls back to 1 to avoid dividing by zero.
            Raylib_cs.Raylib.SetShaderValue(_composite, _loc.Aspect, v.Height > 0f ? v.Width * _width / (v.Height * _height) : 1f, ShaderUniformDataType.Float);
        }

        Raylib_cs.Raylib.BeginShaderMode(_composite);
        if (blurred is RenderTexture2D b)
        {
            // Has to follow BeginShaderMode: switching shaders flushes the batch, and a flush
            // drops extra textures bound before it.
            Raylib_cs.Raylib.SetShaderValueTexture(_composite, _loc.Blurred, b.Texture);
        }

        // The negative height turns the picture upright, because OpenGL stores render textures
        // bottom row first. The other target-to-target draws do the same.
        Raylib_cs.Raylib.DrawTextureRec(source.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndShaderMode();
    }

    // A proper quarter-size copy first (a plain scaled draw would skip rows and flicker), then one to
    // three rounds of a horizontal and a vertical Gaussian pass, each no wider than the kernel can
    // sample without gaps; more blur is more rounds. The result is in _smallA.
    private void Blur(RenderTexture2D current, float amount)
    {
        int sw = _smallA.Texture.Width;
        int sh = _smallA.Texture.Height;
        // One full-size pixel in texture coordinates, so the shader can step between source
        // pixels; it follows the source size, not the small target's.
        Raylib_cs.Raylib.SetShaderValue(_downsample, _downsampleTexel, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.BeginTextureMode(_smallA);
        Raylib_cs.Raylib.BeginShaderMode(_downsample);
        Raylib_cs.Raylib.DrawTexturePro(current.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();

        float spread = 0.6f + 0.4f * amount;
        // Amount 0 gives one round, 0.5 gives two and 1 gives three. The spread grows alongside,
        // from 0.6 to 1.0 small pixels, so 0.5 steps by 0.8.
        int rounds = 1 + (int)MathF.Round(amount * 2f);
        Raylib_cs.Raylib.BeginShaderMode(_blur);
        for (int round = 0; round < rounds; round++)
        {
            Raylib_cs.Raylib.SetShaderValue(_blur, _blurStep, new Vector2(spread / sw, 0f), ShaderUniformDataType.Vec2);
            Raylib_cs.Raylib.BeginTextureMode(_smallB);
            Raylib_cs.Raylib.DrawTextureRec(_smallA.Texture, new Rectangle(0, 0, sw, -sh), Vector2.Zero, Raylib_cs.Color.White);
            Raylib_cs.Raylib.EndTextureMode();
            // The step may change only now: EndTextureMode has flushed the horizontal draw, which
            // would otherwise run with the vertical step.
            Raylib_cs.Raylib.SetShaderValue(_blur, _blurStep, new Vector2(0f, spread / sh), ShaderUniformDataType.Vec2);
            Raylib_cs.Raylib.BeginTextureMode(_smallA);
            Raylib_cs.Raylib.DrawTextureRec(_smallB.Texture, new Rectangle(0, 0, sw, -sh), Vector2.Zero, Raylib_cs.Color.White);
            Raylib_cs.Raylib.EndTextureMode();
        }

        Raylib_cs.Raylib.EndShaderMode();
    }

    private static bool PaintsEverything(Camera camera)
    {
        // The viewport is in fractions of the window, so a full one runs from 0 to 1 on both axes.
        // Other clear modes do not count as covering it.
        Rect v = camera.Viewport;
        return camera.Clear is CameraClear.SkyGradient or CameraClear.SolidColor
            && v.X <= 0f && v.Y <= 0f && v.X + v.Width >= 1f && v.Y + v.Height >= 1f;
    }

    private void EnsureSize(int width, int height)
    {
        // The id test forces a build when nothing is loaded, whatever the stored size says.
        if (width == _width && height == _height && _a.Id != 0)
        {
            return;
        }

        Release();
        _width = width;
        _height = height;
        _a = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        _b = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        // A 1280 by 720 frame gets 320 by 180 targets. The floor of 1 keeps a window under four
        // pixels wide or high from asking for an empty texture.
        int sw = Math.Max(1, width / BlurDivisor);
        int sh = Math.Max(1, height / BlurDivisor);
        _smallA = Raylib_cs.Raylib.LoadRenderTexture(sw, sh);
        _smallB = Raylib_cs.Raylib.LoadRenderTexture(sw, sh);
        foreach (RenderTexture2D t in new[] { _a, _b, _smallA, _smallB })
        {
            // Bilinear filtering smooths the small picture when it is stretched back up; clamping
            // stops the blur from pulling in colour from the opposite edge.
            Raylib_cs.Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        }
    }

    private void Release()
    {
        foreach (RenderTexture2D t in new[] { _a, _b, _smallA, _smallB })
        {
            // An id of 0 marks a target that was never loaded. Resetting all four below makes a
            // second call do nothing and makes EnsureSize build afresh.
            if (t.Id != 0)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(t);
            }
        }

        _a = default;
        _b = default;
        _smallA = default;
        _smallB = default;
    }

    private readonly struct CompositeLocations
    {
        /// <summary>
        /// Looks the uniforms up once instead of on each pass. The names must match those in the
        /// composite shader: raylib returns -1 for an unknown one, and setting that location has no
        /// effect.
        /// </summary>
        public CompositeLocations(Shader s)
        {
            Blurred = Raylib_cs.Raylib.GetShaderLocation(s, "blurred");
            BlurOpacity = Raylib_cs.Raylib.GetShaderLocation(s, "blurOpacity");
            Intensity = Raylib_cs.Raylib.GetShaderLocation(s, "intensity");
            WashColor = Raylib_cs.Raylib.GetShaderLocation(s, "washColor");
            Area = Raylib_cs.Raylib.GetShaderLocation(s, "area");
            Aspect = Raylib_cs.Raylib.GetShaderLocation(s, "aspect");
        }

        public int Blurred { get; }

        public int BlurOpacity { get; }

        public int Intensity { get; }

        public int WashColor { get; }

        public int Area { get; }

        public int Aspect { get; }
    }
}
