namespace Frostpeak.Game.Kelp;

/// <summary>One promoted app shown as a square video in the host's panels.</summary>
public sealed class Square
{
    public string? title;
    public string? link;
    public string? impression_link;
    public string? icon;
    public string? call_to_action;
    public string? video_title;
    public string? video_app_name;

    /// <summary>1 shows the exclamation mark; any other value does not.</summary>
    public int urgent;

    public string? storeId;
    public string? developer;
    public string? version;
    public float rating;
    public int ratingCount;
    public string? description;

    /// <summary>Only <c>id</c>, <c>type</c> and <c>media.url_video</c> are read.</summary>
    public List<InterstitialPlacement>? placements;
}
