using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;
using Raylib_cs;
using Camera = Frostpeak.Platform.Rendering.Camera;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// Puts a frame together off screen: every camera in depth order (each followed by its own screen
/// effect), the background blur, then the interface, then a copy to the window. The finished frame
/// stays in its render texture until the next one is drawn, so screen captures can read it at any
/// point of the following frame.
/// </summary>
internal sealed unsafe class FrameCompositor : IScreenReader, IDisposable
{
    // the blur runs at a quarter of the resolution in each direction: cheap, and wide for free
    private const int BlurDivisor = 4;

    private readonly Shader _post;
    private readonly Shader _blur;
    private readonly int _postIntensity;
    private readonly int _postColor;
    private readonly int _postArea;
    private readonly int _postAspect;
    private readonly int _blurStep;
    private RenderTexture2D _a;
    private RenderTexture2D _b;
    private RenderTexture2D _smallA;
    private RenderTexture2D _smallB;
    private RenderTexture2D _current;
    private bool _hasFrame;
    private int _width;
    private int _height;

    public FrameCompositor()
    {
        _post = Raylib_cs.Raylib.LoadShaderFromMemory(null!, Shaders.PostFragment);
        _blur = Raylib_cs.Raylib.LoadShaderFromMemory(null!, Shaders.BlurFragment);
        _postIntensity = Raylib_cs.Raylib.GetShaderLocation(_post, "intensity");
        _postColor = Raylib_cs.Raylib.GetShaderLocation(_post, "washColor");
        _postArea = Raylib_cs.Raylib.GetShaderLocation(_post, "area");
        _postAspect = Raylib_cs.Raylib.GetShaderLocation(_post, "aspect");
        _blurStep = Raylib_cs.Raylib.GetShaderLocation(_blur, "stepUv");
    }

    public int Width => _width;

    public int Height => _height;

    /// <summary>Draws the whole frame into a render texture and copies it to the window (drawing is open).</summary>
    public void Compose(Engine engine, SceneRenderer scene, Action<Engine, int, int>? drawInterface, int width, int height)
    {
        EnsureSize(width, height);
        RenderTexture2D current = _a;
        RenderTexture2D other = _b;

        Raylib_cs.Raylib.BeginTextureMode(current);
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndTextureMode();
        foreach (Camera camera in Camera.AllInDrawOrder(engine))
        {
            Raylib_cs.Raylib.BeginTextureMode(current);
            scene.DrawCamera(engine, camera, width, height);
            Raylib_cs.Raylib.EndTextureMode();
            if (camera.PostEffectIntensity > 0f)
            {
                ApplyPostEffect(camera, current, other);
                (current, other) = (other, current);
            }
        }

        float blur = ScreenEffects.Of(engine).EffectiveBlur;
        if (blur > 0.001f)
        {
            ApplyBlur(current, blur);
        }

        if (drawInterface != null)
        {
            Raylib_cs.Raylib.BeginTextureMode(current);
            try
            {
                drawInterface(engine, width, height);
            }
            finally
            {
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.EndTextureMode();
            }
        }

        _current = current;
        _hasFrame = true;
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.DrawTextureRec(current.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
    }

    public bool TryRead(int x, int y, int width, int height, Span<byte> rgba)
    {
        if (!_hasFrame || x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > _width || y + height > _height)
        {
            return false;
        }

        // the texture's first row is the bottom of the picture, as the caller wants
        byte* pixels = (byte*)Rlgl.ReadTexturePixels(_current.Texture.Id, _width, _height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null)
        {
            return false;
        }

        try
        {
            for (int row = 0; row < height; row++)
            {
                new ReadOnlySpan<byte>(pixels + (((y + row) * _width) + x) * 4, width * 4).CopyTo(rgba.Slice(row * width * 4, width * 4));
            }
        }
        finally
        {
            Raylib_cs.Raylib.MemFree(pixels);
        }

        return true;
    }

    /// <summary>The last frame as an RGB texture, or none before the first frame.</summary>
    public Rendering.Texture2D? ReadFrame()
    {
        if (!_hasFrame)
        {
            return null;
        }

        var texture = new Rendering.Texture2D(_width, _height, TextureFormat.Rgb24) { Name = "Frame" };
        if (!TryRead(0, 0, _width, _height, texture.PixelBuffer))
        {
            return null;
        }

        Span<byte> p = texture.PixelBuffer;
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
        Raylib_cs.Raylib.UnloadShader(_post);
        Raylib_cs.Raylib.UnloadShader(_blur);
    }

    private void ApplyPostEffect(Camera camera, RenderTexture2D source, RenderTexture2D target)
    {
        Rect v = camera.Viewport;
        Raylib_cs.Raylib.SetShaderValue(_post, _postIntensity, camera.PostEffectIntensity, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_post, _postColor, GlSpace.Rgb(camera.PostEffectColor), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_post, _postArea, new Vector4(v.X, v.Y, v.Width, v.Height), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(_post, _postAspect, v.Height > 0f ? v.Width * _width / (v.Height * _height) : 1f, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.BeginShaderMode(_post);
        Raylib_cs.Raylib.DrawTextureRec(source.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    // Two passes per round at low resolution, a second round for strong blur, then the blurred
    // picture is laid over the sharp one with the amount as its opacity.
    private void ApplyBlur(RenderTexture2D current, float amount)
    {
        int sw = _smallA.Texture.Width;
        int sh = _smallA.Texture.Height;
        float spread = 0.6f + 1.4f * amount;
        int rounds = amount > 0.5f ? 2 : 1;
        Raylib_cs.Raylib.BeginShaderMode(_blur);
        for (int round = 0; round < rounds; round++)
        {
            Raylib_cs.Raylib.SetShaderValue(_blur, _blurStep, new Vector2(spread / sw, 0f), ShaderUniformDataType.Vec2);
            Raylib_cs.Raylib.BeginTextureMode(_smallA);
            if (round == 0)
            {
                Raylib_cs.Raylib.DrawTexturePro(current.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            else
            {
                Raylib_cs.Raylib.DrawTextureRec(_smallB.Texture, new Rectangle(0, 0, sw, -sh), Vector2.Zero, Raylib_cs.Color.White);
            }

            Raylib_cs.Raylib.EndTextureMode();
            Raylib_cs.Raylib.SetShaderValue(_blur, _blurStep, new Vector2(0f, spread / sh), ShaderUniformDataType.Vec2);
            Raylib_cs.Raylib.BeginTextureMode(_smallB);
            Raylib_cs.Raylib.DrawTextureRec(_smallA.Texture, new Rectangle(0, 0, sw, -sh), Vector2.Zero, Raylib_cs.Color.White);
            Raylib_cs.Raylib.EndTextureMode();
        }

        Raylib_cs.Raylib.EndShaderMode();
        float opacity = Math.Clamp(amount * 1.6f, 0f, 1f);
        Raylib_cs.Raylib.BeginTextureMode(current);
        Raylib_cs.Raylib.DrawTexturePro(_smallB.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, GlSpace.ToByte(opacity)));
        Raylib_cs.Raylib.EndTextureMode();
    }

    private void EnsureSize(int width, int height)
    {
        if (width == _width && height == _height && _a.Id != 0)
        {
            return;
        }

        Release();
        _width = width;
        _height = height;
        _a = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        _b = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        int sw = Math.Max(1, width / BlurDivisor);
        int sh = Math.Max(1, height / BlurDivisor);
        _smallA = Raylib_cs.Raylib.LoadRenderTexture(sw, sh);
        _smallB = Raylib_cs.Raylib.LoadRenderTexture(sw, sh);
        foreach (RenderTexture2D t in new[] { _a, _b, _smallA, _smallB })
        {
            Raylib_cs.Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        }

        _hasFrame = false;
    }

    private void Release()
    {
        foreach (RenderTexture2D t in new[] { _a, _b, _smallA, _smallB })
        {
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
}
