/*
 * Checks how text is broken into lines, measured and aligned. MonoMeasurer gives each character
 * the same width, so expected widths and breaks can be counted by hand. Line breaking and
 * alignment are called directly, while the last test runs a Text inside a UiFixture canvas to see
 * its lines follow the rectangle.
 */
using System.Numerics;
using Frostpeak.Platform.Input;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Interface;

public sealed class TextTests
{
    /// <summary>Every character is one unit wide at font size 1, so widths are character counts.</summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;
    }

    /// <summary>
    /// At width 3 "three" does not fit a line of its own and is cut into "thr" and "ee". Without
    /// wrapping the width is ignored. "\r\n" counts as one break, an empty line between two breaks
    /// is kept, and empty text gives no lines at all.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100f, true, new[] { "one two three" })]
    [InlineData("one two three", 7f, true, new[] { "one two", "three" })]
    [InlineData("one two three", 3f, true, new[] { "one", "two", "thr", "ee" })]
    [InlineData("one two three", 7f, false, new[] { "one two three" })]
    [InlineData("a\nb c\r\n\nd", 100f, true, new[] { "a", "b c", "", "d" })]
    [InlineData("word   spaced", 6f, true, new[] { "word", "spaced" })]
    [InlineData("", 10f, true, new string[0])]
    public void WordWrapBreaksAtSpacesAndLongWordsBetweenCharacters(string text, float width, bool wrap, string[] expected)
    {
        var lines = new List<TextLine>();

        TextLayout.Break(text, 1f, false, width, wrap, new MonoMeasurer(), lines);

        Assert.Equal(expected, lines.Select(l => l.Content).ToArray());
        // At font size 1 the width equals the length, so this also shows that spaces dropped at a
        // break are not measured.
        Assert.All(lines, l => Assert.Equal(l.Content.Length, l.Width));
    }

    [Fact]
    public void ApproximateWidthsAreStableAndOrdered()
    {
        ITextMeasurer m = ApproximateTextMeasurer.Instance;

        Assert.Equal(m.Measure("Score 120", 40, true), m.Measure("Score 120", 40, true));
        Assert.True(m.Measure("WWW", 40, false) > m.Measure("iii", 40, false));
        Assert.True(m.Measure("abc", 40, true) > m.Measure("abc", 40, false));
        // Width grows in proportion to the font size: twice the size, twice the width.
        Assert.Equal(2 * m.Measure("abc", 20, false), m.Measure("abc", 40, false), 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.UpperRight, 60f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 60f)]
    [InlineData(TextAnchor.LowerCenter, 30f, 20f)]
    [InlineData(TextAnchor.LowerRight, 60f, 20f)]
    public void AlignmentPlacesTheLineBox(TextAnchor alignment, float x, float top)
    {
        var text = new Text { FontSize = 20, LineSpacing = 1f, Alignment = alignment };

        // One line, 40 wide and 20 high, in a 100 × 100 box with y pointing up. Centred, x is (100
        // - 40) / 2 = 30 and the top is 50 + 10 = 60; at the lower right, x is 100 - 40 = 60 and
        // the top is 20.
        Vector2 origin = text.LineOrigin(0, 1, 40f, new Rect(0, 0, 100, 100));

        Assert.Equal(new Vector2(x, top), origin);
    }

    [Fact]
    public void LinesFollowTheRectangleWidth()
    {
        using var ui = new UiFixture();
        // Set before the text is made, so its lines are measured with one width per character.
        ui.Ui.TextMeasurer = new MonoMeasurer();
        RectTransform rt = ui.Rect("label", size: new Vector2(70, 100));
        Text text = rt.GameObject.AddComponent(new Text { Value = "one two three", FontSize = 10, LineSpacing = 1.2f });

        Assert.Equal(new[] { "one two", "three" }, text.Lines.Select(l => l.Content).ToArray());
        // Two lines of 10 × 1.2 = 12 each. The preferred width below ignores wrapping: 13
        // characters × 10 = 130.
        Assert.Equal(24f, text.PreferredHeight, 3);
        Assert.Equal(130f, text.PreferredWidth);

        // At 200 wide all 130 units fit, so reading Lines again must give a new layout and not the
        // earlier two lines.
        rt.SizeDelta = new Vector2(200, 100);
        Assert.Single(text.Lines);
    }
}
