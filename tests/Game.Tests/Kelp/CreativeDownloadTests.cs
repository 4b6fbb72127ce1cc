/*
 * Checks how creatives are fetched, retried, refused and kept. Most tests launch a whole kit and
 * step it until the recorded requests show that the wanted attempts were made, then look at the
 * files, stored dates, log lines and IsReady. LocalCampaignServer is used where real transfers and
 * faults matter, GatedHandler where the test must choose the answer per address or watch each
 * request arrive. Two theories call the retry and address rules directly, without a kit.
 */
using System.Net;
using System.Text.Json.Nodes;
using Frostpeak.CampaignServer;
using Frostpeak.Game.Kelp;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Kelp;

public sealed class CreativeDownloadTests
{
    /// <summary>
    /// The wait is two seconds per failed attempt, capped at 60: attempt 3 waits 6 seconds, attempt
    /// 30 just reaches the cap, and attempt 1000 still waits 60 instead of 2000.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 6f)]
    [InlineData(30, 60f)]
    [InlineData(1000, 60f)]
    public void Retry_waits_grow_by_two_seconds_up_to_a_minute(int attempts, float seconds)
    {
        Assert.Equal(seconds, KelpImageDownloader.RetryWaitSeconds(attempts));
    }

    [Fact]
    public void Hostile_creative_names_fetch_nothing_write_nothing_and_stay_not_ready()
    {
        // Covers parent folders in plain and percent-encoded form, encoded slashes, backslashes,
        // an encoded NUL, a name of 300 characters (296 plus ".png"), a leading dot and an encoded
        // colon.
        string[] hostile =
        {
            "..", "%2e%2e", "a%2F..%2Fx.png", "..\\..\\x.png", "x%00.png", new string('a', 296) + ".png", ".hidden.png", "c%3A.png",
        };
        using var folder = new TempFolder();
        using LocalCampaignServer server = LocalCampaignServer.Start();
        TestCreatives.AddAll(server, withVideos: false);
        JsonNode document = JsonNode.Parse(Documents.Cacheable(server.BaseUrl))!;
        var squares = new JsonArray();
        // Makes one square per name. The template is cloned because a JsonNode can have only one
        // parent, and each clone gets its own id, 100 to 107 for the eight names. Icon and video
        // both point at the hostile name.
        for (int i = 0; i < hostile.Length; i++)
        {
            JsonNode square = document["results"]!["square_videos"]![0]!.DeepClone();
            square["icon"] = server.BaseUrl + "/creatives/" + hostile[i];
            square["placements"]![0]!["id"] = 100 + i;
            square["placements"]![0]!["media"]!["url_video"] = server.BaseUrl + "/creatives/" + hostile[i];
            squares.Add(square);
        }

        document["results"]!["square_videos"] = squares;
        // Without interstitials the document asks for no ordinary creative, so the test can demand
        // that no creative request is made at all.
        document["results"]!["interstitials"] = new JsonArray();
        server.SetDocument(document.ToJsonString());
        var store = new MemoryStore();

        using KitHarness kit = KitHarness.Launch(server.BaseUrl, folder.Path, store);
        kit.StepUntil(() => kit.Kit.state == SDK_STATE.READY && kit.AllCreativeJobsDone());
        // Ten more frames let a late request or file show up before the checks.
        kit.Host.Step(10);

        // A refused address does not remove its placement; it is loaded and stays not ready.
        Assert.Equal(hostile.Length, kit.Kit.squarePlacements.Count);
        Assert.All(kit.Kit.squarePlacements, p => Assert.False(p.IsReady()));
        Assert.DoesNotContain(server.Requests, r => r.Path.StartsWith(LocalCampaignServer.CreativesPathPrefix, StringComparison.Ordinal));
        Assert.Empty(kit.DataFiles());
        Assert.DoesNotContain(store.All(), e => e.Key.StartsWith(PrefKeys.DatePrefix, StringComparison.Ordinal));
        // Icon and video of a square share one address, and one refusal line per square is
        // expected: eight lines, not sixteen.
        Assert.Equal(hostile.Length, kit.Lines.Count(l => l.Contains("refused the creative address", StringComparison.Ordinal)));
        Assert.Empty(kit.Listener!.squareVideoInfos!);
    }

    [Fact]
    public void An_icon_that_is_not_an_image_is_not_kept_and_is_tried_again()
    {
        using var folder = new TempFolder();
        using LocalCampaignServer server = LocalCampaignServer.Start();
        TestCreatives.AddAll(server, withVideos: false);
        // The name and the content type both claim a PNG, so only a look at the bytes can reject
        // this body.
        server.AddCreative("fullscreen-icon.png", "<html>not an image</html>"u8.ToArray(), TestCreatives.LastModified, "image/png");
        server.AddCreative("fullscreen.mp4", new byte[] { 0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p' }, TestCreatives.LastModified, "video/mp4");
        server.SetDocument(Documents.Cacheable(server.BaseUrl));
        var store = new MemoryStore();

        using KitHarness kit = KitHarness.Launch(server.BaseUrl, folder.Path, store);
        // A second request for the icon proves that the rejected body counted as a failed attempt
        // and was retried.
        kit.StepUntil(() => server.Requests.Count(r => r.Path.EndsWith("fullscreen-icon.png", StringComparison.Ordinal)) >= 2, maxSeconds: 15);

        Assert.DoesNotContain("fullscreen-icon.png", kit.KitFiles());
        Assert.False(kit.Listener!.levelEndPlacement!.IsReady());
        // A date without its file would make later requests conditional on something the kit does
        // not hold.
        Assert.False(store.HasKey(PrefKeys.DatePrefix + Path.Combine(kit.KitFolder, "fullscreen-icon.png")));
        Assert.Contains(kit.Lines, l => l.Contains("not a PNG or JPEG image", StringComparison.Ordinal));
    }

    [Fact]
    public void Failed_attempts_wait_two_four_then_six_seconds_of_game_time()
    {
        using var folder = new TempFolder();
        var iconStarts = new List<double>();
        // Declared before the launch because the Arrived callback captures it to read the game
        // time.
        KitHarness? kit = null;
        var handler = new GatedHandler();
        string document = Documents.Cacheable("https://kit.example");
        handler.Arrived = request =>
        {
            if (request.RequestUri!.AbsolutePath.EndsWith("fullscreen-icon.png", StringComparison.Ordinal))
            {
                // Arrived runs on the transport's thread while the test loop reads the list, so
                // both sides take this lock.
                lock (iconStarts)
                {
                    iconStarts.Add(kit!.Engine.Time.Time);
                }
            }
        };
        // The document is served normally and every creative gets a 500, so the icon keeps failing
        // and its waits keep growing.
        handler.Answer = request => request.RequestUri!.AbsolutePath == LocalCampaignServer.PlacementsPath
            ? GatedHandler.Text(HttpStatusCode.OK, document)
            : GatedHandler.Text(HttpStatusCode.InternalServerError, "{}");

        kit = KitHarness.Launch("https://kit.example", folder.Path, new MemoryStore(), handler: handler);
        using (kit)
        {
            // game time stands still while a transfer is out, so every start is read at the frame
            // that made it and every failure is seen on the next frame
            DateTime deadline = DateTime.UtcNow.AddSeconds(60);
            while (true)
            {
                lock (iconStarts)
                {
                    // Four starts are needed to measure three waits.
                    if (iconStarts.Count >= 4)
                    {
                        break;
                    }
                }

                Assert.True(DateTime.UtcNow < deadline, "four attempts did not come in time");
                kit.Host.Step();
                // a frame must not run while a transfer is out, however slow a loaded machine is
                Assert.True(SpinWait.SpinUntil(() => kit.Kit.imageDownloader?.TransfersSettled != false, TimeSpan.FromSeconds(30)), "a transfer never settled");
            }

            // Pairs each start with the next one: starts at t, t+2, t+6 and t+12 give waits of 2,
            // 4 and 6.
            double[] waits = iconStarts.Zip(iconStarts.Skip(1), (a, b) => b - a).Take(3).ToArray();
            Assert.Equal(new[] { 2.0, 4.0, 6.0 }, waits.Select(w => Math.Round(w, 0)));
            // Rounding alone would accept almost half a second either way. This check allows no
            // early start and at most 0.05 seconds of delay, since a retry can only begin on a
            // frame.
            Assert.All(waits.Zip(new[] { 2.0, 4.0, 6.0 }), p => Assert.InRange(p.First - p.Second, 0, 0.05));
            Assert.False(kit.Listener!.levelEndPlacement!.IsReady());
        }
    }

    /// <summary>
    /// Covers an error status, a broken connection, one redirect more than is followed, and a body
    /// of 70,000,000 bytes against a limit of 67,108,864.
    /// </summary>
    [Theory]
    [InlineData("status:500")]
    [InlineData("drop")]
    [InlineData("redirect:2")]
    [InlineData("huge:70000000")] // over the 64 MB a video may have
    public void A_failing_video_leaves_no_file_and_no_date(string fault)
    {
        using var folder = new TempFolder();
        using LocalCampaignServer server = LocalCampaignServer.Start();
        TestCreatives.AddAll(server, withVideos: false);
        server.SetDocument(Documents.Cacheable(server.BaseUrl));
        Assert.True(Fault.TryParse(fault, out Fault parsed, out _));
        // The fault covers the whole creatives endpoint, so the icons fail too and the kit folder
        // must end up with no files at all.
        server.SetFault(Endpoint.Creatives, parsed);
        var store = new MemoryStore();

        using KitHarness kit = KitHarness.Launch(server.BaseUrl, folder.Path, store);
        // Waits until the video request has reached the server and at least four jobs exist.
        // Checking earlier would pass merely because nothing had been tried.
        kit.StepUntil(() => server.Requests.Count(r => r.Path.EndsWith("fullscreen.mp4", StringComparison.Ordinal)) >= 1 && kit.Kit.imageDownloader!.Jobs.Count >= 4);
        // The server records a request before the kit has dealt with its outcome, so a little more
        // time is stepped.
        kit.StepFor(0.5);

        Assert.Equal(Array.Empty<string>(), kit.KitFiles());
        Assert.DoesNotContain(store.All(), e => e.Key.StartsWith(PrefKeys.DatePrefix, StringComparison.Ordinal));
        Assert.False(kit.Listener!.levelEndPlacement!.IsReady());
    }

    [Fact]
    public void One_redirect_is_followed()
    {
        using var folder = new TempFolder();
        using LocalCampaignServer server = LocalCampaignServer.Start();
        TestCreatives.AddAll(server, withVideos: false);
        // Three arbitrary bytes are enough: the placement becomes ready with them, and the file
        // must hold exactly these bytes after the redirect.
        server.AddCreative("fullscreen.mp4", new byte[] { 1, 2, 3 }, TestCreatives.LastModified, "video/mp4");
        server.SetDocument(Documents.Cacheable(server.BaseUrl));
        // One hop is the most that succeeds; the "redirect:2" case above shows that two fail.
        server.SetFault(Endpoint.Creatives, new Fault(FaultKind.Redirect, 1));

        using KitHarness kit = KitHarness.Launch(server.BaseUrl, folder.Path, new MemoryStore());
        kit.StepUntil(() => kit.Listener?.levelEndPlacement?.IsReady() == true);

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(kit.KitFolder, "fullscreen.mp4")));
    }

    [Fact]
    public void A_not_modified_answer_for_a_creative_we_do_not_hold_is_not_taken_as_ready()
    {
        using var folder = new TempFolder();
        var handler = new GatedHandler();
        string document = Documents.Cacheable("https://kit.example");
        // Each creative gets a 304 although folder and store start empty, so the answer cannot
        // refer to a file the kit has.
        handler.Answer = request => request.RequestUri!.AbsolutePath == LocalCampaignServer.PlacementsPath
            ? GatedHandler.Text(HttpStatusCode.OK, document)
            : new HttpResponseMessage(HttpStatusCode.NotModified);

        using KitHarness kit = KitHarness.Launch("https://kit.example", folder.Path, new MemoryStore(), handler: handler);
        // The second icon request shows that the 304 was treated as a failure to retry, not as a
        // finished job.
        kit.StepUntil(() => handler.Requests.Count(r => r.Url.EndsWith("fullscreen-icon.png", StringComparison.Ordinal)) >= 2);

        Assert.False(kit.Listener!.levelEndPlacement!.IsReady());
        Assert.Empty(kit.Listener.squareVideoInfos!);
        Assert.Contains(kit.Lines, l => l.Contains("answered 304 for a creative we do not hold", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both cases start from an allowed address and are sent to a forbidden one, so the rule must
    /// be applied to the redirect target as well as to the first address.
    /// </summary>
    [Theory]
    [InlineData("https://kit.example", "http://kit.example")]        // https down to http
    [InlineData("http://127.0.0.1:9", "http://cdn.example")]         // this machine out to plain http elsewhere
    public void A_redirect_to_plain_http_elsewhere_keeps_nothing(string server, string target)
    {
        using var folder = new TempFolder();
        string document = Documents.Cacheable(server);
        var handler = new GatedHandler();
        byte[] icon = TestCreatives.Png();
        handler.Answer = request =>
        {
            string url = request.RequestUri!.AbsoluteUri;
            // Tested before the host check, because the placements address also begins with the
            // server's and would otherwise be redirected.
            if (request.RequestUri.AbsolutePath == LocalCampaignServer.PlacementsPath)
            {
                return GatedHandler.Text(HttpStatusCode.OK, document);
            }

            // Creatives on the server's own host are sent to the same path on the target host.
            if (url.StartsWith(server, StringComparison.Ordinal))
            {
                var redirect = new HttpResponseMessage(HttpStatusCode.Found);
                redirect.Headers.Location = new Uri(target + request.RequestUri.AbsolutePath);
                return redirect;
            }

            // The target would serve a valid PNG, so an empty kit folder means the redirect was
            // refused and not that the content was bad.
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(icon) };
        };

        using KitHarness kit = KitHarness.Launch(server, folder.Path, new MemoryStore(), handler: handler);
        // A followed redirect would also count here, since the target address has the same ending;
        // the check of the files is what decides.
        kit.StepUntil(() => handler.Requests.Count(r => r.Url.EndsWith("square-icon.png", StringComparison.Ordinal)) >= 2);
        kit.StepFor(0.3);

        Assert.Empty(kit.KitFiles());
        Assert.False(kit.Listener!.levelEndPlacement!.IsReady());
    }

    [Theory]
    [InlineData("https://cdn.example/a.png", true)]
    [InlineData("http://127.0.0.1:8080/a.png", true)]
    [InlineData("http://localhost/a.png", true)]
    [InlineData("http://[::1]/a.png", true)]
    [InlineData("http://cdn.example/a.png", false)]
    [InlineData("http://10.0.0.1/a.png", false)]
    [InlineData("ftp://cdn.example/a.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/relative/a.png", false)]
    public void Plain_http_goes_only_to_this_machine(string url, bool allowed)
    {
        Assert.Equal(allowed, KelpUrls.IsAllowed(url));
    }
}
