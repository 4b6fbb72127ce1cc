/*
 * Builds campaign documents as JSON text from a base address, with no state kept between calls.
 * Named picks Full or Cacheable by name. Both start from the shared links of Results, fill the
 * "square_videos", "natives" and "interstitials" arrays, and pass the result to Wrap for the outer
 * envelope. App, SquareCampaign and Placement build fresh nodes on each call, which matters
 * because a JsonNode can have only one parent and adding it to a second one throws.
 */
using System.Text.Json.Nodes;

namespace Frostpeak.CampaignServer;

/// <summary>
/// Campaign documents the server can answer, built for its own address so every creative and
/// tracking address points back at it. "full" runs every kind of campaign; "cacheable" only what
/// the game creates (the home screen square and a video-only level-end fullscreen), so a second
/// start can run entirely from the stored copy and the files of the first.
/// </summary>
public static class Documents
{
    /// <summary>
    /// These two names end up in the "type" field of a placement, not in a field called name.
    /// </summary>
    public const string SquareName = "homescreen_square";
    public const string LevelEndName = "level_end";

    /// <summary>The creatives the documents name, by file name.</summary>
    public static readonly string[] PngCreatives = { "square-icon.png", "fullscreen-icon.png", "picture-icon.png", "native-icon.png", "portrait.png", "landscape.png" };

    /// <summary>
    /// The file names are typed again where the documents use them, so a renamed or added creative
    /// has to be changed in both places.
    /// </summary>
    public static readonly string[] VideoCreatives = { "square.mp4", "fullscreen.mp4" };

    /// <summary>
    /// The match is exact and case-sensitive, so "Full" throws just as an unknown name does.
    /// </summary>
    public static string Named(string name, string baseUrl) => name switch
    {
        "full" => Full(baseUrl),
        "cacheable" => Cacheable(baseUrl),
        _ => throw new ArgumentException($"no document named '{name}' (known: full, cacheable)", nameof(name)),
    };

    /// <summary>
    /// Covers a square video, a native and three interstitial placements: 11 and 12 show the same
    /// video as "fullscreen" and "embed", and 13 has pictures only. The native's placement is
    /// written by hand because it carries no layout or media.
    /// </summary>
    public static string Full(string baseUrl)
    {
        var results = Results(baseUrl);
        results["square_videos"] = new JsonArray(SquareCampaign(baseUrl));
        results["natives"] = new JsonArray(App(baseUrl, "com.frostpeak.snowdrift", "Snowdrift", "native-icon.png", new JsonArray(
            new JsonObject { ["type"] = "menu_native", ["id"] = 21 })));
        results["interstitials"] = new JsonArray(
            App(baseUrl, "com.frostpeak.icefall", "Icefall", "fullscreen-icon.png", new JsonArray(
                Placement(11, LevelEndName, "fullscreen", "", "", Creative(baseUrl, "fullscreen.mp4")),
                Placement(12, LevelEndName, "embed", "", "", Creative(baseUrl, "fullscreen.mp4")))),
            App(baseUrl, "com.frostpeak.avalanche", "Avalanche Dash", "picture-icon.png", new JsonArray(
                Placement(13, LevelEndName, "fullscreen", Creative(baseUrl, "portrait.png"), Creative(baseUrl, "landscape.png"), ""))));
        return Wrap(results);
    }

    /// <summary>
    /// Names just four creatives: two icons and two videos. "natives" stays as an empty array, so
    /// the document has the same top-level keys as the full one.
    /// </summary>
    public static string Cacheable(string baseUrl)
    {
        var results = Results(baseUrl);
        results["square_videos"] = new JsonArray(SquareCampaign(baseUrl));
        results["natives"] = new JsonArray();
        results["interstitials"] = new JsonArray(
            App(baseUrl, "com.frostpeak.icefall", "Icefall", "fullscreen-icon.png", new JsonArray(
                Placement(11, LevelEndName, "fullscreen", "", "", Creative(baseUrl, "fullscreen.mp4")))));
        return Wrap(results);
    }

    /// <summary>
    /// Addresses are joined as plain text. Results appends "/redirect" to the same base, so a base
    /// ending in a slash would give a double slash there.
    /// </summary>
    public static string Creative(string baseUrl, string name) => baseUrl + LocalCampaignServer.CreativesPathPrefix + name;

    private static JsonObject Results(string baseUrl) => new()
    {
        ["link_click"] = baseUrl + LocalCampaignServer.ClickPath,
        ["link_redirect"] = baseUrl + "/redirect",
        ["link_impression"] = baseUrl + LocalCampaignServer.ImpressionPath,
    };

    /// <summary>
    /// Attaches the results object to a new parent, so the same object cannot be wrapped twice.
    /// </summary>
    private static string Wrap(JsonObject results) => new JsonObject { ["success"] = true, ["results"] = results }.ToJsonString();

    /// <summary>
    /// The store id closes both the click and the impression address, so requests can be told apart
    /// by app: Icefall's click path ends in "click/com.frostpeak.icefall".
    /// </summary>
    private static JsonObject App(string baseUrl, string storeId, string title, string icon, JsonArray placements) => new()
    {
        ["title"] = title,
        ["link"] = baseUrl + LocalCampaignServer.AppPathPrefix + "click/" + storeId,
        ["impression_link"] = baseUrl + LocalCampaignServer.AppPathPrefix + "impression/" + storeId,
        ["icon"] = Creative(baseUrl, icon),
        ["storeId"] = storeId,
        ["developer"] = "Frostpeak Games",
        ["version"] = "1.4.2",
        ["rating"] = 4.5,
        ["ratingCount"] = 1280,
        ["description"] = title + ": another climb from the makers of Frostpeak.",
        ["placements"] = placements,
    };

    /// <summary>
    /// Built apart from App because it has extra fields, such as "call_to_action" and
    /// "video_title". The store id is written out three times here, in both links and in "storeId",
    /// and these must stay equal.
    /// </summary>
    private static JsonObject SquareCampaign(string baseUrl) => new()
    {
        ["title"] = "Glacier Run",
        ["link"] = baseUrl + LocalCampaignServer.AppPathPrefix + "click/com.frostpeak.glacierrun",
        ["impression_link"] = baseUrl + LocalCampaignServer.AppPathPrefix + "impression/com.frostpeak.glacierrun",
        ["icon"] = Creative(baseUrl, "square-icon.png"),
        ["call_to_action"] = "Play now",
        ["video_title"] = "Race the glacier",
        ["video_app_name"] = "Glacier Run",
        ["urgent"] = 1,
        ["storeId"] = "com.frostpeak.glacierrun",
        ["developer"] = "Frostpeak Games",
        ["version"] = "2.0.1",
        ["rating"] = 4.25,
        ["ratingCount"] = 312,
        ["description"] = "Slide down the glacier before it cracks.",
        ["placements"] = new JsonArray(Placement(31, SquareName, "square", "", "", Creative(baseUrl, "square.mp4"))),
    };

    /// <summary>
    /// The three media keys are always written, with an empty string for a medium the placement
    /// lacks: 11 has only "url_video" filled, 13 only the two picture addresses. The ids differ
    /// within a document, and a new placement should keep to that.
    /// </summary>
    private static JsonObject Placement(int id, string name, string layout, string portrait, string landscape, string video) => new()
    {
        ["id"] = id,
        ["type"] = name,
        ["layout"] = layout,
        ["media"] = new JsonObject { ["url_portrait"] = portrait, ["url_landscape"] = landscape, ["url_video"] = video },
    };
}
