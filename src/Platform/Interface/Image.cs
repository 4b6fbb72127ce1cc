using System.Numerics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// A sprite drawn over the rectangle, tinted by its colour: stretched, sliced into nine parts, or filled
/// (horizontal, vertical or radial about the centre). Without a sprite it is a plain colour rectangle.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;

    /// <summary>0 .. 1; used when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fillAmount;
    }

    /// <summary>Clockwise as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draws the sprite at its own aspect ratio, as large as fits, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Borders of a sliced sprite in its pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>Canvas units per sprite pixel of the slice borders.</summary>
    public float SliceScale { get; set; } = 1f;

    /// <summary>The sprite a button shows instead while pressed or disabled (sprite swap).</summary>
    public Sprite? OverrideSprite { get; internal set; }

    /// <summary>What is drawn: the swapped sprite when a button set one, else <see cref="Sprite"/>.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>The part of a local rectangle the picture covers (smaller when preserving aspect).</summary>
    public Rect DrawRect(Rect rect)
    {
        Sprite? sprite = ActiveSprite;
        if (!PreserveAspect || sprite == null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        float aspect = sprite.Rect.Width / sprite.Rect.Height;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }

        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    /// <summary>Whether a point of the unit square of the drawn picture shows (always, unless filled).</summary>
    public bool IsFilledAt(Vector2 uv) => Type != ImageType.Filled || ImageFill.Contains(uv, FillMethod, FillOrigin, _fillAmount, FillClockwise);
}
