/*
 * Starts the kit with a chosen string already stored under PrefKeys.KelpNatives and checks how far
 * that copy carries it: ignored, installed without a ready state, or ready from cache. The store
 * has to be filled before KitHarness.Launch, since the assertions read the state that start-up
 * leaves after a step. The last test also runs a campaign server and holds its answer back, so the
 * cached state can be seen before the served one. One test needs no kit and only checks that a
 * written configuration parses back unchanged.
 */
using System.Text.Json.Nodes;
using Frostpeak.CampaignServer;
using Frostpeak.Game.Kelp;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Kelp;

public sealed class KelpCacheTests
{
    private const string Base = "https://kit.example";

    [Theory]
    [InlineData("")]
    [InlineData("{\"natives\":[],\"interstitials\":[]}")]                 // both present, both empty
    [InlineData("{\"square_videos\":[{\"placements\":[]}],\"natives\":[]}")] // squares alone never count
    [InlineData("{\"natives\":[{\"placements\":[]}]}")]                     // interstitials absent
    [InlineData("{\"natives\":[{\"placements\":[{\"id\":\"x\"}]}],\"interstitials\":[]}")] // a bad stored copy
    [InlineData("{\"natives\":[")]
    [InlineData("not json")]
    public void A_copy_that_does_not_count_starts_without_cache(string stored)
    {
        using var folder = new TempFolder();
        var store = new MemoryStore();
        store.SetString(PrefKeys.KelpNatives, stored);

        using KitHarness kit = KitHarness.Launch("https://127.0.0.1:9", folder.Path, store);
        kit.Host.Step();

        Assert.Equal(SDK_STATE.LOADING, kit.Kit.state);
        Assert.False(kit.Kit.readySent);
        // A refused copy stays in the store exactly as it was; the first step neither clears nor
        // rewrites it.
        Assert.Equal(stored, store.GetString(PrefKeys.KelpNatives));
    }

    [Fact]
    public void An_incomplete_copy_installs_its_placements_but_sends_no_ready()
    {
        using var folder = new TempFolder();
        var store = new MemoryStore();
        // The stored copy is the results object alone, so the wrapper of the server's answer is
        // stripped here.
        store.SetString(PrefKeys.KelpNatives, JsonNode.Parse(Documents.Cacheable(Base))!["results"]!.ToJsonString());

        using KitHarness kit = KitHarness.Launch("https://127.0.0.1:9", folder.Path, store);
        kit.Host.Step();

        // The folder holds no creative files, so the placements are installed but the state stays
        // LOADING. The last test writes the files first and gets READY_CACHE.
        Assert.Equal(SDK_STATE.LOADING, kit.Kit.state);
        Assert.Single(kit.Kit.fullscreenPlacements);
        Assert.Single(kit.Kit.squarePlacements);
        Assert.Equal(Base + "/track/impression", kit.Kit.tracker!.impressionURL);
        Assert.Null(kit.Listener!.squareVideoInfos);
    }

    [Fact]
    public void The_stored_copy_reads_back_into_the_same_configuration()
    {
        MyConfig config = KelpConfigJsonTests.Parse(Documents.Full(Base));

        string written = KelpConfigJson.Write(config);

        Assert.True(KelpConfigJson.TryParseConfig(written, out MyConfig? again, out string problem), problem);
        Assert.Equal(written, KelpConfigJson.Write(again!));
        // The comparison above would still pass if a field were lost in both writes; comparing
        // with the source document catches that.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(Documents.Full(Base))!["results"], JsonNode.Parse(written)));
    }

    [Fact]
    public void With_a_complete_copy_the_later_answer_replaces_addresses_and_copy_but_not_placements()
    {
        using var folder = new TempFolder();
        using LocalCampaignServer server = LocalCampaignServer.Start();
        TestCreatives.AddAll(server, withVideos: false);
        string kitFolder = Path.Combine(folder.Path, KelpTools.KitFolder);
        Directory.CreateDirectory(kitFolder);
        foreach (string name in new[] { "square-icon.png", "fullscreen-icon.png", "square.mp4", "fullscreen.mp4" })
        {
            // The .mp4 names get PNG bytes too, and READY_CACHE is still reached below.
            File.WriteAllBytes(Path.Combine(kitFolder, name), TestCreatives.Png());
        }

        var store = new MemoryStore();
        // The stored copy names another host than the running server, so the address assertions
        // can tell which document is in force.
        store.SetString(PrefKeys.KelpNatives, JsonNode.Parse(Documents.Cacheable("https://old.example"))!["results"]!.ToJsonString());
        server.SetDocument(Documents.Cacheable(server.BaseUrl));
        // Without the hold, the served answer could arrive before READY_CACHE is observed.
        server.SetFault(Endpoint.Placements, new Fault(FaultKind.Hold, 1));

        using KitHarness kit = KitHarness.Launch(server.BaseUrl, folder.Path, store);
        kit.Host.Step();
        Assert.Equal(SDK_STATE.READY_CACHE, kit.Kit.state);
        KelpPlacement cached = kit.Kit.fullscreenPlacements.Single();
        // The seen flag works as a tracer: a placement rebuilt from the later answer would come
        // back unseen.
        cached.SetSeen(true);

        kit.StepUntil(() => kit.Kit.state == SDK_STATE.READY);

        Assert.Same(cached, kit.Kit.fullscreenPlacements.Single());
        Assert.True(cached.AlreadySeen());
        Assert.Equal(server.BaseUrl + "/track/impression", kit.Kit.tracker!.impressionURL);
        Assert.Contains(server.BaseUrl, store.GetString(PrefKeys.KelpNatives), StringComparison.Ordinal);
        // Both READY_CACHE and READY are passed through, yet the ready line is logged once.
        Assert.Single(kit.Lines, l => l.Contains("CROSSPROMO sdk ready", StringComparison.Ordinal));
    }
}
