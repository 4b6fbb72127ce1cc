namespace Frostpeak.Platform.Ads;

/// <summary>Where a banner is anchored.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}
