using Raylib_cs;

namespace Frostpeak.Platform.Raylib.Interface;

/// <summary>
/// A TrueType font rasterised at one size as raylib's LoadFontEx does it (the same glyphs, atlas and
/// padding), with the atlas kept as one channel of coverage: raylib's grey+alpha atlas is white
/// everywhere, so its grey byte only doubled the atlas's memory. Making it needs no GL context, so
/// it can run on any thread; <see cref="Upload"/> then puts the atlas on the GPU on the drawing
/// thread, drawn white with that alpha.
/// </summary>
internal sealed unsafe class PreparedFont
{
    // raylib's padding around each glyph of a TrueType atlas
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private PreparedFont(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int size, int glyphCount)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        Size = size;
        GlyphCount = glyphCount;
    }

    public int Size { get; }

    public int GlyphCount { get; }

    /// <summary>Rasterises the font file at a size; none when it cannot be read or has no glyphs.</summary>
    public static PreparedFont? Make(string path, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        try
        {
            glyphs = FontGlyphs.Load(path, size, codepoints);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            if (atlas.Data != null)
            {
                Raylib_cs.Raylib.UnloadImage(atlas);
            }

            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib_cs.Raylib.MemFree(recs);
            return null;
        }

        // the glyphs are drawn from the atlas; their separate pictures are never read again
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        // keep each texel's alpha, in place
        byte* texels = (byte*)atlas.Data;
        int count = atlas.Width * atlas.Height;
        for (int i = 0; i < count; i++)
        {
            texels[i] = texels[i * 2 + 1];
        }

        atlas.Format = PixelFormat.UncompressedGrayscale;
        return new PreparedFont(glyphs, recs, atlas, size, codepoints.Length);
    }

    /// <summary>
    /// The font with its atlas on the GPU (needs the GL context); this object gives its glyphs to the
    /// font and is spent. None, with everything freed, when the atlas cannot be uploaded.
    /// </summary>
    public Font? Upload()
    {
        if (_glyphs == null)
        {
            throw new InvalidOperationException("a prepared font is uploaded once");
        }

        uint id = GlNative.CanSetTextureParameters
            ? Rlgl.LoadTexture(_atlas.Data, _atlas.Width, _atlas.Height, PixelFormat.UncompressedGrayscale, 1)
            : 0;
        if (id == 0)
        {
            Free();
            return null;
        }

        Rlgl.EnableTexture(id);
        GlNative.TryTexParameter(GlNative.TextureSwizzleR, GlNative.One);
        GlNative.TryTexParameter(GlNative.TextureSwizzleG, GlNative.One);
        GlNative.TryTexParameter(GlNative.TextureSwizzleB, GlNative.One);
        GlNative.TryTexParameter(GlNative.TextureSwizzleA, GlNative.Red);
        Rlgl.DisableTexture();
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = GlyphCount,
            GlyphPadding = Padding,
            Texture = new Texture2D { Id = id, Width = _atlas.Width, Height = _atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib_cs.Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees what was made without uploading it.</summary>
    public void Free()
    {
        if (_glyphs == null)
        {
            return;
        }

        Raylib_cs.Raylib.UnloadImage(_atlas);
        Raylib_cs.Raylib.UnloadFontData(_glyphs, GlyphCount);
        Raylib_cs.Raylib.MemFree(_recs);
        _atlas = default;
        _glyphs = null;
        _recs = null;
    }
}
