using Frostpeak.Platform.Logging;
using Raylib_cs;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// The glyphs of 3D text as a signed-distance atlas: each texel holds how far it is from the glyph's
/// edge, so one pass draws crisp letters at any size and an outline of any width up to
/// <see cref="SpreadPixels"/>. Built once from a TrueType font at start-up; raylib's default font
/// (plain coverage, no outline) stands in when no font file is found.
/// </summary>
internal sealed unsafe class TextAtlas : IDisposable
{
    public const int BasePixels = 72;

    /// <summary>Distance, in atlas pixels, that the field covers on each side of an edge.</summary>
    public const int SpreadPixels = 8;

    private const int Padding = SpreadPixels + 2;

    private TextAtlas(Font font, bool isDistanceField, bool owned)
    {
        Font = font;
        IsDistanceField = isDistanceField;
        Owned = owned;
    }

    public Font Font { get; }

    /// <summary>True when the texture's alpha is a distance field (0.5 at the edge), false for plain coverage.</summary>
    public bool IsDistanceField { get; }

    private bool Owned { get; }

    public static TextAtlas Load(Log log)
    {
        string? path = FontLocator.FindBoldSans();
        if (path != null)
        {
            try
            {
                TextAtlas? built = Build(File.ReadAllBytes(path));
                if (built != null)
                {
                    return built;
                }
            }
            catch (IOException e)
            {
                log.Info($"3D text font {path} could not be read ({e.Message})");
            }
        }

        log.Info("no TrueType font for 3D text; using raylib's built-in font");
        return new TextAtlas(Raylib_cs.Raylib.GetFontDefault(), isDistanceField: false, owned: false);
    }

    public void Dispose()
    {
        if (Owned)
        {
            Raylib_cs.Raylib.UnloadFont(Font);
        }
    }

    private static TextAtlas? Build(byte[] file)
    {
        const int glyphCount = 95;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, BasePixels, null, 0, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, glyphCount, BasePixels, Padding, 0);
        if (atlas.Data == null)
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, glyphCount);
            return null;
        }

        Raylib_cs.Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        int w = atlas.Width;
        int h = atlas.Height;
        var pixels = new Span<byte>(atlas.Data, w * h * 4);
        float[] field = DistanceField(pixels, w, h);
        for (int i = 0; i < w * h; i++)
        {
            pixels[i * 4] = 255;
            pixels[i * 4 + 1] = 255;
            pixels[i * 4 + 2] = 255;
            pixels[i * 4 + 3] = (byte)Math.Clamp((int)MathF.Round((0.5f + field[i] / (2f * SpreadPixels)) * 255f), 0, 255);
        }

        Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        Raylib_cs.Raylib.UnloadImage(atlas);
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = BasePixels,
            GlyphCount = glyphCount,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        return new TextAtlas(font, isDistanceField: true, owned: true);
    }

    // Signed distance in pixels to the coverage edge (positive inside), from two exact Euclidean
    // distance transforms (Felzenszwalb and Huttenlocher) of the thresholded coverage.
    private static float[] DistanceField(ReadOnlySpan<byte> rgba, int w, int h)
    {
        var inside = new bool[w * h];
        for (int i = 0; i < inside.Length; i++)
        {
            inside[i] = rgba[i * 4 + 3] >= 128;
        }

        float[] toInside = SquaredDistance(inside, w, h, target: true);
        float[] toOutside = SquaredDistance(inside, w, h, target: false);
        var field = new float[w * h];
        for (int i = 0; i < field.Length; i++)
        {
            // half a pixel puts the zero crossing between the last inside and first outside texel
            field[i] = inside[i] ? MathF.Sqrt(toOutside[i]) - 0.5f : 0.5f - MathF.Sqrt(toInside[i]);
        }

        return field;
    }

    private static float[] SquaredDistance(bool[] inside, int w, int h, bool target)
    {
        const float infinity = 1e20f;
        var grid = new float[w * h];
        for (int i = 0; i < grid.Length; i++)
        {
            grid[i] = inside[i] == target ? 0f : infinity;
        }

        int n = Math.Max(w, h);
        var f = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                f[y] = grid[y * w + x];
            }

            Transform1D(f, d, v, z, h);
            for (int y = 0; y < h; y++)
            {
                grid[y * w + x] = d[y];
            }
        }

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                f[x] = grid[y * w + x];
            }

            Transform1D(f, d, v, z, w);
            for (int x = 0; x < w; x++)
            {
                grid[y * w + x] = d[x];
            }
        }

        return grid;
    }

    // the lower envelope of parabolas rooted at each sample
    private static void Transform1D(float[] f, float[] d, int[] v, float[] z, int n)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }

        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }

            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }
}
