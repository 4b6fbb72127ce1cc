/*
 * Drives a LocalCampaignServer over real HTTP and checks what it answers, logs and records. The
 * HTTP tests start their own server, give it a document, creative or fault, then send requests
 * with HttpClient and compare status, headers and body. The remaining tests call the fault parser,
 * the built-in documents and the picture maker directly, with no server running. Each server is
 * disposed with its test, so its settings do not carry over to the next.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Frostpeak.CampaignServer.Tests;

public sealed class LocalCampaignServerTests
{
    /// <summary>
    /// Has no fraction of a second, so it can be written exactly as an HTTP date; the test that
    /// needs a fraction adds it itself.
    /// </summary>
    private static readonly DateTime s_modified = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);

    [Fact]
    public async Task Every_request_is_logged_as_one_json_line_with_form_fields_in_order()
    {
        var log = new StringWriter();
        using LocalCampaignServer server = LocalCampaignServer.Start(log: log);
        server.SetDocument("{\"success\":true,\"results\":{}}");
        using var client = new HttpClient();

        // Holds a space, a non-ASCII letter and an empty value. "fr é" travels as fr+%C3%A9, so
        // the log must hold decoded text, and the empty field must not be dropped.
        var form = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("udid", "tq1"), new("appId", "7"), new("lang", "fr é"), new("a", "") });
        HttpResponseMessage response = await client.PostAsync(server.BaseUrl + LocalCampaignServer.PlacementsPath, form);

        Assert.Equal("{\"success\":true,\"results\":{}}", await response.Content.ReadAsStringAsync());

        // the line is written once the answer is out, which the client may see first
        Assert.True(SpinWait.SpinUntil(() => Logged(log).EndsWith('\n'), TimeSpan.FromSeconds(5)));
        using JsonDocument line = JsonDocument.Parse(Logged(log).Trim());
        // Parse accepts a single JSON value, so a second line in the log would have thrown before
        // these checks.
        Assert.Equal("POST", line.RootElement.GetProperty("method").GetString());
        Assert.Equal(200, line.RootElement.GetProperty("status").GetInt32());
        Assert.Equal(LocalCampaignServer.PlacementsPath, line.RootElement.GetProperty("path").GetString());
        // The form is logged as an array of [name, value] pairs, not as an object, which keeps the
        // order of the fields; each pair is joined to name=value for the comparison.
        Assert.Equal(
            new[] { "udid=tq1", "appId=7", "lang=fr é", "a=" },
            line.RootElement.GetProperty("form").EnumerateArray().Select(p => p[0].GetString() + "=" + p[1].GetString()));
        Assert.Contains(line.RootElement.GetProperty("headers").EnumerateArray(), h => h[0].GetString() == "Content-Length");
    }

    // If-Modified-Since sent (none = no header), status expected
    [Theory]
    [InlineData(null, 200)]
    [InlineData("Mon, 01 Jan 0001 00:00:00 GMT", 200)]
    [InlineData("Tue, 01 Dec 2026 09:59:59 GMT", 200)]
    [InlineData("Tue, 01 Dec 2026 10:00:00 GMT", 304)]
    [InlineData("Wed, 02 Dec 2026 10:00:00 GMT", 304)]
    [InlineData("yesterday", 200)]
    public async Task Creatives_answer_not_modified_only_from_their_own_date_on(string? since, int status)
    {
        using LocalCampaignServer server = LocalCampaignServer.Start();
        // HTTP dates carry whole seconds, so the extra 400 ms must be dropped before comparing. If
        // it were kept, a client sending back the very Last-Modified it was given would seem 0.4 s
        // too old and get 200 instead of 304.
        server.AddCreative("icon.png", new byte[] { 1, 2, 3 }, s_modified.AddMilliseconds(400));
        using var client = new HttpClient();
        var request = new HttpRequestMessage(HttpMethod.Get, server.CreativeUrl("icon.png"));
        if (since != null)
        {
            // Added without validation so that the malformed "yesterday" reaches the server, which
            // must then answer as if no date had been sent.
            request.Headers.TryAddWithoutValidation("If-Modified-Since", since);
        }

        HttpResponseMessage response = await client.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
        // HttpClient files Last-Modified under the content headers. It is expected on a 304 as
        // well, although that answer has an empty body.
        Assert.Equal("Tue, 01 Dec 2026 10:00:00 GMT", response.Content.Headers.GetValues("Last-Modified").Single());
        Assert.Equal(status == 200 ? 3 : 0, (await response.Content.ReadAsByteArrayAsync()).Length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task A_redirect_fault_redirects_that_many_times_then_answers(int hops)
    {
        using LocalCampaignServer server = LocalCampaignServer.Start();
        server.AddCreative("v.mp4", new byte[] { 9 }, s_modified);
        // The amount of a redirect fault is its number of hops: with 2 the loop below sees 302,
        // 302 and then the creative.
        server.SetFault(Endpoint.Creatives, new Fault(FaultKind.Redirect, hops));
        // Automatic redirects are off so that the loop sees each 302; otherwise the client would
        // follow them itself and the count would stay 0.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });

        string url = server.CreativeUrl("v.mp4");
        int redirects = 0;
        HttpResponseMessage response;
        while (true)
        {
            response = await client.GetAsync(url);
            if ((int)response.StatusCode != 302)
            {
                break;
            }

            redirects++;
            // Resolves Location against the current address, so a relative value works as well as
            // an absolute one.
            url = new Uri(new Uri(url), response.Headers.Location!).AbsoluteUri;
        }

        Assert.Equal(hops, redirects);
        Assert.Equal(new byte[] { 9 }, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Faults_and_documents_switch_per_endpoint_while_it_runs()
    {
        using LocalCampaignServer server = LocalCampaignServer.Start();
        using var client = new HttpClient();
        var empty = new FormUrlEncodedContent(Array.Empty<KeyValuePair<string, string>>());

        (await client.PostAsync(server.BaseUrl + "/_control/fault/impression", new StringContent("status:503"))).EnsureSuccessStatusCode();
        (await client.PostAsync(server.BaseUrl + "/_control/document", new StringContent("{\"success\":false}"))).EnsureSuccessStatusCode();

        // The fault was set for impressions alone, so the click call must still get its normal
        // answer, while the placements call returns the document posted above.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.PostAsync(server.BaseUrl + LocalCampaignServer.ImpressionPath, empty)).StatusCode);
        Assert.Equal(LocalCampaignServer.Accepted, await (await client.PostAsync(server.BaseUrl + LocalCampaignServer.ClickPath, empty)).Content.ReadAsStringAsync());
        Assert.Equal("{\"success\":false}", await (await client.PostAsync(server.BaseUrl + LocalCampaignServer.PlacementsPath, empty)).Content.ReadAsStringAsync());
        // The two control posts must stay out of the recorded requests, so that Requests shows
        // what a client under test sent.
        Assert.DoesNotContain(server.Requests, r => r.Path.StartsWith(LocalCampaignServer.ControlPathPrefix, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("status:500", FaultKind.Status, 500L)]
    [InlineData("hold:10", FaultKind.Hold, 10L)]
    [InlineData("SLOW:1", FaultKind.Slow, 1L)]
    [InlineData("huge:209715200", FaultKind.Huge, 209715200L)]
    [InlineData("drop", FaultKind.Drop, 0L)]
    [InlineData("none", FaultKind.None, 0L)]
    public void Faults_read_from_their_text(string text, FaultKind kind, long amount)
    {
        Assert.True(Fault.TryParse(text, out Fault fault, out string problem), problem);
        Assert.Equal((kind, amount), (fault.Kind, fault.Amount));
        // Round trip: the text form must parse back to an equal fault, also when the input was
        // written in another case, as in SLOW:1.
        Assert.True(Fault.TryParse(fault.ToString(), out Fault again, out _));
        Assert.Equal(fault, again);
    }

    [Theory]
    [InlineData("status:99")]
    [InlineData("status")]
    [InlineData("slow:0")]
    [InlineData("explode")]
    [InlineData("")]
    public void Unknown_faults_are_refused(string text)
    {
        // A refusal must come with a reason. The cases cover a status below three digits, a
        // missing number, a zero amount, an unknown kind and empty text.
        Assert.False(Fault.TryParse(text, out _, out string problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void The_documents_point_every_address_back_at_the_server()
    {
        foreach (string name in new[] { "full", "cacheable" })
        {
            string document = Documents.Named(name, "http://127.0.0.1:5");
            using JsonDocument parsed = JsonDocument.Parse(document);
            // Takes the strings at any depth that contain "://". The slash ending the expected
            // prefix matters: without it an address on port 50 would pass for port 5.
            IEnumerable<string> addresses = Strings(parsed.RootElement).Where(s => s.Contains("://", StringComparison.Ordinal));
            Assert.All(addresses, a => Assert.StartsWith("http://127.0.0.1:5/", a));
            Assert.True(parsed.RootElement.GetProperty("success").GetBoolean());
        }

        Assert.Throws<ArgumentException>(() => Documents.Named("other", "http://x"));
    }

    [Fact]
    public void Pictures_are_made_as_real_png_files()
    {
        byte[] png = CreativeMaker.Png(40, 30, new Frostpeak.Platform.Core.Color(1, 0, 0), new Frostpeak.Platform.Core.Color(0, 0, 1));

        var texture = Frostpeak.Platform.Rendering.Texture2D.FromPngBytes(png);
        Assert.Equal((40, 30), (texture!.Width, texture.Height));
        // The first byte of a PNG file, 0x89, is not ASCII; Latin1 maps each byte to the character
        // of the same number, so the four bytes can be compared as text.
        Assert.Equal("\u0089PNG", Encoding.Latin1.GetString(png, 0, 4));
    }

    private static string Logged(StringWriter log)
    {
        // Polling reads the text while the server may still be writing, so the copy is taken under
        // a lock on the writer itself. This excludes only code that locks the same object.
        lock (log)
        {
            return log.ToString();
        }
    }

    /// <summary>
    /// Walks the JSON tree depth first and yields its string values; property names, numbers,
    /// booleans and nulls give nothing.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => new[] { element.GetString()! },
        JsonValueKind.Object => element.EnumerateObject().SelectMany(p => Strings(p.Value)),
        JsonValueKind.Array => element.EnumerateArray().SelectMany(Strings),
        _ => Array.Empty<string>(),
    };
}
