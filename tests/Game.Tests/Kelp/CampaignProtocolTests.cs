/*
 * Runs the kit from launch to a settled state against a local campaign server and checks both
 * ends: the requests the server recorded, and the files and preferences the kit left behind. Each
 * online test registers creatives and the document before launching, then steps frames until a
 * condition holds. The second-start test launches twice over the same folder and store, which is
 * how the stored copy and the file dates reach the second kit. Kits are disposed before the server
 * and folder they use, because using declarations unwind in reverse order.
 */
using System.Text.Json.Nodes;
using Frostpeak.CampaignServer;
using Frostpeak.Game.Kelp;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Kelp;

/// <summary>Whole starts of the game's kit against the local campaign server.</summary>
public sealed class CampaignProtocolTests
{
    /// <summary>
    /// Compared as a sequence, so the order of the form fields counts as well as their names.
    /// </summary>
    private static readonly string[] s_commonFields = { "udid", "appId", "device", "lang", "country" };

    [FfmpegFact]
    public void First_start_sends_the_device_fields_in_order_stores_the_answer_and_fetches_what_the_game_creates()
    {
        using var folder = new TempFolder();
        using LocalCampaignServer server = LocalCampaignServer.Start();
        TestCreatives.AddAll(server);
        server.SetDocument(Documents.Full(server.BaseUrl));
        var store = new MemoryStore();

        using KitHarness kit = KitHarness.Launch(server.BaseUrl, folder.Path, store, locale: "fr_FR.UTF-8");
        // READY alone would be too early: the checks below also need the creative jobs finished
        // and the one square handed to the listener.
        kit.StepUntil(() => kit.Kit.state == SDK_STATE.READY && kit.AllCreativeJobsDone() && kit.Listener!.squareVideoInfos?.Count == 1);

        RecordedRequest post = Assert.Single(server.Requests, r => r.Path == LocalCampaignServer.PlacementsPath);
        Assert.Equal("POST", post.Method);
        Assert.Equal(s_commonFields, post.Form.Select(f => f.Key));
        // The udid is "tq" plus 32 letters or digits, 34 characters in all, and must be the same
        // value the kit saved in the store.
        Assert.Matches("^tq[A-Za-z0-9]{32}$", post.Form[0].Value);
        Assert.Equal(store.GetString(PrefKeys.Udid), post.Form[0].Value);
        Assert.Equal(("1", "fr", string.Empty), (post.Form[1].Value, post.Form[3].Value, post.Form[4].Value));
        // A Content-Length without Transfer-Encoding means the form went out with a known length,
        // not in chunks.
        Assert.NotNull(post.Header("Content-Length"));
        Assert.Null(post.Header("Transfer-Encoding"));

        // Downloads may arrive in any order, so the names are sorted before comparing. Duplicates
        // are kept, so a creative fetched twice would fail the test.
        var creatives = server.Requests.Where(r => r.Path.StartsWith(LocalCampaignServer.CreativesPathPrefix, StringComparison.Ordinal)).ToList();
        Assert.Equal(
            new[] { "fullscreen-icon.png", "fullscreen.mp4", "landscape.png", "picture-icon.png", "portrait.png", "square-icon.png", "square.mp4" },
            creatives.Select(r => r.Path[LocalCampaignServer.CreativesPathPrefix.Length..]).Order(StringComparer.Ordinal));
        // With no stored date on a first start, the conditional header carries the minimum date.
        Assert.All(creatives, r => Assert.Equal(KelpImageDownloader.MinimumDateText, r.Header("If-Modified-Since")));

        // Only the "results" node is stored. Comparing parsed trees keeps differences in
        // whitespace from failing the test.
        JsonNode served = JsonNode.Parse(Documents.Full(server.BaseUrl))!["results"]!;
        Assert.True(JsonNode.DeepEquals(served, JsonNode.Parse(store.GetString(PrefKeys.KelpNatives))));

        // icons and videos as files, images in memory only; nothing anywhere else
        Assert.Equal(new[] { "fullscreen-icon.png", "fullscreen.mp4", "picture-icon.png", "square-icon.png", "square.mp4" }, kit.KitFiles());
        Assert.All(kit.DataFiles(), f => Assert.StartsWith(KelpTools.KitFolder + Path.DirectorySeparatorChar, f));
        Assert.Equal(TestCreatives.Video, File.ReadAllBytes(Path.Combine(kit.KitFolder, "square.mp4")));
        // The date is kept under the prefix plus the file's full path, in the HTTP date form, so a
        // later start can send it back unchanged.
        Assert.Equal(
            TestCreatives.LastModified.ToString("r"),
            store.GetString(PrefKeys.DatePrefix + Path.Combine(kit.KitFolder, "square.mp4")));

        // the square became ready and was handed out, but counts no impression until it is on screen
        Assert.Equal(1, kit.Host.LogSink.Lines.Count(l => l.Contains("CROSSPROMO sdk ready", StringComparison.Ordinal)));
        Assert.True(kit.Listener!.levelEndPlacement!.IsReady());
        // These extra frames give a premature impression the chance to show up before its absence
        // is checked.
        kit.Host.Step(30);
        Assert.DoesNotContain(server.Requests, r => r.Path == LocalCampaignServer.ImpressionPath);
        kit.Kit.HandleVideoDisplayed(kit.Listener.squareVideoInfos![0]);
        kit.StepUntil(() => server.Requests.Any(r => r.Path == LocalCampaignServer.ImpressionPath));
        RecordedRequest impression = server.Requests.Single(r => r.Path == LocalCampaignServer.ImpressionPath);
        Assert.Equal(s_commonFields.Append("placementIds[0]"), impression.Form.Select(f => f.Key));
        // Index 5 is the appended placementIds[0]; the five common fields take 0 to 4.
        Assert.Equal("31", impression.Form[5].Value);
    }

    [FfmpegFact]
    public void Second_start_runs_from_the_stored_copy_before_the_answer_and_rewrites_no_file()
    {
        using var folder = new TempFolder();
        using LocalCampaignServer server = LocalCampaignServer.Start();
        TestCreatives.AddAll(server);
        server.SetDocument(Documents.Cacheable(server.BaseUrl));
        var store = new MemoryStore();
        // The block disposes the first kit before the second is launched over the same folder and
        // store.
        using (KitHarness first = KitHarness.Launch(server.BaseUrl, folder.Path, store))
        {
            first.StepUntil(() => first.Kit.state == SDK_STATE.READY && first.AllCreativeJobsDone());
        }

        string kitFolder = Path.Combine(folder.Path, KelpTools.KitFolder);
        // Maps each path to its write time. Equality with a second map at the end proves that no
        // file was added, removed or rewritten.
        Dictionary<string, DateTime> written = Directory.GetFiles(kitFolder).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.Equal(4, written.Count);
        string storedCopy = store.GetString(PrefKeys.KelpNatives);
        // Cleared so that the counts and headers below concern the second start alone.
        server.ClearRequests();
        // Holding back the placements answer means that whatever is ready before it must come from
        // the stored copy.
        server.SetFault(Endpoint.Placements, new Fault(FaultKind.Hold, 10));

        using KitHarness second = KitHarness.Launch(server.BaseUrl, folder.Path, store);
        second.Host.Step();
        Assert.Equal(SDK_STATE.READY_CACHE, second.Kit.state);
        Assert.Contains(second.Lines, l => l.Contains("CROSSPROMO sdk ready", StringComparison.Ordinal));
        // The four files are already on disk, yet each is asked for again, as a conditional
        // request.
        second.StepUntil(() => second.AllCreativeJobsDone() && server.Requests.Count(r => r.Path.StartsWith(LocalCampaignServer.CreativesPathPrefix, StringComparison.Ordinal)) == 4);
        Assert.Equal(SDK_STATE.READY_CACHE, second.Kit.state);
        Assert.True(second.Listener!.levelEndPlacement!.IsReady());
        Assert.Single(second.Listener.squareVideoInfos!);

        // The longer limit leaves room for the held answer.
        second.StepUntil(() => second.Kit.state == SDK_STATE.READY, maxSeconds: 20);
        // Going from READY_CACHE to READY must not announce the kit a second time.
        Assert.Single(second.Lines, l => l.Contains("CROSSPROMO sdk ready", StringComparison.Ordinal));
        Assert.Equal(storedCopy, store.GetString(PrefKeys.KelpNatives));
        Assert.Equal(written, Directory.GetFiles(kitFolder).ToDictionary(f => f, File.GetLastWriteTimeUtc));
        Assert.All(
            server.Requests.Where(r => r.Path.StartsWith(LocalCampaignServer.CreativesPathPrefix, StringComparison.Ordinal)),
            r => Assert.Equal(TestCreatives.LastModified.ToString("r"), r.Header("If-Modified-Since")));
    }

    [Fact]
    public void Without_a_campaign_server_the_kit_stays_off_and_asks_nobody()
    {
        using var folder = new TempFolder();
        using KitHarness kit = KitHarness.Launch(null, folder.Path, new MemoryStore());
        kit.Host.Step(5);

        Assert.Equal(SDK_STATE.NONE, kit.Kit.state);
        Assert.Contains(kit.Lines, l => l.Contains("no campaign server set", StringComparison.Ordinal));
        // The kit folder is not even created when the server address is null.
        Assert.False(Directory.Exists(kit.KitFolder));
    }
}
