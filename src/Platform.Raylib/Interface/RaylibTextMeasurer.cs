using Frostpeak.Platform.Interface;

namespace Frostpeak.Platform.Raylib.Interface;

/// <summary>Text widths from the advances of the interface's fonts (at the measuring size, scaled linearly).</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontCache _fonts;

    public RaylibTextMeasurer(FontCache fonts)
    {
        _fonts = fonts;
    }

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        FontMetrics font = _fonts.Measuring(bold);
        float pen = 0f;
        foreach (char c in text)
        {
            pen += font.Advance(c);
        }

        // the last letter needs no gap after it
        pen -= font.Spacing;
        return pen * fontSize / font.BaseSize;
    }
}
