namespace Frostpeak.Game.Kelp;

/// <summary>
/// One campaign configuration: the report addresses and the campaigns by kind. It is also the form
/// of the stored copy, written field by field in this order.
/// </summary>
public sealed class MyConfig
{
    public string? link_click;
    public string? link_redirect;
    public string? link_impression;
    public List<Square>? square_videos;
    public List<Native>? natives;
    public List<Interstitial>? interstitials;
}
