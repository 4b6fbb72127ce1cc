/*
 * Launches the kit against a local campaign server that fails in one way per case, then compares
 * what was seeded beforehand with what is left. The stored placements and the kept file must be in
 * place before launch, because the checks rest on the kit starting from them. Arrange splits the
 * cases: most names starting with "doc:" swap in an altered document over a working connection,
 * and the rest become a fault on the placements endpoint.
 */
using System.Text.Json.Nodes;
using Frostpeak.CampaignServer;
using Frostpeak.Game.Kelp;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Kelp;

/// <summary>
/// A server that fails in every way leaves the stored copy, the report addresses and the kit folder
/// as they were, logs why, and never calls the game back.
/// </summary>
public sealed class CampaignFaultTests
{
    /// <summary>
    /// Seeded before launch; finding this file alone, with the same bytes, shows that the kit
    /// neither cleared its folder nor added to it.
    /// </summary>
    private const string KeptFile = "kept-icon.png";

    [Theory]
    [InlineData("status:500")]
    [InlineData("status:503")]
    [InlineData("status:404")]
    [InlineData("drop")]
    [InlineData("truncate")]                 // the connection goes half-way through the body
    [InlineData("huge:209715200")]           // 200 MB
    [InlineData("slow:1")]                   // 1 byte a second, past the request timeout
    [InlineData("redirect:2")]
    [InlineData("doc:success-false")]
    [InlineData("doc:success-string")]       // "success":"true" is no acceptance
    [InlineData("doc:truncated-json")]       // a whole answer whose JSON stops short
    [InlineData("doc:wrong-typed-id")]
    [InlineData("doc:unknown-layout")]
    [InlineData("doc:results-null")]
    public void A_failing_placements_answer_changes_nothing(string fault)
    {
        using var folder = new TempFolder();
        using LocalCampaignServer server = LocalCampaignServer.Start();
        // The creatives can be fetched, so a kit that went on after a bad answer could download
        // them and be caught by the folder check.
        TestCreatives.AddAll(server, withVideos: false);
        // Built for another host than the test server's, so old and new report addresses can be
        // told apart. The store holds just the results part, not the whole answer.
        string previous = JsonNode.Parse(Documents.Full("https://old.example"))!["results"]!.ToJsonString();
        var store = new MemoryStore();
        store.SetString(PrefKeys.KelpNatives, previous);
        string kitFolder = Path.Combine(folder.Path, KelpTools.KitFolder);
        Directory.CreateDirectory(kitFolder);
        byte[] kept = TestCreatives.Png();
        File.WriteAllBytes(Path.Combine(kitFolder, KeptFile), kept);
        Arrange(server, fault);

        using KitHarness kit = KitHarness.Launch(server.BaseUrl, folder.Path, store, prepare: k => k.requestTimeout = TimeSpan.FromSeconds(2));
        // A downloader that does not exist yet counts as not done. The two-second request timeout
        // lets the slow case end well within the 15 seconds.
        kit.StepUntil(() => kit.Kit.downloader?.ConfigRoutine?.IsDone == true, maxSeconds: 15);
        // Gives a late ready call or file write a few frames to show up.
        kit.Host.Step(3);

        Assert.Equal(SDK_STATE.LOADING, kit.Kit.state);
        Assert.Equal(previous, store.GetString(PrefKeys.KelpNatives));
        // This address can come from the stored copy alone, so it shows that the tracker still
        // uses it.
        Assert.Equal("https://old.example/track/impression", kit.Kit.tracker!.impressionURL);
        Assert.Equal(new[] { KeptFile }, kit.KitFiles());
        Assert.Equal(kept, File.ReadAllBytes(Path.Combine(kitFolder, KeptFile)));
        Assert.DoesNotContain(kit.Lines, l => l.Contains("CROSSPROMO sdk ready", StringComparison.Ordinal));
        Assert.Contains(kit.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal)
            && (l.Contains("Error ", StringComparison.Ordinal) || l.Contains("Could not load kit's config", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The good document is set first, so a connection fault spoils an answer that would otherwise
    /// be accepted.
    /// </summary>
    private static void Arrange(LocalCampaignServer server, string fault)
    {
        string good = Documents.Full(server.BaseUrl);
        server.SetDocument(good);
        JsonNode document = JsonNode.Parse(good)!;
        switch (fault)
        {
            case "doc:success-false":
                server.SetDocument("{\"success\":false}");
                return;
            case "doc:success-string":
                document["success"] = "true";
                server.SetDocument(document.ToJsonString());
                return;
            case "doc:truncated-json":
                server.SetDocument(good[..(good.Length / 2)]);
                return;
            case "doc:wrong-typed-id":
                // The same kind of value as text instead of a number, with the rest of the
                // document left good.
                document["results"]!["interstitials"]![0]!["placements"]![0]!["id"] = "11";
                server.SetDocument(document.ToJsonString());
                return;
            case "doc:unknown-layout":
                // Just the second placement is spoiled: one bad entry must reject the whole
                // answer, not merely be skipped.
                document["results"]!["interstitials"]![0]!["placements"]![1]!["layout"] = "banner";
                server.SetDocument(document.ToJsonString());
                return;
            case "doc:results-null":
                server.SetDocument("{\"success\":true,\"results\":null}");
                return;
        }

        // A name that no case matched ends up here; if it cannot be parsed, the test stops with
        // the reason instead of running without a fault.
        Assert.True(Fault.TryParse(fault, out Fault parsed, out string problem), problem);
        server.SetFault(Endpoint.Placements, parsed);
    }
}
