using Frostpeak.Platform.Interface;

namespace Frostpeak.Platform.Ads;

/// <summary>A banner size in density-independent units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public const int MinAdaptiveHeight = 50;
    public const int MaxAdaptiveHeight = 90;

    /// <summary>
    /// The anchored adaptive size for a width: the classic 320 × 50 proportion, kept between 50 and 90
    /// units high and never above 15 % of the screen's height in units (landscape screens get flatter
    /// banners). A width below 1 gives a banner 1 unit wide.
    /// </summary>
    public static AdSize AnchoredAdaptive(int width, ScreenOrientation orientation, float screenHeightUnits)
    {
        width = Math.Max(1, width);
        int height = (int)MathF.Round(width * 50f / 320f);
        int cap = MaxAdaptiveHeight;
        if (float.IsFinite(screenHeightUnits) && screenHeightUnits > 0f)
        {
            cap = Math.Min(cap, (int)(screenHeightUnits * (orientation == ScreenOrientation.Landscape ? 0.12f : 0.15f)));
        }

        return new AdSize(width, Math.Clamp(height, MinAdaptiveHeight, Math.Max(MinAdaptiveHeight, cap)));
    }

    public override string ToString() => $"{Width}x{Height}";
}
