using Raylib_cs;

namespace Frostpeak.Platform.Raylib.Interface;

/// <summary>A raylib font at one pixel size, with its glyphs found by code point.</summary>
internal sealed unsafe class LoadedFont
{
    private readonly Dictionary<int, int> _index = new();
    private readonly int _fallback;

    public LoadedFont(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            _index.TryAdd(font.Glyphs[i].Value, i);
        }

        _fallback = _index.TryGetValue('?', out int q) ? q : 0;

        // raylib's built-in font is drawn with a gap of a tenth of its size between letters
        Spacing = owned ? 0f : Math.Max(1f, font.BaseSize / 10f);
    }

    public Font Font { get; }

    public bool Owned { get; }

    public float BaseSize => Font.BaseSize;

    /// <summary>Pixels between letters at the base size.</summary>
    public float Spacing { get; }

    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;
}
