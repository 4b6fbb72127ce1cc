namespace Frostpeak.Platform.Interface;

/// <summary>
/// Breaks a text into lines: at line feeds always, and with word wrap at spaces so no line is wider
/// than the box (a word wider than the box on its own is broken between characters).
/// </summary>
public static class TextLayout
{
    public static void Break(string text, float fontSize, bool bold, float maxWidth, bool wrap, ITextMeasurer measurer, List<TextLine> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            int trimmedEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(text, start, trimmedEnd, fontSize, bold, wrap ? maxWidth : float.PositiveInfinity, measurer, lines);
            start = end + 1;
        }
    }

    private static void BreakParagraph(string text, int start, int end, float fontSize, bool bold, float maxWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        if (end <= start)
        {
            lines.Add(new TextLine(string.Empty, 0f));
            return;
        }

        float full = measurer.Measure(text.AsSpan(start, end - start), fontSize, bold);
        if (full <= maxWidth || maxWidth <= 0f)
        {
            lines.Add(new TextLine(text[start..end], full));
            return;
        }

        int lineStart = start;
        while (lineStart < end)
        {
            // greedy: the most whole words that fit
            int lastFit = -1;
            int i = lineStart;
            while (i <= end)
            {
                if (i == end || text[i] == ' ')
                {
                    int wordEnd = i;
                    float w = measurer.Measure(text.AsSpan(lineStart, wordEnd - lineStart).TrimEnd(' '), fontSize, bold);
                    if (w <= maxWidth)
                    {
                        lastFit = wordEnd;
                    }
                    else
                    {
                        break;
                    }
                }

                i++;
            }

            int lineEnd = lastFit;
            if (lineEnd <= lineStart)
            {
                // the first word alone is too wide: as many characters as fit, at least one
                lineEnd = lineStart + 1;
                while (lineEnd < end && text[lineEnd] != ' '
                    && measurer.Measure(text.AsSpan(lineStart, lineEnd + 1 - lineStart), fontSize, bold) <= maxWidth)
                {
                    lineEnd++;
                }
            }

            ReadOnlySpan<char> content = text.AsSpan(lineStart, lineEnd - lineStart).TrimEnd(' ');
            lines.Add(new TextLine(content.ToString(), measurer.Measure(content, fontSize, bold)));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }
}
