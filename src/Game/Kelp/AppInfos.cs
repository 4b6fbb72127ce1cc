using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Kelp;

/// <summary>The promoted app of a placement, as the campaign server describes it.</summary>
public sealed class AppInfos
{
    public string? title;
    public string? link;
    public string? impression_link;

    /// <summary>The icon image; filled only in copies made with the icon loaded (<see cref="KelpPlacement.GetAppInfos"/>).</summary>
    public Sprite? icon;

    public string? storeId;
    public string? developer;
    public string? version;
    public float rating;
    public int ratingCount;
    public string? description;

    public AppInfos Copy() => (AppInfos)MemberwiseClone();
}
