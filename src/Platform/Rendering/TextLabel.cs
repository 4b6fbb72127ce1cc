using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// Text standing in the world on its object's x-y plane, read from the −z side (facing a camera that
/// looks along +z). Lines are <see cref="Size"/> world units tall, centred vertically on the origin and
/// placed sideways by <see cref="Alignment"/>. As a colour target it drives the text colour.
/// </summary>
public sealed class TextLabel : Renderer, IColorTarget
{
    // an average glyph of the bold sans font is about this share of the line height wide
    private const float AverageAdvance = 0.62f;

    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Line height in world units.</summary>
    public float Size { get; set; } = 1f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>An outline round the glyphs so the text reads over the sky; clear for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width as a share of <see cref="Size"/> (0 to 0.1).</summary>
    public float OutlineWidth { get; set; } = 0.05f;

    /// <summary>Draw over everything (ignore depth), for labels that must never hide in the slope.</summary>
    public bool AlwaysOnTop { get; set; }

    public override Bounds LocalBounds
    {
        get
        {
            // read every frame by the visibility pass: count lines without splitting the text
            int longest = 0;
            int lineCount = 1;
            int lineStart = 0;
            for (int i = 0; i <= _text.Length; i++)
            {
                if (i == _text.Length || _text[i] == '\n')
                {
                    longest = Math.Max(longest, i - lineStart);
                    lineStart = i + 1;
                    lineCount += i < _text.Length ? 1 : 0;
                }
            }

            float width = longest * Size * AverageAdvance;
            float height = lineCount * Size;
            float x = Alignment switch
            {
                TextAlignment.Left => width / 2f,
                TextAlignment.Right => -width / 2f,
                _ => 0f,
            };
            return new Bounds(new Vector3(x, 0f, 0f), new Vector3(width / 2f, height / 2f, Size * 0.05f));
        }
    }
}
