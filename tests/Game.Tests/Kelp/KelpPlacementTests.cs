/*
 * Checks how a placement gathers its creatives and turns them into cards for display. The
 * addresses given to the constructor and SetMedia decide which local files are needed, and
 * SetIcon, SetVideo, SetPortrait and SetLandscape then report those files one by one. Once the
 * last needed file is in, IsReady turns true and the waiting callbacks run. The later tests cover
 * the square record, the reading of type names, and the cards built from an icon file on disk.
 * Those last tests need a headless host, because the tools that name and load the file belong to
 * its engine.
 */
using Frostpeak.Game.Kelp;

namespace Frostpeak.Game.Tests.Kelp;

public sealed class KelpPlacementTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Icon_and_video_make_ready_in_either_order_and_call_each_waiter_once(bool iconFirst)
    {
        KelpPlacement placement = Placement();
        // With a video address set, this placement needs two files, the icon from its constructor
        // address and the video.
        placement.SetMedia("https://cdn.example/v.mp4");
        var calls = new List<string>();
        placement.SetResourceReadyCallback(_ => calls.Add("a"));
        placement.SetResourceReadyCallback(_ => calls.Add("b"));

        if (iconFirst)
        {
            placement.SetIcon("/k/i.png");
        }
        else
        {
            placement.SetVideo("/k/v.mp4");
        }

        // One file of the two is not enough, whichever came first, and no waiter may have been
        // called yet.
        Assert.False(placement.IsReady());
        Assert.Empty(calls);

        if (iconFirst)
        {
            placement.SetVideo("/k/v.mp4");
        }
        else
        {
            placement.SetIcon("/k/i.png");
        }

        // Repeats a file on a placement that is already ready. If this ran the waiters again, the
        // list below would be a, b, a, b. The expected order also fixes that waiters run in the
        // order they were attached.
        placement.SetIcon("/k/i.png");
        Assert.True(placement.IsReady());
        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void A_waiter_attached_to_a_ready_placement_runs_at_once_and_is_not_kept()
    {
        // SetMedia is not called here, so the icon alone makes the placement ready.
        KelpPlacement placement = Placement();
        placement.SetIcon("/k/i.png");
        int calls = 0;

        placement.SetResourceReadyCallback(_ => calls++);

        Assert.Equal(1, calls);
        // A waiter that was called at once must not stay in the list, or a later resource could
        // call it a second time.
        Assert.Empty(placement.readyCallback);
    }

    [Fact]
    public void Both_images_are_needed_when_both_addresses_are_present()
    {
        KelpPlacement placement = Placement();
        placement.SetMedia("https://cdn.example/p.png", "https://cdn.example/l.png");
        placement.SetIcon("/k/i.png");
        placement.SetPortrait("p.png");
        // Icon and portrait are in, but the landscape address still has no file, so two out of
        // three is not ready.
        Assert.False(placement.IsReady());

        placement.SetLandscape("l.png");
        Assert.True(placement.IsReady());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void Only_urgent_one_shows_the_exclamation(int urgent, bool exclamation)
    {
        // The flag compares with exactly 1: urgent 2 gives no exclamation, just as 0 does.
        var square = new Square { urgent = urgent, video_title = "t", video_app_name = "n", call_to_action = "Play", storeId = "com.a" };
        var record = new InterstitialPlacement { id = 4, type = "homescreen_square", media = new InterstitialMedia { url_video = "https://cdn.example/s.mp4" } };

        KelpPlacement placement = KelpPlacement.From(square, record, null);
        placement.SetMedia(record.media.url_video);

        Assert.Equal(exclamation, placement.squareInfos!.exclamation);
        Assert.Equal(("t", "n", "Play"), (placement.squareInfos.title, placement.squareInfos.app_name, placement.squareInfos.button));
        Assert.Equal("https://cdn.example/s.mp4", placement.squareInfos.video_url);
        // The stored record keeps the remote address, while the returned one has no video because
        // SetVideo has not supplied a local file yet.
        Assert.Null(placement.GetSquareInfos()!.video_url);
    }

    [Theory]
    [InlineData("fullscreen", true, KelpPlacementType.FULLSCREEN)]
    [InlineData("App_Page", true, KelpPlacementType.APP_PAGE)]
    [InlineData("EMBED", true, KelpPlacementType.EMBED)]
    [InlineData("square", true, KelpPlacementType.SQUARE)]
    [InlineData("interstitial", false, KelpPlacementType.FULLSCREEN)]
    [InlineData("3", false, KelpPlacementType.FULLSCREEN)]
    [InlineData("", false, KelpPlacementType.FULLSCREEN)]
    [InlineData(null, false, KelpPlacementType.FULLSCREEN)]
    public void Types_read_from_text_in_any_case_and_nothing_else(string? text, bool ok, KelpPlacementType expected)
    {
        // A refused text also yields FULLSCREEN, the same value as a real match, so the returned
        // bool is what tells them apart. The text "3" is refused although Enum.TryParse would take
        // a number.
        Assert.Equal(ok, KelpPlacementTypes.TryParse(text, out KelpPlacementType type));
        Assert.Equal(expected, type);
    }

    [Fact]
    public void App_cards_with_the_icon_loaded_are_copies_holding_the_whole_picture()
    {
        // Declared before the host so that it is disposed after it, when the host no longer uses
        // the directory.
        using var folder = new TempFolder();
        using Frostpeak.Platform.Hosting.HeadlessHost host = Frostpeak.Platform.Hosting.HeadlessHost.Start(dataDirectory: folder.Path);
        KelpTools tools = KelpTools.Of(host.Engine);
        var placement = new KelpPlacement(3, KelpPlacementType.NATIVE, "menu", new AppInfos { title = "Icefall", storeId = "com.a" }, "https://cdn.example/icon.png", tools: tools);
        // The path comes from the same tools instance the placement holds, which puts the picture
        // in the kit folder of this host.
        string path = tools.FilenameFromURL(placement.iconURL)!;
        File.WriteAllBytes(path, TestCreatives.Png(24, 12));
        placement.SetIcon(path);

        AppInfos card = placement.GetAppInfos(true);

        Assert.NotSame(placement.appInfos, card);
        // The loaded icon goes on the copy, so the placement's own infos stay without one.
        Assert.Null(placement.appInfos.icon);
        Assert.Equal("Icefall", card.title);
        Assert.Equal((24f, 12f), (card.icon!.Rect.Width, card.icon.Rect.Height));
        Assert.Equal(System.Numerics.Vector2.Zero, card.icon.Pivot);
        // Without the icon the placement's own object is returned, so a change made by the caller
        // reaches the placement.
        Assert.Same(placement.appInfos, placement.GetAppInfos(false));
    }

    [Fact]
    public void A_broken_icon_file_gives_a_card_without_an_icon()
    {
        using var folder = new TempFolder();
        using Frostpeak.Platform.Hosting.HeadlessHost host = Frostpeak.Platform.Hosting.HeadlessHost.Start(dataDirectory: folder.Path);
        KelpTools tools = KelpTools.Of(host.Engine);
        var placement = new KelpPlacement(3, KelpPlacementType.NATIVE, "menu", new AppInfos(), "https://cdn.example/icon.png", tools: tools);
        string path = tools.FilenameFromURL(placement.iconURL)!;
        File.WriteAllText(path, "not a picture");
        placement.SetIcon(path);

        // A file that cannot be decoded gives a null icon and a log line instead of an exception.
        Assert.Null(placement.GetAppInfos(true).icon);
        Assert.Contains(host.LogSink.Lines, l => l.Contains("not a PNG or JPEG image", StringComparison.Ordinal));
    }

    private static KelpPlacement Placement() =>
        new(7, KelpPlacementType.FULLSCREEN, "level_end", new AppInfos { storeId = "com.a" }, "https://cdn.example/i.png");
}
