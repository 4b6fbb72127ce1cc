using System.Diagnostics;
using Frostpeak.Platform.Logging;
using Raylib_cs;

namespace Frostpeak.Platform.Raylib.Interface;

/// <summary>
/// The interface's fonts: DejaVu Sans Bold and DejaVu Sans (or the best sans-serif TTF found through
/// known folders or fc-match), loaded at a few pixel sizes on first use so large numbers stay sharp
/// and small labels stay crisp. Falls back to raylib's built-in font when no TTF is found. Needs a
/// window (a GL context); <see cref="Unload"/> before closing it.
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    /// <summary>Pixel sizes the fonts are rasterised at; a text uses the smallest one at least its size.</summary>
    public static readonly int[] Sizes = { 18, 24, 30, 36, 44, 54, 66, 80, 100, 124, 156, 200 };

    /// <summary>The size whose advances measure every text, so layout does not depend on the drawn size.</summary>
    public const int MeasureSize = 100;

    private static readonly string[] s_boldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    private static readonly string[] s_regularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    private static readonly int[] s_codepoints = BuildCodepoints();

    private readonly Log _log;
    private readonly string? _boldPath;
    private readonly string? _regularPath;
    private readonly Dictionary<(bool Bold, int Size), LoadedFont> _fonts = new();
    private readonly Dictionary<bool, FontMetrics> _measuring = new();
    private readonly Dictionary<(bool Bold, int Size), Task<PreparedFont?>> _preparing = new();
    private Task<(FontMetrics? Bold, FontMetrics? Regular)>? _reading;
    private bool _disposed;

    public FontCache(Log log)
    {
        _log = log;
        _boldPath = Find(s_boldPaths, "DejaVu Sans:bold");
        _regularPath = Find(s_regularPaths, "DejaVu Sans") ?? _boldPath;
        _boldPath ??= _regularPath;
        if (_boldPath == null)
        {
            log.Warning("no TTF font found (install fonts-dejavu-core); interface texts use raylib's built-in font");
        }
        else
        {
            log.Info($"interface fonts: {_boldPath}, {_regularPath}");
        }
    }

    /// <summary>Whether a TTF was found (otherwise everything draws in raylib's small built-in font).</summary>
    public bool HasTrueType => _boldPath != null;

    /// <summary>The font for a weight rasterised at the smallest size not below <paramref name="pixelSize"/>.</summary>
    internal LoadedFont Get(bool bold, float pixelSize) => GetExact(bold, SizeFor(pixelSize));

    /// <summary>
    /// Starts rasterising the font <see cref="Get"/> will give for these arguments on a pool thread,
    /// unless it is loaded or under way: the frame asks for its texts' fonts before it draws the
    /// world, so a new size is made beside the world's drawing and only uploaded when a text needs it.
    /// </summary>
    internal void Prefetch(bool bold, float pixelSize)
    {
        string? path = bold ? _boldPath : _regularPath;
        int size = SizeFor(pixelSize);
        if (path == null || _fonts.ContainsKey((bold, size)) || _preparing.ContainsKey((bold, size)) || !GlNative.CanSetTextureParameters)
        {
            return;
        }

        _preparing[(bold, size)] = Task.Run(() => PreparedFont.Make(path, size, s_codepoints));
    }

    /// <summary>
    /// The advances every text is measured with: read from the font file at <see cref="MeasureSize"/>
    /// without rasterising an atlas for it (a font of that size is loaded for drawing only when a
    /// text is drawn at it).
    /// </summary>
    internal FontMetrics Measuring(bool bold)
    {
        if (!_measuring.TryGetValue(bold, out FontMetrics? metrics))
        {
            FontMetrics? read;
            if (_reading != null)
            {
                (FontMetrics? boldRead, FontMetrics? regularRead) = _reading.GetAwaiter().GetResult();
                read = bold ? boldRead : regularRead;
            }
            else
            {
                read = ReadMetrics(bold ? _boldPath : _regularPath);
            }

            metrics = read ?? FontMetrics.Of(GetExact(bold, MeasureSize));
            _measuring[bold] = metrics;
        }

        return metrics;
    }

    /// <summary>
    /// Starts reading both weights' measuring advances on a pool thread: reading the font files
    /// needs no window, so it can run while the window opens, and the first layout finds them read.
    /// </summary>
    internal void ReadMeasuringAhead()
    {
        string? boldPath = _boldPath;
        string? regularPath = _regularPath;
        _reading ??= Task.Run(() => (ReadMetrics(boldPath), ReadMetrics(regularPath)));
    }

    public void Unload()
    {
        foreach (Task<PreparedFont?> preparing in _preparing.Values)
        {
            preparing.GetAwaiter().GetResult()?.Free();
        }

        _preparing.Clear();
        foreach (LoadedFont f in _fonts.Values)
        {
            if (f.Owned)
            {
                Raylib_cs.Raylib.UnloadFont(f.Font);
            }
        }

        _fonts.Clear();
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            Unload();
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212, 0x2605, 0x2713 });
        return list.ToArray();
    }

    private static string? Find(string[] known, string pattern)
    {
        foreach (string path in known)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using Process? process = Process.Start(info);
            if (process == null)
            {
                return null;
            }

            string output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }

            bool isTrueType = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return isTrueType && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private LoadedFont GetExact(bool bold, int size)
    {
        string? path = bold ? _boldPath : _regularPath;
        if (path == null)
        {
            size = 0;
        }

        if (_fonts.TryGetValue((bold, size), out LoadedFont? font))
        {
            return font;
        }

        font = path == null ? Default() : Load(bold, path, size);
        _fonts[(bold, size)] = font;
        return font;
    }

    private LoadedFont Load(bool bold, string path, int size)
    {
        // a size asked for ahead is taken from its worker, any other is made here; raylib loads
        // the font itself when that fails
        PreparedFont? prepared = _preparing.Remove((bold, size), out Task<PreparedFont?>? preparing)
            ? preparing.GetAwaiter().GetResult()
            : GlNative.CanSetTextureParameters ? PreparedFont.Make(path, size, s_codepoints) : null;
        Font font = prepared?.Upload() ?? Raylib_cs.Raylib.LoadFontEx(path, size, s_codepoints, s_codepoints.Length);
        if (!Raylib_cs.Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            _log.Warning($"font {path} did not load at {size} px; using raylib's built-in font");
            return Default();
        }

        // the glyphs are drawn from the atlas; their separate pictures are never read again
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib_cs.Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }

        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, owned: true);
    }

    /// <summary>The advances of the font file at the measuring size, as a font loaded from it would have them; none when there is no file or it cannot be read.</summary>
    private FontMetrics? ReadMetrics(string? path)
    {
        if (path == null)
        {
            return null;
        }

        const int size = MeasureSize;
        GlyphInfo* glyphs;
        try
        {
            glyphs = FontGlyphs.Load(path, size, s_codepoints);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"font {path} could not be read ({e.Message}); measuring with the loaded font");
            return null;
        }

        if (glyphs == null)
        {
            return null;
        }

        try
        {
            // a loaded font's atlas rectangle is as wide as the glyph's picture
            return new FontMetrics(glyphs, null, s_codepoints.Length, size, 0f);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, s_codepoints.Length);
        }
    }

    private static int SizeFor(float pixelSize)
    {
        foreach (int s in Sizes)
        {
            if (s >= pixelSize)
            {
                return s;
            }
        }

        return Sizes[^1];
    }

    private static LoadedFont Default() => new(Raylib_cs.Raylib.GetFontDefault(), owned: false);
}
