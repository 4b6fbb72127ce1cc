using System.Runtime.CompilerServices;
using Frostpeak.Platform.Logging;
using Raylib_cs;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// The glyphs of 3D text as a signed-distance atlas: each texel holds how far it is from the glyph's
/// edge, so one pass draws crisp letters at any size and an outline of any width up to
/// <see cref="SpreadPixels"/>. Built once from a TrueType font, off the drawing thread; raylib's
/// default font (plain coverage, no outline) stands in when no font file is found.
/// </summary>
internal sealed unsafe class TextAtlas : IDisposable
{
    public const int BasePixels = 56;

    /// <summary>Distance, in atlas pixels, that the field covers on each side of an edge.</summary>
    public const int SpreadPixels = 7;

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

    /// <summary>
    /// Starts building the field on a worker thread (the glyphs and the distance transform need no GL
    /// context); <see cref="Finish"/> uploads it on the drawing thread.
    /// </summary>
    public static Task<Prepared?> PrepareAsync(Log log)
    {
        return Task.Run(() =>
        {
            try
            {
                return Prepare(log);
            }
            catch (Exception e)
            {
                log.Warning($"3D text font could not be prepared ({e.Message}); using raylib's built-in font");
                return null;
            }
        });
    }

    /// <summary>The atlas from a prepared field, or raylib's default font when there is none.</summary>
    public static TextAtlas Finish(Prepared? prepared, Log log)
    {
        if (prepared == null)
        {
            log.Info("no TrueType font for 3D text; using raylib's built-in font");
            return new TextAtlas(Raylib_cs.Raylib.GetFontDefault(), isDistanceField: false, owned: false);
        }

        Texture2D texture = MipChain.Upload(prepared.Pixels, prepared.Width, prepared.Height);
        var font = new Font
        {
            BaseSize = BasePixels,
            GlyphCount = Prepared.GlyphCount,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        return new TextAtlas(font, isDistanceField: true, owned: true);
    }

    public void Dispose()
    {
        if (Owned)
        {
            Raylib_cs.Raylib.UnloadFont(Font);
        }
    }

    private static Prepared? Prepare(Log log)
    {
        string? path = FontLocator.FindBoldSans();
        if (path == null)
        {
            return null;
        }

        GlyphInfo* glyphs;
        try
        {
            using NativeFile? file = NativeFile.Read(path);
            glyphs = file == null ? null : Raylib_cs.Raylib.LoadFontData(file.Data, file.Length, BasePixels, null, 0, FontType.Default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"3D text font {path} could not be read ({e.Message})");
            return null;
        }

        if (glyphs == null)
        {
            log.Info($"3D text font {path} has no usable glyphs");
            return null;
        }

        Rectangle* recs = null;
        Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, Prepared.GlyphCount, BasePixels, Padding, 0);
        byte[]? coverage = atlas.Data == null ? null : Coverage(atlas);
        if (coverage == null)
        {
            if (atlas.Data != null)
            {
                Raylib_cs.Raylib.UnloadImage(atlas);
            }

            Raylib_cs.Raylib.UnloadFontData(glyphs, Prepared.GlyphCount);
            if (recs != null)
            {
                Raylib_cs.Raylib.MemFree(recs);
            }

            return null;
        }

        int w = atlas.Width;
        int h = atlas.Height;
        Raylib_cs.Raylib.UnloadImage(atlas);

        // the glyphs are drawn from the atlas; their separate pictures are never read again
        for (int i = 0; i < Prepared.GlyphCount; i++)
        {
            Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        byte[] pixels = ToPixels(DistanceField(coverage, w, h));
        return new Prepared(glyphs, recs, pixels, w, h);
    }

    // the atlas comes as grey+alpha (or plain grey) coverage; anything else is not expected
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[]? Coverage(Image atlas)
    {
        int count = atlas.Width * atlas.Height;
        var coverage = new byte[count];
        byte* data = (byte*)atlas.Data;
        switch (atlas.Format)
        {
            case PixelFormat.UncompressedGrayAlpha:
                for (int i = 0; i < count; i++)
                {
                    coverage[i] = data[i * 2 + 1];
                }

                return coverage;
            case PixelFormat.UncompressedGrayscale:
                new ReadOnlySpan<byte>(data, count).CopyTo(coverage);
                return coverage;
            case PixelFormat.UncompressedR8G8B8A8:
                for (int i = 0; i < count; i++)
                {
                    coverage[i] = data[i * 4 + 3];
                }

                return coverage;
            default:
                return null;
        }
    }

    // white texels whose alpha is the distance, 0.5 at the edge, reaching 0 and 1 at the spread
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] ToPixels(float[] field)
    {
        var pixels = new byte[field.Length * 4];
        const float scale = 255f / (2f * SpreadPixels);
        for (int i = 0; i < field.Length; i++)
        {
            pixels[i * 4] = 255;
            pixels[i * 4 + 1] = 255;
            pixels[i * 4 + 2] = 255;
            pixels[i * 4 + 3] = (byte)Math.Clamp((int)(127.5f + field[i] * scale + 0.5f), 0, 255);
        }

        return pixels;
    }

    // Signed distance in pixels to the coverage edge (positive inside), from two exact Euclidean
    // distance transforms (Felzenszwalb and Huttenlocher) of the thresholded coverage; on the edge
    // itself the anti-aliased coverage gives the sub-pixel offset, so contours are not staircased.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] DistanceField(byte[] coverage, int w, int h)
    {
        float[] toInside = Array.Empty<float>();
        float[] toOutside = Array.Empty<float>();
        Parallel.Invoke(
            () => toInside = SquaredDistance(coverage, w, h, target: true),
            () => toOutside = SquaredDistance(coverage, w, h, target: false));

        // each texel's distance needs only its own two squared distances, so the field takes the
        // place of one of them (the atlas is large enough for every copy to count at the start)
        float[] field = toInside;
        for (int i = 0; i < field.Length; i++)
        {
            // half a pixel puts the zero crossing between the last inside and first outside texel
            byte c = coverage[i];
            field[i] = c is > 0 and < 255
                ? c / 255f - 0.5f
                : Inside(c) ? MathF.Sqrt(toOutside[i]) - 0.5f : 0.5f - MathF.Sqrt(toInside[i]);
        }

        return field;
    }

    private static bool Inside(byte coverage) => coverage >= 128;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] SquaredDistance(byte[] coverage, int w, int h, bool target)
    {
        const float infinity = 1e20f;
        var grid = new float[w * h];
        for (int i = 0; i < grid.Length; i++)
        {
            grid[i] = Inside(coverage[i]) == target ? 0f : infinity;
        }

        // columns, then rows; each line is independent, so they share out over the cores
        int n = Math.Max(w, h);
        Parallel.For(0, w, () => new Scratch(n), (x, _, scratch) =>
        {
            for (int y = 0; y < h; y++)
            {
                scratch.F[y] = grid[y * w + x];
            }

            Transform1D(scratch.F, scratch.D, scratch.V, scratch.Z, h);
            for (int y = 0; y < h; y++)
            {
                grid[y * w + x] = scratch.D[y];
            }

            return scratch;
        }, _ => { });
        Parallel.For(0, h, () => new Scratch(n), (y, _, scratch) =>
        {
            for (int x = 0; x < w; x++)
            {
                scratch.F[x] = grid[y * w + x];
            }

            Transform1D(scratch.F, scratch.D, scratch.V, scratch.Z, w);
            for (int x = 0; x < w; x++)
            {
                grid[y * w + x] = scratch.D[x];
            }

            return scratch;
        }, _ => { });

        return grid;
    }

    /// <summary>The field and glyph tables, made off the drawing thread and not yet on the GPU.</summary>
    internal sealed class Prepared
    {
        public const int GlyphCount = 95;

        public Prepared(GlyphInfo* glyphs, Rectangle* recs, byte[] pixels, int width, int height)
        {
            Glyphs = glyphs;
            Recs = recs;
            Pixels = pixels;
            Width = width;
            Height = height;
        }

        public GlyphInfo* Glyphs { get; }

        public Rectangle* Recs { get; }

        public byte[] Pixels { get; }

        public int Width { get; }

        public int Height { get; }
    }

    private sealed class Scratch
    {
        public Scratch(int n)
        {
            F = new float[n];
            D = new float[n];
            V = new int[n];
            Z = new float[n + 1];
        }

        public float[] F { get; }

        public float[] D { get; }

        public int[] V { get; }

        public float[] Z { get; }
    }

    // the lower envelope of parabolas rooted at each sample
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
