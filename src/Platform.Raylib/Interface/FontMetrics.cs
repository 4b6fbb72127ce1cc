using Raylib_cs;

namespace Frostpeak.Platform.Raylib.Interface;

/// <summary>
/// How far each character moves the pen in a font at one pixel size: all that measuring a text needs,
/// kept apart from the glyph pictures and their texture, which measuring never uses.
/// </summary>
internal sealed unsafe class FontMetrics
{
    private readonly Dictionary<int, float> _advances = new();
    private readonly float _fallback;

    /// <param name="recs">The glyphs' atlas rectangles, for glyphs that give no advance of their own; none to take their pictures' widths.</param>
    public FontMetrics(GlyphInfo* glyphs, Rectangle* recs, int count, float baseSize, float spacing)
    {
        float width(int i) => recs != null ? recs[i].Width : glyphs[i].Image.Width;
        for (int i = 0; i < count; i++)
        {
            GlyphInfo g = glyphs[i];
            _advances.TryAdd(g.Value, (g.AdvanceX != 0 ? g.AdvanceX : width(i)) + spacing);
        }

        // an unknown character measures as '?' (or the first glyph), as it is drawn
        _fallback = _advances.TryGetValue('?', out float q) ? q : count > 0 ? (glyphs[0].AdvanceX != 0 ? glyphs[0].AdvanceX : width(0)) + spacing : 0f;
        BaseSize = baseSize;
        Spacing = spacing;
    }

    public float BaseSize { get; }

    /// <summary>Pixels between letters at the base size.</summary>
    public float Spacing { get; }

    /// <summary>How far a character moves the pen, in pixels at the base size (spacing included).</summary>
    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out float a) ? a : _fallback;

    /// <summary>The metrics of a loaded font.</summary>
    public static FontMetrics Of(LoadedFont font)
    {
        Font f = font.Font;
        return new FontMetrics(f.Glyphs, f.Recs, f.GlyphCount, f.BaseSize, font.Spacing);
    }
}
