/*
 * Checks how the tracker reports impressions and clicks, and how ids from failed impression
 * reports are kept for the next one. TrackerFixture puts a tracker on a headless engine whose HTTP
 * goes to a GatedHandler, which records requests and holds them until the test replies. A test
 * therefore tracks a placement, waits for the request, replies, and then steps frames until the
 * tracker has dealt with the answer. Reports are sent without a frame, but their answers take
 * effect while frames run, so the stepping cannot be left out.
 */
using System.Net;
using Frostpeak.Game.Kelp;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Net;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Tests.Kelp;

public sealed class KelpTrackerTests
{
    private const string ImpressionUrl = "https://kit.example/impression";
    private const string ClickUrl = "https://kit.example/click";
    private const string Accepted = "{\"success\":true}";

    [Theory]
    [InlineData("{\"success\":true}", true)]
    [InlineData("{\"success\": true}", true)]       // a space is still JSON
    [InlineData("{ \"id\": 3, \"success\" : true }", true)]
    [InlineData("{\"success\":\"true\"}", false)]   // a string is not the boolean
    [InlineData("{\"success\":false}", false)]
    [InlineData("{\"success\":1}", false)]
    [InlineData("{\"note\":\"\\\"success\\\":true\"}", false)] // the words inside a text are not the field
    [InlineData("[{\"success\":true}]", false)]
    [InlineData("{\"success\":true", false)]        // cut short
    [InlineData("", false)]
    public void A_report_is_accepted_only_by_a_boolean_true_success(string answer, bool accepted)
    {
        // Success must be a boolean field of the outermost object. Broken or empty text has to
        // come back as false, not as an exception.
        Assert.Equal(accepted, KelpTracker.IsAccepted(answer));
    }

    [Fact]
    public void Ids_of_a_failed_report_ride_after_the_new_ones()
    {
        using var fixture = new TrackerFixture();
        fixture.Tracker.TrackImpression(Placement(5));
        fixture.Reply(0, HttpStatusCode.InternalServerError, "{}");
        // The reply alone changes nothing yet; frames must run until id 5 has moved to the retry
        // list, or the next report would leave without it.
        fixture.StepUntil(() => fixture.Tracker.retryImpressionIDs.Count == 1);

        fixture.Tracker.TrackImpressions(new List<KelpPlacement> { Placement(12), Placement(7) });
        GatedHandler.Pending second = fixture.WaitForRequest(1);

        // The first five form fields are skipped because the ids start after them. New ids come
        // first in the order given, then the waiting one: 12, 7, 5.
        Assert.Equal(
            new[] { ("placementIds[0]", "12"), ("placementIds[1]", "7"), ("placementIds[2]", "5") },
            second.Form.Skip(5).Select(f => (f.Key, f.Value)));
        // The waiting id leaves the list when it is sent, not when it is accepted, so another
        // report started meanwhile cannot carry it as well.
        Assert.Empty(fixture.Tracker.retryImpressionIDs);
        fixture.Reply(1, HttpStatusCode.OK, Accepted);
        fixture.StepUntil(() => fixture.Tracker.ImpressionReportsInFlight == 0);
        Assert.Empty(fixture.Tracker.retryImpressionIDs);
    }

    // first report (id 5) and second (id 6) both in flight; which answers first, and how
    [Theory]
    [InlineData(false, false, true, new[] { 6, 5 })]
    [InlineData(false, false, false, new[] { 5, 6 })]
    [InlineData(false, true, true, new[] { 5 })]
    [InlineData(true, false, false, new[] { 6 })]
    [InlineData(true, true, true, new int[0])]
    public void Two_reports_in_flight_neither_lose_nor_double_an_id(bool firstAccepted, bool secondAccepted, bool secondAnswersFirst, int[] waiting)
    {
        using var fixture = new TrackerFixture();
        fixture.Tracker.TrackImpression(Placement(3));
        fixture.Reply(0, HttpStatusCode.ServiceUnavailable, "{}");
        fixture.StepUntil(() => fixture.Tracker.retryImpressionIDs.Count == 1);
        // Request 0 failed and left id 3 waiting. Removing it by hand lets the next two reports
        // start from an empty list, as requests 1 and 2.
        fixture.Tracker.retryImpressionIDs.Clear();

        fixture.Tracker.TrackImpression(Placement(5));
        // Id 5 is still unanswered and so not in the retry list, which means this report carries 6
        // alone.
        fixture.Tracker.TrackImpression(Placement(6));
        fixture.WaitForRequest(2);
        foreach (int id in secondAnswersFirst ? new[] { 6, 5 } : new[] { 5, 6 })
        {
            // the transport may take the two in either order: find each by its first id
            int index = fixture.IndexOfReport(id);
            bool accepted = id == 5 ? firstAccepted : secondAccepted;
            // Read before the reply, so that the wait below ends when exactly this answer has been
            // handled. Without that wait the two answers could be handled in another order than
            // the case asks for.
            int inFlight = fixture.Tracker.ImpressionReportsInFlight;
            fixture.Reply(index, HttpStatusCode.OK, accepted ? Accepted : "{\"success\":false}");
            fixture.StepUntil(() => fixture.Tracker.ImpressionReportsInFlight == inFlight - 1);
        }

        // Refused ids wait in the order their answers came, not the order they were sent: when
        // both are refused and 6 is answered first, the list is 6, 5. An accepted id does not
        // appear at all.
        Assert.Equal(waiting, fixture.Tracker.retryImpressionIDs);
    }

    [Fact]
    public void A_click_reports_once_and_calls_the_app_link_with_the_escaped_device_id()
    {
        using var fixture = new TrackerFixture(udid: "tq a&b=c");
        KelpPlacement placement = Placement(9);
        placement.appInfos.link = "https://app.example/click?campaign=4";

        fixture.Tracker.TrackClick(placement);
        // A click makes two requests, the report and the app link. Their order is not fixed, so
        // both are looked up by address below.
        fixture.WaitForRequest(1);

        GatedHandler.Pending report = fixture.Handler.Requests.Single(r => r.Url == ClickUrl);
        Assert.Equal(("placementId", "9"), (report.Form[5].Key, report.Form[5].Value));
        // The form value is compared after decoding, so it is the raw id; the app link carries it
        // escaped, with the space as %20, & as %26 and = as %3D.
        Assert.Equal("tq a&b=c", report.Form[0].Value);
        Assert.Single(fixture.Handler.Requests, r => r.Method == "GET" && r.Url == "https://app.example/click?campaign=4?remote_click_id=tq%20a%26b%3Dc");
    }

    [Theory]
    [InlineData("null")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("http://app.example/click")] // plain http to another machine
    [InlineData("file:///etc/passwd")]
    public void An_unusable_app_link_sends_no_app_call_but_the_report_still_goes(string? link)
    {
        using var fixture = new TrackerFixture();
        KelpPlacement placement = Placement(9);
        // The text "null" counts as no link, just like an empty or missing one.
        placement.appInfos.link = link;

        fixture.Tracker.TrackClick(placement);
        fixture.WaitForRequest(0);
        // Nothing signals that a call was not made, so a few frames and a short pause give an
        // unwanted app call time to show up before the requests are counted.
        fixture.Host.Step(5);
        Thread.Sleep(50);

        Assert.Equal(ClickUrl, Assert.Single(fixture.Handler.Requests).Url);
    }

    private static KelpPlacement Placement(int id) => new(id, KelpPlacementType.FULLSCREEN, "level_end", new AppInfos { storeId = "com.a" }, "https://cdn.example/i.png");

    private sealed class TrackerFixture : IDisposable
    {
        public TrackerFixture(string? udid = null)
        {
            Host = HeadlessHost.Start();
            if (udid != null)
            {
                // Stored before the tracker exists, so the kit reads this id instead of generating
                // a random one that the test could not predict.
                Host.Engine.Store.SetString(PrefKeys.Udid, udid);
            }

            Host.Engine.AddSystem(new PlatformServices { Http = new HttpService(Handler) });
            var root = new GameObject(Host.Engine, "Kit");
            root.AddComponent<KelpDownloader>().appID = 77;
            Tracker = root.AddComponent<KelpTracker>();
            // The addresses must be set before anything is tracked, since the reports go to them.
            Tracker.SetURLs(ImpressionUrl, ClickUrl);
        }

        public HeadlessHost Host { get; }

        public GatedHandler Handler { get; } = new();

        public KelpTracker Tracker { get; }

        public GatedHandler.Pending WaitForRequest(int index)
        {
            // Waits in real time without running frames. The result of the wait is ignored: after
            // 30 seconds without the request, the indexer below throws and fails the test.
            SpinWait.SpinUntil(() => Handler.Requests.Count > index, TimeSpan.FromSeconds(30));
            return Handler.Requests[index];
        }

        public int IndexOfReport(int firstId)
        {
            IReadOnlyList<GatedHandler.Pending> all = Handler.Requests;
            for (int i = 0; i < all.Count; i++)
            {
                // Looking at the first id is enough, because new ids go ahead of retried ones.
                // Requests without that field, such as clicks, are passed over.
                if (all[i].Form.Any(f => f.Key == "placementIds[0]" && f.Value == firstId.ToString()))
                {
                    return i;
                }
            }

            throw new InvalidOperationException($"no report starts with id {firstId}");
        }

        /// <summary>
        /// Waits for the request to arrive first, so a test may reply right after tracking.
        /// </summary>
        public void Reply(int index, HttpStatusCode status, string text) => WaitForRequest(index).Reply(status, text);

        public void StepUntil(Func<bool> condition)
        {
            DateTime deadline = DateTime.UtcNow.AddSeconds(30);
            while (true)
            {
                // Runs at least one frame before the condition is tested, so a condition that
                // already holds still gets a step.
                Host.Step();
                if (condition())
                {
                    return;
                }

                Assert.True(DateTime.UtcNow < deadline, "the tracker did not get there in time");
                // Gives the transport's threads time to deliver the answer between frames.
                Thread.Sleep(2);
            }
        }

        public void Dispose() => Host.Dispose();
    }
}
