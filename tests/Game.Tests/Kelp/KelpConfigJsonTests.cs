/*
 * Checks KelpConfigJson in both directions, and the next step, where KelpDownloader.ParseConfig
 * turns a parsed configuration into placements. Most cases start from a sample in Documents; the
 * rejection test changes one node of it at a time, so each failure has a single cause. The last
 * two tests use the reflection-based JsonSerializer with s_reflectionOptions as the reference,
 * which means written text and error messages must match it exactly.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Frostpeak.CampaignServer;
using Frostpeak.Game.Kelp;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.Game.Tests.Kelp;

public sealed class KelpConfigJsonTests
{
    private const string Base = "https://kit.example";

    /// <summary>
    /// Reads through TryParseBody, so the text must be the whole answer including its results
    /// wrapper, unlike the stored copy that TryParseConfig takes. A refused document fails the
    /// calling test with the parser's own reason as the message.
    /// </summary>
    public static MyConfig Parse(string body)
    {
        Assert.True(KelpConfigJson.TryParseBody(body, out ConfigBody? parsed, out string problem), problem);
        return parsed!.results!;
    }

    [Fact]
    public void Placements_come_out_by_kind_in_document_order_with_their_media()
    {
        using HeadlessHost host = HeadlessHost.Start();
        var root = new GameObject(host.Engine, "Kit");
        root.AddComponent<KelpManager>();
        KelpDownloader downloader = root.AddComponent<KelpDownloader>();
        JsonNode document = JsonNode.Parse(Documents.Full(Base))!;
        // The layout is put in mixed case here, and placement 11 must still come out as FULLSCREEN
        // below.
        document["results"]!["interstitials"]![0]!["placements"]![0]!["layout"] = "FullScreen";

        List<KelpPlacement> placements = downloader.ParseConfig(Parse(document.ToJsonString()), fromCache: false);

        // The order is interstitials, natives, squares, with document order inside a kind. The
        // index lookups below depend on it.
        Assert.Equal(new[] { (11, KelpPlacementType.FULLSCREEN), (13, KelpPlacementType.FULLSCREEN), (21, KelpPlacementType.NATIVE), (31, KelpPlacementType.SQUARE) },
            placements.Select(p => (p.ID, p.type)));
        KelpPlacement video = placements[0];
        Assert.True(video.HasVideo());
        Assert.False(video.HasPortraitImage() || video.HasLandscapeImage());
        KelpPlacement pictures = placements[1];
        Assert.False(pictures.HasVideo());
        Assert.True(pictures.HasPortraitImage() && pictures.HasLandscapeImage());
        Assert.Equal(("Icefall", "com.frostpeak.icefall", 4.5f, 1280), (video.appInfos.title, video.appInfos.storeId, video.appInfos.rating, video.appInfos.ratingCount));
        Assert.Equal(Base + "/creatives/square.mp4", placements[3].squareInfos!.video_url);
        Assert.Contains("[info] Found 2 interstitial placements", host.LogSink.Lines);
        Assert.Contains("[info] Found 1 native placements", host.LogSink.Lines);
    }

    /// <summary>
    /// Each row is a slash-separated path below results and the JSON to put there. The rating rows
    /// hinge on float range, which ends near 3.4e38: 1e39 and -4e38 are valid JSON numbers that do
    /// not fit, and 1e400 exceeds even a double.
    /// </summary>
    [Theory]
    [InlineData("interstitials/0/placements/0/id", "\"11\"")]
    [InlineData("interstitials/0/rating", "\"4.5\"")]
    [InlineData("interstitials/0/placements/0/layout", "\"banner\"")]
    [InlineData("interstitials/0/placements/0/layout", "3")]
    [InlineData("square_videos/0/urgent", "true")]
    [InlineData("natives", "{}")]
    [InlineData("interstitials/0", "null")]
    [InlineData("link_click", "12")]
    [InlineData("interstitials/1/rating", "1e400")]
    [InlineData("natives/0/rating", "-4e38")]
    [InlineData("square_videos/0/rating", "1e39")]
    public void A_wrong_type_unknown_layout_or_rating_out_of_range_fails_the_whole_document(string path, string json)
    {
        JsonNode document = JsonNode.Parse(Documents.Full(Base))!;
        JsonNode parent = document["results"]!;
        string[] steps = path.Split('/');
        // Stops one step early because a node is replaced through its container. For
        // interstitials/0/rating it follows interstitials and then index 0, leaving rating to be
        // assigned below.
        foreach (string step in steps[..^1])
        {
            parent = int.TryParse(step, out int index) ? parent[index]! : parent[step]!;
        }

        // The text null parses to a null reference, which the array then writes out as a JSON null
        // entry.
        JsonNode? value = JsonNode.Parse(json);
        if (int.TryParse(steps[^1], out int last))
        {
            parent.AsArray()[last] = value;
        }
        else
        {
            parent[steps[^1]] = value;
        }

        Assert.False(KelpConfigJson.TryParseBody(document.ToJsonString(), out ConfigBody? body, out string problem));
        // One bad value leaves no body at all, not a partly filled one.
        Assert.Null(body);
        Assert.NotEmpty(problem);
    }

    /// <summary>The options the documents were read and written with before the source-generated context.</summary>
    private static readonly JsonSerializerOptions s_reflectionOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 16,
    };

    [Theory]
    [InlineData("full")]
    [InlineData("cacheable")]
    [InlineData("odd texts")]
    public void The_stored_copy_is_the_text_the_reflection_writer_made(string which)
    {
        // The odd texts put together what two writers are most likely to render differently:
        // quotes, backslashes, markup characters, a control character, a line separator, a
        // surrogate pair, an empty list beside a null one, and the largest float.
        MyConfig config = which == "odd texts"
            ? new MyConfig
            {
                link_click = "a\"b\\c<d>&e'f\u00e9\u2028\u0001\ud83c\udfd4",
                square_videos = new() { new Square { rating = 0.1f, ratingCount = -5, placements = new() { new InterstitialPlacement() } } },
                natives = new(),
                interstitials = new() { new Interstitial { rating = float.MaxValue, placements = null } },
            }
            : Parse(Documents.Named(which, Base));

        // Compares strings, not parsed nodes, so property order, escaping and number formatting
        // all have to agree.
        Assert.Equal(JsonSerializer.Serialize(config, s_reflectionOptions), KelpConfigJson.Write(config));
    }

    /// <summary>
    /// The rows cover wrong value types, a trailing comma, a comment, nesting beyond the MaxDepth
    /// of 16, text cut short and an array at the root.
    /// </summary>
    [Theory]
    [InlineData("{\"success\":true,\"results\":{\"link_click\":12}}")]
    [InlineData("{\"success\":\"true\"}")]
    [InlineData("{\"success\":true,}")]
    [InlineData("/* a */ {\"success\":false}")]
    [InlineData("{\"success\":false,\"extra\":[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]}")]
    [InlineData("{\"success\":tru")]
    [InlineData("[]")]
    public void A_bad_document_is_refused_with_the_reflection_reader_s_words(string text)
    {
        string expected;
        try
        {
            // The expected words come from the serializer at run time, so the test holds no copy
            // of the runtime's message texts.
            JsonSerializer.Deserialize<ConfigBody>(text, s_reflectionOptions);
            // If the reference reader accepts a row, this marker makes the row fail, since no
            // refusal message equals it.
            expected = "(read)";
        }
        catch (JsonException e)
        {
            expected = "not a valid document: " + e.Message;
        }

        Assert.False(KelpConfigJson.TryParseBody(text, out _, out string problem));
        Assert.Equal(expected, problem);
    }
}
