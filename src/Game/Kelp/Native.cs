namespace Frostpeak.Game.Kelp;

/// <summary>One promoted app shown as a native card the host draws itself.</summary>
public sealed class Native
{
    public string? title;
    public string? link;
    public string? impression_link;
    public string? icon;
    public string? storeId;
    public string? developer;
    public string? version;
    public float rating;
    public int ratingCount;
    public string? description;
    public List<NativePlacement>? placements;
}
