/*
 * Sends a form post for each batch of shown placements and for each click, plus a GET to the
 * placement's own link when it has a usable one. The tracking methods build the form at once and
 * hand the sending to routines, which wait for the answer and log the outcome. The report
 * addresses must be set before tracking starts: with none set, a report is refused before any
 * request is made. The list of waiting ids links one impression report to the next; clicks and app
 * links are tried once.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Net;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// Reports impressions and clicks to the campaign server and calls each promoted app's own tracking
/// addresses. Ids of impressions whose report failed ride with the next impression report. While a
/// report is in flight its retried ids belong to it alone, so two reports in flight neither lose nor
/// send twice an id: a failed report gives its ids back, an accepted one drops them.
/// </summary>
public sealed class KelpTracker : Component
{
    /// <summary>
    /// The same 65,536-byte limit is passed with every request made here, reports and app links
    /// alike.
    /// </summary>
    public const long MaxAnswerBytes = 64 * 1024;

    public string? impressionURL;
    public string? clickURL;
    public KelpDownloader? downloader;

    /// <summary>Ids whose impression report failed, waiting for the next report.</summary>
    public List<int> retryImpressionIDs = new();

    private int _impressionsInFlight;

    /// <summary>Impression reports sent and not yet answered.</summary>
    public int ImpressionReportsInFlight => _impressionsInFlight;

    private KelpLogs Logs => KelpLogs.Of(Engine);

    /// <summary>
    /// Falls back in steps: the stored downloader, one found on this object, then the static
    /// default, so a request has a timeout even without a downloader.
    /// </summary>
    private TimeSpan Timeout => (downloader ?? GetComponent<KelpDownloader>())?.requestTimeout ?? KelpDownloader.RequestTimeout;

    /// <summary>
    /// A report is accepted when its answer is a JSON object whose "success" is the boolean true;
    /// a text search would refuse {"success": true} and take {"success":"true"}.
    /// </summary>
    public static bool IsAccepted(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            // The object test must come first: TryGetProperty throws InvalidOperationException on
            // an array or a number, and the catch below takes only JsonException. An answer of []
            // is therefore refused, not thrown.
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("success", out JsonElement success)
                && success.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Stores the addresses unchecked; Post checks them at each send, so a bad one shows up as a
    /// logged error on the first report.
    /// </summary>
    public void SetURLs(string? impression, string? click)
    {
        impressionURL = impression;
        clickURL = click;
        downloader = GetComponent<KelpDownloader>();
    }

    public void TrackImpression(KelpPlacement placement) => TrackImpressions(new List<KelpPlacement> { placement });

    public void TrackImpressions(List<KelpPlacement>? placements)
    {
        // With nothing new to report, waiting ids stay where they are; they never go out on their
        // own.
        if (placements == null || placements.Count == 0)
        {
            return;
        }

        foreach (KelpPlacement placement in placements)
        {
            string? link = placement.GetImpressionLink();
            // A missing, empty or "null" link is skipped silently, while a malformed one gets
            // through here and is logged as an error by AppCall.
            if (KelpUrls.IsUsable(link))
            {
                StartRoutine(AppCall(link!, click: false));
            }
        }

        List<KeyValuePair<string, string>> form = CommonBody();
        var ids = placements.Select(p => p.ID).ToList();
        ids.AddRange(retryImpressionIDs);
        // Clear only after the copy above and before the routine starts: from here this report
        // owns the ids, and clearing later could wipe ids already handed back.
        retryImpressionIDs.Clear();
        for (int k = 0; k < ids.Count; k++)
        {
            // New placements take the first indexes and retried ids follow. Placements 7 and 8
            // with 5 waiting give placementIds[0]=7, placementIds[1]=8, placementIds[2]=5.
            form.Add(new("placementIds[" + k.ToString(CultureInfo.InvariantCulture) + "]", ids[k].ToString(CultureInfo.InvariantCulture)));
        }

        Logs.Log("Track impression of " + placements.Count + " placements", LogLevel.ALL_EVENTS);
        StartRoutine(SendImpressions(form, ids));
    }

    public void TrackClick(KelpPlacement placement)
    {
        List<KeyValuePair<string, string>> form = CommonBody();
        form.Add(new("placementId", placement.ID.ToString(CultureInfo.InvariantCulture)));
        Logs.Log("Track click for placement " + placement.name, LogLevel.ALL_EVENTS);
        StartRoutine(SendClick(form));

        string? link = placement.GetTrackLink();
        if (KelpUrls.IsUsable(link))
        {
            // The id may come from the platform or from storage, so it is escaped to keep
            // characters such as "&" or a space from breaking the query.
            string id = Uri.EscapeDataString(KelpTools.Of(Engine).GetUDID());
            StartRoutine(AppCall(link + "?remote_click_id=" + id, click: true));
        }
    }

    /// <summary>
    /// Enabling the component starts with an empty waiting list, so ids still waiting from before
    /// are forgotten.
    /// </summary>
    protected override void OnEnable() => retryImpressionIDs = new List<int>();

    private List<KeyValuePair<string, string>> CommonBody()
    {
        KelpDownloader? source = downloader ?? GetComponent<KelpDownloader>();
        // Without a downloader the report still goes out, carrying only its placement fields.
        return source?.GetCommonBody() ?? new List<KeyValuePair<string, string>>();
    }

    /// <summary>
    /// Returns null, after logging, when the address is refused, so callers must handle null.
    /// Redirect targets go through the same address rule.
    /// </summary>
    private HttpRequest? Post(string? url, List<KeyValuePair<string, string>> form, string what)
    {
        string problem = KelpUrls.Check(url);
        if (problem.Length > 0)
        {
            Logs.LogError($"Error 0 : the {what} address {KelpUrls.Printable(url)} is not usable: {problem}");
            return null;
        }

        return PlatformServices.Of(Engine).Http.PostForm(url!, form, maxBytes: MaxAnswerBytes, timeout: Timeout, redirectCheck: KelpUrls.RefuseRedirect);
    }

    private IEnumerator SendImpressions(List<KeyValuePair<string, string>> form, List<int> ids)
    {
        // Runs when the routine first advances, not when it is created. The finally block lowers
        // the count on success, failure or an exception.
        _impressionsInFlight++;
        try
        {
            foreach (object? step in SendImpressionsOnce(form, ids))
            {
                yield return step;
            }
        }
        finally
        {
            _impressionsInFlight--;
        }
    }

    private IEnumerable<object?> SendImpressionsOnce(List<KeyValuePair<string, string>> form, List<int> ids)
    {
        HttpRequest? request = Post(impressionURL, form, "impression report");
        if (request != null)
        {
            yield return new WaitUntil(() => request.IsDone);
            if (request.Error == null && IsAccepted(request.Text))
            {
                Logs.Log("Impression tracking worked", LogLevel.ALL_EVENTS);
                // Leaving here skips the loop below, which is how accepted ids are dropped. A
                // refused address, a request error and an unaccepted answer all reach that loop.
                yield break;
            }

            if (request.Error != null)
            {
                Logs.LogError(request.Error);
            }
            else
            {
                Logs.LogError("Impression tracking failed");
            }
        }

        // back to the waiting list, after what failed meanwhile and without doubles
        foreach (int id in ids)
        {
            // If 5 is already waiting and a report of 7 and 5 fails, only 7 is added, giving 5, 7.
            if (!retryImpressionIDs.Contains(id))
            {
                retryImpressionIDs.Add(id);
            }
        }
    }

    private IEnumerator SendClick(List<KeyValuePair<string, string>> form)
    {
        HttpRequest? request = Post(clickURL, form, "click report");
        if (request == null)
        {
            yield break;
        }

        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != null)
        {
            Logs.LogError("Error " + request.StatusCode + " : " + request.Error);
        }
        else if (IsAccepted(request.Text))
        {
            Logs.Log("Click request worked", LogLevel.ALL_EVENTS);
        }
        else
        {
            Logs.LogError("Click request failed");
        }
    }

    private IEnumerator AppCall(string url, bool click)
    {
        string problem = KelpUrls.Check(url);
        if (problem.Length > 0)
        {
            Logs.LogError($"Error 0 : the app tracking address {KelpUrls.Printable(url)} is not usable: {problem}");
            yield break;
        }

        HttpRequest request = PlatformServices.Of(Engine).Http.Get(url, maxBytes: MaxAnswerBytes, timeout: Timeout, redirectCheck: KelpUrls.RefuseRedirect);
        yield return new WaitUntil(() => request.IsDone);
        // The answer's body is not read: any answer without an error counts as success, and only
        // clicks log it.
        if (request.Error != null)
        {
            Logs.LogError("Error " + request.StatusCode + " : " + request.Error);
        }
        else if (click)
        {
            Logs.Log("Click tracking worked", LogLevel.ALL_EVENTS);
        }
    }
}
