namespace Frostpeak.Platform.Interface;

/// <summary>Widths of text runs, in the units of the font size (canvas units for interface texts).</summary>
public interface ITextMeasurer
{
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}
