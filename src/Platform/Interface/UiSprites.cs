using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// Interface shapes drawn in code: rounded panels with a soft drop shadow (sliced, so one texture
/// serves every panel size), round buttons with a shadow, circles and rings. Colours are drawn as given;
/// tint them white and colour the image instead to share one texture between colours.
/// </summary>
public static class UiSprites
{
    /// <summary>
    /// A rounded rectangle with a soft shadow below it, laid out for nine-part drawing: the corners
    /// (radius plus shadow) stay as drawn and the middle stretches.
    /// </summary>
    public static SlicedSprite RoundedPanel(float radius, Color fill, float shadow = 16f, Vector2? shadowOffset = null, Color? shadowColor = null)
    {
        radius = Math.Max(1f, radius);
        shadow = Math.Max(0f, shadow);
        Vector2 offset = shadowOffset ?? new Vector2(0f, -shadow * 0.4f);
        int margin = (int)MathF.Ceiling(shadow + MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)));
        int border = (int)MathF.Ceiling(radius) + margin + 2;
        int size = border * 2 + 4;
        var painter = new ShapePainter(size, size);
        var body = new Rect(margin, margin, size - 2 * margin, size - 2 * margin);
        if (shadow > 0f)
        {
            var shadowRect = new Rect(body.X + offset.X, body.Y + offset.Y, body.Width, body.Height);
            painter.SoftRoundedRect(shadowRect, radius, shadow, shadowColor ?? new Color(0.05f, 0.12f, 0.25f, 0.35f));
        }

        painter.FillRoundedRect(body, radius, fill);
        Sprite sprite = painter.ToSprite($"panel r{radius} s{shadow}", fill.WithAlpha(0f));
        return new SlicedSprite(sprite, new Vector4(border, border, border, border));
    }

    /// <summary>A filled rounded rectangle with no shadow, sliced.</summary>
    public static SlicedSprite RoundedRect(float radius, Color fill) => RoundedPanel(radius, fill, shadow: 0f);

    /// <summary>A disc filling the square, with an optional soft shadow inside the square below it.</summary>
    public static Sprite RoundButton(int diameter, Color fill, float shadow = 0f, Color? shadowColor = null)
    {
        diameter = Math.Max(4, diameter);
        var painter = new ShapePainter(diameter, diameter);
        float radius = diameter * 0.5f - shadow - 1f;
        var centre = new Vector2(diameter * 0.5f, diameter * 0.5f + shadow * 0.35f);
        if (shadow > 0f)
        {
            var shadowRect = new Rect(centre.X - radius, centre.Y - radius - shadow * 0.6f, radius * 2, radius * 2);
            painter.SoftRoundedRect(shadowRect, radius, shadow, shadowColor ?? new Color(0.05f, 0.12f, 0.25f, 0.4f));
        }

        painter.FillCircle(centre, radius, fill);
        return painter.ToSprite($"round button {diameter}", fill.WithAlpha(0f));
    }

    public static Sprite Circle(int diameter, Color fill)
    {
        diameter = Math.Max(2, diameter);
        var painter = new ShapePainter(diameter, diameter);
        painter.FillCircle(new Vector2(diameter * 0.5f), diameter * 0.5f - 1f, fill);
        return painter.ToSprite($"circle {diameter}", fill.WithAlpha(0f));
    }

    /// <summary>A ring touching the square's edges, <paramref name="thickness"/> pixels wide.</summary>
    public static Sprite Ring(int diameter, float thickness, Color fill)
    {
        diameter = Math.Max(2, diameter);
        var painter = new ShapePainter(diameter, diameter);
        float outer = diameter * 0.5f - 1f;
        painter.FillRing(new Vector2(diameter * 0.5f), outer, Math.Max(0f, outer - thickness), fill);
        return painter.ToSprite($"ring {diameter}", fill.WithAlpha(0f));
    }
}
