namespace Frostpeak.Platform.Interface;

/// <summary>
/// Text widths without a font: per-character widths close to a plain sans-serif (bold a little wider).
/// The same text always measures the same, so headless layouts are stable; a windowed host swaps in
/// the widths of the font it draws with.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static ApproximateTextMeasurer Instance { get; } = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float em = 0f;
        foreach (char c in text)
        {
            em += Width(c);
        }

        return em * fontSize * (bold ? 1.08f : 1f);
    }

    private static float Width(char c)
    {
        if (c == ' ')
        {
            return 0.32f;
        }

        if ("il.,:;'!|`".Contains(c))
        {
            return 0.28f;
        }

        if ("fjrtI()[]".Contains(c))
        {
            return 0.38f;
        }

        if ("mwMW".Contains(c))
        {
            return 0.9f;
        }

        if (char.IsDigit(c))
        {
            return 0.64f;
        }

        if (char.IsUpper(c))
        {
            return 0.7f;
        }

        return 0.6f;
    }
}
