/*
 * An immutable four-channel colour value with named constants, hex parsing and arithmetic that
 * works on each channel separately. Operations return a new value and none clamps, so results can
 * leave [0, 1].
 */
namespace Frostpeak.Platform.Core;

/// <summary>A linear-space RGBA colour with components in [0, 1] (not clamped while blending).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f, 1f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f, 1f);

    public static Color Green => new(0f, 1f, 0f, 1f);

    public static Color Blue => new(0f, 0f, 1f, 1f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>From an sRGB hex string such as "#1E4E8C" or "1E4E8CFF".</summary>
    public static Color FromHex(string hex)
    {
        ReadOnlySpan<char> s = hex.AsSpan().TrimStart('#');
        // The length check keeps the slices below in range; a null string becomes an empty span
        // and is rejected here, while a non-hex digit makes byte.Parse throw FormatException
        // instead.
        if (s.Length != 6 && s.Length != 8)
        {
            throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        }

        byte r = byte.Parse(s[..2], System.Globalization.NumberStyles.HexNumber);
        byte g = byte.Parse(s[2..4], System.Globalization.NumberStyles.HexNumber);
        byte b = byte.Parse(s[4..6], System.Globalization.NumberStyles.HexNumber);
        byte a = s.Length == 8 ? byte.Parse(s[6..8], System.Globalization.NumberStyles.HexNumber) : (byte)255;
        // Each byte is divided by 255: "#1E4E8C" gives 30, 78 and 140, so about 0.118, 0.306 and
        // 0.549, with alpha 1 from the default 255.
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 0 to 1 with t = 1.5 a channel becomes 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        return new Color(
            a.R + (b.R - a.R) * t,
            a.G + (b.G - a.G) * t,
            a.B + (b.B - a.B) * t,
            a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled as well: White * 0.5f is half transparent, so follow with WithAlpha to dim
    /// only the colour.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
