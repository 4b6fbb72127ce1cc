/*
 * Tests how the game's listener hands out square videos and reacts to ready placements. Two tests
 * drive it alone on a headless engine; the third launches a kit, sets its state and placements by
 * hand and calls SdkReady directly, so no campaign answer is needed.
 */
using Frostpeak.Game.Kelp;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.Game.Tests.Kelp;

public sealed class CrossPromoDelegateTests
{
    [Fact]
    public void Panels_cycle_through_the_ready_square_videos()
    {
        using HeadlessHost host = HeadlessHost.Start();
        var listener = new CrossPromoDelegate(host.Engine);
        // With no list set yet, the listener returns null and does not throw.
        Assert.Null(listener.GetSquareVideoInfo());

        listener.squareVideoInfos = new List<SquareInfos> { new() { title = "first" }, new() { title = "second" } };

        // The listener keeps its position between calls, so the third call on a list of two wraps
        // round to "first".
        Assert.Equal(new[] { "first", "second", "first" }, Enumerable.Range(0, 3).Select(_ => listener.GetSquareVideoInfo()!.title));
    }

    [Fact]
    public void A_ready_placement_of_another_name_only_writes_its_line()
    {
        using HeadlessHost host = HeadlessHost.Start();
        var listener = new CrossPromoDelegate(host.Engine) { squareVideoInfos = new List<SquareInfos>() };
        var other = new KelpPlacement(5, KelpPlacementType.FULLSCREEN, "level_end", new AppInfos(), "https://cdn.example/i.png");

        listener.PlacementReady(other);

        Assert.Empty(listener.squareVideoInfos);
        Assert.Null(listener.squareVideoPlacement);
        // Matching the end of the line leaves out whatever the log puts in front of the message.
        Assert.Contains(host.LogSink.Lines, l => l.EndsWith("++++++++++++++++Placement level_end is ready   --  False", StringComparison.Ordinal));
    }

    [Fact]
    public void A_campaign_set_without_the_level_end_slot_is_no_error()
    {
        using var folder = new TempFolder();
        var store = new Frostpeak.Platform.Store.MemoryStore();
        using KitHarness kit = KitHarness.Launch("https://127.0.0.1:9", folder.Path, store, prepare: k => k.androidAppID = 0);
        kit.Host.Step();
        kit.Kit.state = SDK_STATE.READY;
        var square = new KelpPlacement(31, KelpPlacementType.SQUARE, CrossPromoDelegate.SquarePlacementName, new AppInfos(), null, new SquareInfos());
        kit.Kit.SetLoadedPlacements(new List<KelpPlacement> { square }, fromServer: false);
        // Taken just before SdkReady, so errors logged during the launch do not affect the
        // comparison.
        int errors = kit.Engine.Log.ErrorCount;

        kit.Listener!.SdkReady();

        // The square is found by its name even though the level_end slot is missing.
        Assert.Same(square, kit.Listener.squareVideoPlacement);
        Assert.Null(kit.Listener.levelEndPlacement);
        Assert.Equal(errors, kit.Engine.Log.ErrorCount);
        Assert.Contains(kit.Lines, l => l.Contains("CROSSPROMO no level_end placement", StringComparison.Ordinal));
    }
}
