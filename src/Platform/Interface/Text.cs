using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// A text label in its rectangle: the string in <see cref="Value"/>, a font size in canvas units,
/// one of nine alignments, bold or regular, optional outline and drop shadow, and word wrap at the
/// rectangle's width. Lines are <see cref="FontSize"/> × <see cref="LineSpacing"/> apart.
/// </summary>
public sealed class Text : Graphic
{
    private List<TextLine> _lines = new();
    private string _value = string.Empty;
    private float _fontSize = 40f;
    private float _lineSpacing = 1.15f;
    private string? _laidValue;
    private float _laidSize;
    private bool _laidBold;
    private bool _laidWrap;
    private float _laidWidth;
    private ITextMeasurer? _laidMeasurer;

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Height of a capital-and-descender line box in canvas units (at least 1).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? Math.Max(1f, value) : _fontSize;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; } = true;

    public bool WordWrap { get; set; } = true;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = float.IsFinite(value) ? Math.Max(0.1f, value) : _lineSpacing;
    }

    /// <summary>Width of the outline in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.FromHex("#0D2B52");

    /// <summary>Offset of the drop shadow in canvas units (x right, y up); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    public float LineHeight => _fontSize * _lineSpacing;

    /// <summary>Width of the widest line with no wrapping, canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var lines = new List<TextLine>();
            TextLayout.Break(_value, _fontSize, Bold, 0f, false, Measurer, lines);
            return lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        }
    }

    /// <summary>Height of the lines at the rectangle's width, canvas units.</summary>
    public float PreferredHeight => Lines.Count * LineHeight;

    /// <summary>The lines at the current rectangle's width.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            float width = RectTransform?.Size.X ?? 0f;
            return GetLines(width, Measurer);
        }
    }

    private ITextMeasurer Measurer => GameObjectOrNull == null ? ApproximateTextMeasurer.Instance : InterfaceSystem.Of(Engine).TextMeasurer;

    /// <summary>The lines for a box of that width, measured by that measurer; cached until something changes.</summary>
    public IReadOnlyList<TextLine> GetLines(float width, ITextMeasurer measurer)
    {
        if (!ReferenceEquals(_laidValue, _value) || _laidSize != _fontSize || _laidBold != Bold
            || _laidWrap != WordWrap || _laidWidth != width || !ReferenceEquals(_laidMeasurer, measurer))
        {
            TextLayout.Break(_value, _fontSize, Bold, width, WordWrap, measurer, _lines);
            _laidValue = _value;
            _laidSize = _fontSize;
            _laidBold = Bold;
            _laidWrap = WordWrap;
            _laidWidth = width;
            _laidMeasurer = measurer;
        }

        return _lines;
    }

    /// <summary>
    /// Where line <paramref name="index"/> of <paramref name="count"/> (of that width) starts in a local
    /// rectangle: the top-left corner of its glyph box (height <see cref="FontSize"/>), y up.
    /// </summary>
    public Vector2 LineOrigin(int index, int count, float lineWidth, Rect rect)
    {
        int column = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float block = count * LineHeight;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + block) * 0.5f,
            _ => rect.Y + block,
        };
        float lineTop = top - index * LineHeight - (LineHeight - _fontSize) * 0.5f;
        float x = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - lineWidth) * 0.5f,
            _ => rect.XMax - lineWidth,
        };
        return new Vector2(x, lineTop);
    }

    protected override void OnCloned()
    {
        base.OnCloned();

        // the copy must not share the line list; it rebuilds its own on first use
        _lines = new List<TextLine>();
        _laidValue = null;
    }
}
