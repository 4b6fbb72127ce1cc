/*
 * Turns the interface system's laid-out draw list into tinted quads in rlgl's batch. Draw builds
 * one matrix per graphic, from local layout units to window pixels, and passes it down the image,
 * raw image or text path; all three end in Vertex, which applies it on the CPU. PrefetchFonts
 * walks the same list earlier in the frame with the same size calculation as DrawText, so the font
 * made ahead is the one asked for later. Draw changes global rlgl state and shares one scratch
 * list between filled images, so it belongs on the drawing thread.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Rendering;
using Raylib_cs;
using Color = Frostpeak.Platform.Core.Color;
using Image = Frostpeak.Platform.Interface.Image;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Frostpeak.Platform.Rendering.Texture2D;

namespace Frostpeak.Platform.Raylib.Interface;

/// <summary>
/// Draws every canvas of an engine over the frame, in the interface system's order: images (stretched,
/// sliced, or filled along a line or radially), raw images, texts (with shadow and outline) and the
/// focused text input's caret. Everything is drawn as textured quads through rlgl in screen pixels, so
/// turned and scaled elements draw as laid out. Call between BeginDrawing and EndDrawing, after the 3D
/// scene; call <see cref="Unload"/> before the window closes.
/// </summary>
public sealed unsafe class RaylibInterfaceRenderer : IDisposable
{
    /// <summary>
    /// Scratch outline for filled images, in fractions of the rectangle: (0, 0) is its lower left
    /// corner and (1, 1) its upper right.
    /// </summary>
    private readonly List<Vector2> _fan = new();
    private readonly GpuResources _gpu;
    private readonly FontCache _fonts;
    private readonly RaylibTextMeasurer _measurer;
    /// <summary>
    /// One white texel for images without a sprite, raw images without a texture and the caret, so
    /// that the tint alone gives their colour.
    /// </summary>
    private readonly Texture2D _white = new(1, 1);

    /// <param name="fonts">The interface's fonts, owned by the renderer from now on.</param>
    internal RaylibInterfaceRenderer(GpuResources gpu, FontCache fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
        _measurer = new RaylibTextMeasurer(_fonts);
        _white.Fill(Color.White);
        _white.Apply();
    }

    /// <summary>Draws the engine's canvases on a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        Screen screen = Screen.Of(engine);
        InterfaceSystem ui = InterfaceSystem.Of(engine);
        // The interface system comes with the engine passed in, so the measurer is installed here;
        // line breaks and drawing then rest on the same font cache.
        if (!ReferenceEquals(ui.TextMeasurer, _measurer))
        {
            ui.TextMeasurer = _measurer;
        }

        if (screen.Width != width || screen.Height != height)
        {
            // the host normally sets the size before the frame; take it up for the next layout
            screen.Set(width, height);
        }

        // Quads queued earlier must go out first, because a batch is drawn with the culling state
        // in force when it is flushed, not when it was filled.
        Rlgl.DrawRenderBatchActive();
        // A negative scale mirrors an element and reverses its winding, and a fan may run either
        // way round; with culling on, such quads would vanish.
        Rlgl.DisableBackfaceCulling();
        TextInput? focused = ui.FocusedInput;
        IReadOnlyList<Graphic> drawList = ui.DrawList;
        for (int i = 0; i < drawList.Count; i++)
        {
            Graphic g = drawList[i];
            // The draw methods use RectTransform without checking it and rely on this test.
            if (!g.Exists || g.RectTransform == null)
            {
                continue;
            }

            float scale = g.LaidOutCanvas?.LaidOutScale ?? 1f;
            Matrix3x2 toScreen = ToScreen(g, scale, height);
            // Caught per graphic, so one that throws is logged and the rest of the list is still
            // drawn.
            try
            {
                switch (g)
                {
                    case Image image:
                        DrawImage(image, toScreen);
                        break;
                    case RawImage raw:
                        DrawRaw(raw, toScreen);
                        break;
                    case Text text:
                        DrawText(text, toScreen, scale);
                        // Drawn here and not in DrawText, which returns early on an empty text, so
                        // an empty input still shows its caret. It lies over its own text and
                        // under later graphics.
                        if (focused != null && ReferenceEquals(focused.TextComponent, text) && focused.CaretVisible)
                        {
                            Rect caret = focused.CaretLocalRect;
                            Solid(caret, toScreen, text.DrawColor);
                        }

                        break;
                }
            }
            catch (Exception e)
            {
                engine.Log.Error($"{g}: could not be drawn", e);
            }
        }

        Rlgl.SetTexture(0);
        // Flushed while culling is still off, for the same reason as the flush at the start.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Asks the font cache for the fonts this frame's texts will be drawn with, before the world is
    /// drawn: a size not loaded yet is then rasterised on a worker meanwhile. Reads what the last
    /// layout left and changes nothing.
    /// </summary>
    public void PrefetchFonts(Engine engine, int height)
    {
        IReadOnlyList<Graphic> drawList = InterfaceSystem.Of(engine).DrawList;
        for (int i = 0; i < drawList.Count; i++)
        {
            // The same conditions under which Draw and DrawText skip a text, so no font is
            // rasterised for one that will not appear.
            if (drawList[i] is not Text text || !text.Exists || text.RectTransform == null || !IsDrawn(text))
            {
                continue;
            }

            float scale = text.LaidOutCanvas?.LaidOutScale ?? 1f;
            // If the layout changes before drawing, this size may be the wrong one; Get then makes
            // the right one on the spot.
            _fonts.Prefetch(text.Bold, PixelSize(text, ToScreen(text, scale, height), scale));
        }
    }

    /// <summary>Frees the fonts (before the window closes); textures belong to the window's cache.</summary>
    public void Dispose() => _fonts.Dispose();

    private void DrawImage(Image image, Matrix3x2 toScreen)
    {
        RectTransform rt = image.RectTransform!;
        Color color = image.DrawColor;
        if (color.A <= 0f)
        {
            return;
        }

        Sprite? sprite = image.ActiveSprite;
        Texture2D texture = sprite?.Texture ?? _white;
        RlTexture gpu = _gpu.Texture(texture);
        Rect rect = image.DrawRect(rt.LaidOutRect);
        Rect uv = sprite?.UvRect ?? Rect.Unit;
        RlColor tint = ToRaylib(color);

        if (image.Type == ImageType.Filled)
        {
            ImageFill.BuildFan(image.FillMethod, image.FillOrigin, image.FillAmount, image.FillClockwise, _fan);
            // Fewer than three points enclose no area.
            if (_fan.Count < 3)
            {
                return;
            }

            // rlgl keeps a texture only across quads, so each fan triangle goes as a quad with its last corner twice
            Rlgl.SetTexture(gpu.Id);
            // A fan of n points gives n - 2 triangles around point 0: five points give (0,1,2),
            // (0,2,3) and (0,3,4).
            for (int i = 1; i + 1 < _fan.Count; i++)
            {
                // Flushes first if four more vertices do not fit, so that no quad is split between
                // two batches.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin((int)DrawMode.Quads);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                FanVertex(_fan[0], rect, uv, toScreen);
                FanVertex(_fan[i], rect, uv, toScreen);
                FanVertex(_fan[i + 1], rect, uv, toScreen);
                FanVertex(_fan[i + 1], rect, uv, toScreen);
                Rlgl.End();
            }

            return;
        }

        // Without a sprite or a border there is nothing to slice, and the image is stretched as
        // one quad below.
        if (image.Type == ImageType.Sliced && sprite != null && image.SliceBorder != Vector4.Zero)
        {
            DrawSliced(image, sprite, rect, gpu, toScreen, tint);
            return;
        }

        Quad(gpu, rect, uv, toScreen, tint);
    }

    /// <summary>
    /// Cuts the rectangle and the sprite into three columns and three rows, so corners keep their
    /// proportions while edges and centre stretch. With borders of 10, a scale of 2 and a width of
    /// 30, left and right want 20 each; 40 exceeds 30, so both shrink by 0.75 to 15 and the middle
    /// column, now empty, is skipped.
    /// </summary>
    private static void DrawSliced(Image image, Sprite sprite, Rect rect, RlTexture gpu, Matrix3x2 toScreen, RlColor tint)
    {
        // The border is in texels, ordered left, bottom, right, top. The scale applies only to
        // positions; the texture coordinates below use the border unscaled.
        Vector4 b = image.SliceBorder;
        float k = image.SliceScale;
        float left = b.X * k;
        float bottom = b.Y * k;
        float right = b.Z * k;
        float top = b.W * k;

        // a rectangle smaller than its borders shrinks them in proportion
        float fitX = left + right > rect.Width && left + right > 0 ? rect.Width / (left + right) : 1f;
        float fitY = bottom + top > rect.Height && bottom + top > 0 ? rect.Height / (bottom + top) : 1f;
        left *= fitX;
        right *= fitX;
        bottom *= fitY;
        top *= fitY;

        Span<float> xs = stackalloc float[] { rect.X, rect.X + left, rect.XMax - right, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax };
        float tw = sprite.Texture.Width;
        float th = sprite.Texture.Height;
        Rect s = sprite.Rect;
        // Texels to texture fractions: a sprite from 16 to 48 in a texture 64 wide, with borders
        // of 8, is cut at 0.25, 0.375, 0.625 and 0.75.
        Span<float> us = stackalloc float[] { s.X / tw, (s.X + b.X) / tw, (s.XMax - b.Z) / tw, s.XMax / tw };
        Span<float> vs = stackalloc float[] { s.Y / th, (s.Y + b.Y) / th, (s.YMax - b.W) / th, s.YMax / th };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                var part = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (part.Width <= 0f || part.Height <= 0f)
                {
                    continue;
                }

                var partUv = new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]);
                Quad(gpu, part, partUv, toScreen, tint);
            }
        }
    }

    private void DrawRaw(RawImage raw, Matrix3x2 toScreen)
    {
        Color color = raw.DrawColor;
        if (color.A <= 0f)
        {
            return;
        }

        RlTexture gpu = _gpu.Texture(raw.Texture ?? _white);
        Quad(gpu, raw.RectTransform!.LaidOutRect, raw.UvRect, toScreen, ToRaylib(color));
    }

    /// <summary>
    /// Element to canvas first, then canvas units to pixels with y turned from up to down. At scale
    /// 2 in a window 720 high, canvas point (100, 50) lands on pixel (200, 620).
    /// </summary>
    private static Matrix3x2 ToScreen(Graphic g, float canvasScale, int height) =>
        g.RectTransform!.LaidOutToCanvas * new Matrix3x2(canvasScale, 0f, 0f, -canvasScale, 0f, height);

    private static bool IsDrawn(Text text) => text.DrawColor.A > 0f && text.Value.Length > 0;

    // the size a text's letters come out on screen, its own scale and turn included
    private static float PixelSize(Text text, Matrix3x2 toScreen, float canvasScale)
    {
        // The root of the determinant is the mean scale of both axes, whatever the turn; Abs is
        // needed because the y flip makes it negative. Font size 20 at canvas scale 1.5 on an
        // element scaled by 2 has determinant -9, so 3 / 1.5 = 2 and the result is 60 pixels, for
        // which the cache picks its 66 pixel font.
        float elementScale = MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant())) / canvasScale;
        return text.FontSize * canvasScale * elementScale;
    }

    /// <summary>
    /// Paints back to front: shadow, outline, then the letters themselves.
    /// </summary>
    private void DrawText(Text text, Matrix3x2 toScreen, float canvasScale)
    {
        Color color = text.DrawColor;
        if (!IsDrawn(text))
        {
            return;
        }

        RectTransform rt = text.RectTransform!;
        Rect rect = rt.LaidOutRect;
        IReadOnlyList<TextLine> lines = text.GetLines(rect.Width, _measurer);
        float elementScale = MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant())) / canvasScale;
        LoadedFont drawFont = _fonts.Get(text.Bold, PixelSize(text, toScreen, canvasScale));
        FontMetrics measureFont = _fonts.Measuring(text.Bold);

        if (text.ShadowOffset != Vector2.Zero && text.ShadowColor.A > 0f)
        {
            // Multiplied by the text's own alpha, so a fading text takes its shadow along; the
            // outline does the same.
            RlColor shadow = ToRaylib(text.ShadowColor.WithAlpha(text.ShadowColor.A * color.A));
            DrawLines(text, lines, rect, text.ShadowOffset, toScreen, drawFont, measureFont, shadow);
        }

        if (text.OutlineWidth > 0f && text.OutlineColor.A > 0f)
        {
            RlColor outline = ToRaylib(text.OutlineColor.WithAlpha(text.OutlineColor.A * color.A));
            float w = text.OutlineWidth;
            float widthPixels = w * canvasScale * elementScale;
            // The outline is made of copies of the text shifted around a circle, more of them when
            // it is wide enough for gaps to show. At 2 pixels that is one ring of 8; at 6 pixels,
            // two rings of 16 at full and half width, the inner one filling the space next to the
            // letters.
            int steps = widthPixels <= 2.5f ? 8 : 16;
            for (int ring = widthPixels > 4f ? 2 : 1; ring >= 1; ring--)
            {
                float radius = w * ring / (widthPixels > 4f ? 2f : 1f);
                for (int i = 0; i < steps; i++)
                {
                    float a = i * MathF.Tau / steps;
                    var offset = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
                    DrawLines(text, lines, rect, offset, toScreen, drawFont, measureFont, outline);
                }
            }
        }

        DrawLines(text, lines, rect, Vector2.Zero, toScreen, drawFont, measureFont, ToRaylib(color));
    }

    private static void DrawLines(Text text, IReadOnlyList<TextLine> lines, Rect rect, Vector2 offset, Matrix3x2 toScreen,
        LoadedFont drawFont, FontMetrics measureFont, RlColor tint)
    {
        Font font = drawFont.Font;
        // Pictures and advances may come from fonts of different sizes, so each has its own scale
        // to text units: at font size 40, a 44 pixel font is scaled by 40/44, while metrics read
        // at 100 are scaled by 0.4.
        float drawScale = text.FontSize / drawFont.BaseSize;
        float measureScale = text.FontSize / measureFont.BaseSize;
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width;
        float th = font.Texture.Height;
        Rlgl.SetTexture(font.Texture.Id);
        for (int l = 0; l < lines.Count; l++)
        {
            TextLine line = lines[l];
            // The offset is in the text's local units and is added before the matrix, so shadow
            // and outline turn and scale with the element.
            Vector2 origin = text.LineOrigin(l, lines.Count, line.Width, rect) + offset;
            float pen = origin.X;
            foreach (char c in line.Content)
            {
                int di = drawFont.GlyphIndex(c);
                Rectangle rec = font.Recs[di];
                GlyphInfo info = font.Glyphs[di];
                // Spaces and glyphs without a picture draw nothing but still move the pen below.
                if (c != ' ' && rec.Width > 0f)
                {
                    // Position and texture coordinates grow by the same padding on each side,
                    // which keeps the glyph in place and its filtered edges uncut. Glyph offsets
                    // count downwards from the top of the line, hence the subtraction from y.
                    float x0 = pen + (info.OffsetX - pad) * drawScale;
                    float y0 = origin.Y - (info.OffsetY - pad) * drawScale;
                    float w = (rec.Width + 2f * pad) * drawScale;
                    float h = (rec.Height + 2f * pad) * drawScale;
                    float u0 = (rec.X - pad) / tw;
                    float v0 = (rec.Y - pad) / th;
                    float u1 = (rec.X + rec.Width + pad) / tw;
                    float v1 = (rec.Y + rec.Height + pad) / th;

                    // glyph atlases are stored top row first: v0 is the glyph's top
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin((int)DrawMode.Quads);
                    Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                    Vertex(new Vector2(x0, y0), u0, v0, toScreen);
                    Vertex(new Vector2(x0, y0 - h), u0, v1, toScreen);
                    Vertex(new Vector2(x0 + w, y0 - h), u1, v1, toScreen);
                    Vertex(new Vector2(x0 + w, y0), u1, v0, toScreen);
                    Rlgl.End();
                }

                // Advancing by the measuring metrics keeps the drawn line as wide as it was
                // measured, whichever font size supplies the pictures.
                pen += measureFont.Advance(c) * measureScale;
            }
        }
    }

    private void Solid(Rect rect, Matrix3x2 toScreen, Color color)
    {
        Quad(_gpu.Texture(_white), rect, Rect.Unit, toScreen, ToRaylib(color));
    }

    /// <summary>A textured rectangle given in local units, its texture coordinates from the bottom (as the textures are stored).</summary>
    private static void Quad(RlTexture texture, Rect rect, Rect uv, Matrix3x2 toScreen, RlColor tint)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Corners run top left, bottom left, bottom right, top right in local space, where y
        // points up; YMax is therefore the top in both rectangles.
        Vertex(new Vector2(rect.X, rect.YMax), uv.X, uv.YMax, toScreen);
        Vertex(new Vector2(rect.X, rect.Y), uv.X, uv.Y, toScreen);
        Vertex(new Vector2(rect.XMax, rect.Y), uv.XMax, uv.Y, toScreen);
        Vertex(new Vector2(rect.XMax, rect.YMax), uv.XMax, uv.YMax, toScreen);
        Rlgl.End();
    }

    /// <summary>
    /// Applies the same fraction to the rectangle and to the texture area, so a partial fill
    /// uncovers the picture instead of squeezing it.
    /// </summary>
    private static void FanVertex(Vector2 unit, Rect rect, Rect uv, Matrix3x2 toScreen)
    {
        var local = new Vector2(rect.X + unit.X * rect.Width, rect.Y + unit.Y * rect.Height);
        Vertex(local, uv.X + unit.X * uv.Width, uv.Y + unit.Y * uv.Height, toScreen);
    }

    private static void Vertex(Vector2 local, float u, float v, Matrix3x2 toScreen)
    {
        Vector2 p = Vector2.Transform(local, toScreen);
        // Set before the vertex, because rlgl stores the current texture coordinate with each
        // vertex as it is added.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamped before the cast, which would otherwise wrap: 1.2 gives 306, which becomes 255 and
    /// not 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

}
