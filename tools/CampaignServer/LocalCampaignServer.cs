/*
 * Runs an HttpListener on the loopback address that plays the campaign endpoints and can be made
 * to misbehave, endpoint by endpoint. Start binds the port, and an accept loop hands each request
 * to Serve on its own task: Record reads it, Answer replies and WriteLog adds the log line. Answer
 * asks Route for the endpoint and its normal reply, then lets that endpoint's fault replace, delay
 * or spoil the reply. Answers, faults and creatives are shared by concurrent requests and can be
 * swapped while running, by method calls or by requests under the control prefix.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Frostpeak.CampaignServer;

/// <summary>
/// A campaign server on this machine: the placements endpoint, the impression and click reports, the
/// apps' own tracking calls and the creatives (with Last-Modified, If-Modified-Since and 304). Each
/// endpoint's answer and fault can be switched while it runs, and every request is kept and written,
/// once answered, as one JSON line (method, path, headers and form fields in the order they came, status).
/// </summary>
public sealed class LocalCampaignServer : IDisposable
{
    public const string PlacementsPath = "/api/v2/campaigns/placements";
    public const string ImpressionPath = "/track/impression";
    public const string ClickPath = "/track/click";
    public const string AppPathPrefix = "/app/";
    public const string CreativesPathPrefix = "/creatives/";
    public const string ControlPathPrefix = "/_control/";

    public const string Accepted = "{\"success\":true}";

    private readonly HttpListener _listener;
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();
    /// <summary>
    /// Holds an entry only for endpoints that were set; FaultOf reads a missing one as Fault.None.
    /// </summary>
    private readonly ConcurrentDictionary<Endpoint, Fault> _faults = new();
    private readonly ConcurrentDictionary<string, Creative> _creatives = new(StringComparer.Ordinal);
    /// <summary>
    /// Belongs to the caller: Dispose stops the listener but neither flushes nor closes this
    /// writer.
    /// </summary>
    private readonly TextWriter? _log;
    /// <summary>
    /// Swapped whole through Volatile, since one request may replace it while others read it. Until
    /// SetDocument is called, placements answers this failure text.
    /// </summary>
    private string _document = "{\"success\":false}";
    private string _reportAnswer = Accepted;

    /// <summary>
    /// The listener must already be started: on a stopped one GetContextAsync throws, and
    /// AcceptLoop would end without serving anything.
    /// </summary>
    private LocalCampaignServer(HttpListener listener, int port, TextWriter? log)
    {
        _listener = listener;
        _log = log;
        Port = port;
        BaseUrl = $"http://127.0.0.1:{port}";
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing "/".</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// Each read copies the queue, so the list a caller holds does not grow with later requests.
    /// Control requests are not in it, though they are logged.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Requests => _requests.ToArray();

    /// <summary>Starts on the port, or on a free one for 0.</summary>
    public static LocalCampaignServer Start(int port = 0, TextWriter? log = null)
    {
        // A free port is only known to be free while FreePort probes it, and another process can
        // take it before the listener binds. With port 0 a failed bind therefore picks a new port,
        // up to 10 times, and the eleventh failure is thrown. A port the caller chose is tried
        // once and its failure goes straight to the caller.
        for (int attempt = 0; ; attempt++)
        {
            int chosen = port > 0 ? port : FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{chosen}/");
            try
            {
                listener.Start();
                return new LocalCampaignServer(listener, chosen, log);
            }
            catch (HttpListenerException) when (port == 0 && attempt < 10)
            {
                listener.Close();
            }
        }
    }

    public string CreativeUrl(string name) => BaseUrl + CreativesPathPrefix + name;

    /// <summary>The document the placements endpoint answers.</summary>
    public void SetDocument(string json) => Volatile.Write(ref _document, json);

    /// <summary>The text the impression and click reports answer (accepted by default).</summary>
    public void SetReportAnswer(string text) => Volatile.Write(ref _reportAnswer, text);

    public void SetFault(Endpoint endpoint, Fault fault) => _faults[endpoint] = fault;

    public Fault FaultOf(Endpoint endpoint) => _faults.TryGetValue(endpoint, out Fault? fault) ? fault : Fault.None;

    /// <summary>Serves the bytes under /creatives/ + the escaped name, last modified at that moment (whole seconds, UTC).</summary>
    public void AddCreative(string name, byte[] bytes, DateTime lastModifiedUtc, string contentType = "application/octet-stream")
    {
        // HTTP dates carry whole seconds. Were 10:00:00.750 kept, a client sending back the
        // Last-Modified it got, 10:00:00, would look older than the creative and never receive a
        // 304. The ticks are only labelled UTC, not converted, so the caller must pass a UTC time.
        DateTime seconds = new(lastModifiedUtc.Ticks - lastModifiedUtc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        // The array is kept, not copied, so the caller must not change it afterwards. Adding the
        // same name again replaces the creative.
        _creatives[name] = new Creative(bytes, seconds, contentType);
    }

    public void ClearRequests() => _requests.Clear();

    public void Dispose()
    {
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (Exception e) when (e is ObjectDisposedException or HttpListenerException)
        {
            // the managed listener looks its port up again to let it go, and another listener may
            // hold that port by now: the server is stopped either way
        }
    }

    /// <summary>Form fields of an application/x-www-form-urlencoded body, in order.</summary>
    public static List<KeyValuePair<string, string>> ParseForm(string body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        // Splitting an empty string gives one empty piece, which would be reported as a field with
        // an empty name.
        if (body.Length == 0)
        {
            return fields;
        }

        foreach (string pair in body.Split('&'))
        {
            // Only the first "=" separates, and repeated names are kept: "a=1&b&c=x=y" gives a
            // with "1", b with an empty value and c with "x=y".
            int equals = pair.IndexOf('=');
            string key = equals < 0 ? pair : pair[..equals];
            string value = equals < 0 ? string.Empty : pair[(equals + 1)..];
            fields.Add(new(Unescape(key), Unescape(value)));
        }

        return fields;
    }

    /// <summary>One log line: the request as it came and, once answered, the status it got.</summary>
    public static string ToJsonLine(RecordedRequest request, int? status = null)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it has to be disposed before the stream is read below; otherwise
        // the end of the line would be missing. It does not indent, and line breaks inside values
        // are escaped, which keeps the result on one line.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("time", request.ReceivedUtc.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("method", request.Method);
            json.WriteString("path", request.Path);
            json.WriteString("query", request.Query);
            // Headers and form fields are written as [name, value] pairs rather than as an object,
            // because an object would not reliably keep order and repeated names.
            json.WriteStartArray("headers");
            foreach (KeyValuePair<string, string> header in request.Headers)
            {
                json.WriteStartArray();
                json.WriteStringValue(header.Key);
                json.WriteStringValue(header.Value);
                json.WriteEndArray();
            }

            json.WriteEndArray();
            json.WriteStartArray("form");
            foreach (KeyValuePair<string, string> field in request.Form)
            {
                json.WriteStartArray();
                json.WriteStringValue(field.Key);
                json.WriteStringValue(field.Value);
                json.WriteEndArray();
            }

            json.WriteEndArray();
            if (status != null)
            {
                json.WriteNumber("status", status.Value);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static string Unescape(string text)
    {
        try
        {
            // "+" becomes a space before the percent codes are decoded, so an encoded plus
            // survives: "a+b%2Bc" gives "a b+c". In the other order both would turn into spaces.
            return Uri.UnescapeDataString(text.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return text;
        }
    }

    private static int FreePort()
    {
        // Binding to port 0 makes the system choose an unused port, which is read back and
        // released for the HttpListener to take.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping or closing the listener makes the pending wait throw, which is how
                // Dispose ends this loop.
                return;
            }

            // Not awaited, so a held or slow answer does not keep other requests waiting.
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        // A failure in Record leaves no log line, as there is no request to write yet. A failure
        // in Answer is still logged, with the status set so far, before the connection is aborted.
        // The line is written after the answer, so a client may have its reply before the line
        // exists.
        try
        {
            RecordedRequest request = await Record(context);
            try
            {
                await Answer(context, request);
            }
            finally
            {
                WriteLog(request, context.Response.StatusCode);
            }
        }
        catch (Exception)
        {
            // the client sees a dropped connection
            try
            {
                context.Response.Abort();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    private async Task<RecordedRequest> Record(HttpListenerContext context)
    {
        HttpListenerRequest http = context.Request;
        string body;
        using (var reader = new StreamReader(http.InputStream, Encoding.UTF8))
        {
            // The body is read in full before anything is answered, because both the form fields
            // and the control commands come from it.
            body = await reader.ReadToEndAsync();
        }

        var headers = new List<KeyValuePair<string, string>>();
        foreach (string? name in http.Headers.AllKeys)
        {
            if (name != null)
            {
                // The indexer joins the values of a repeated header with commas, so such a header
                // becomes one entry.
                headers.Add(new(name, http.Headers[name] ?? string.Empty));
            }
        }

        bool form = (http.ContentType ?? string.Empty).StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);
        // RawUrl is the target as sent, still percent-encoded, so the log shows what the client
        // really wrote. "/track/click?a=1" is split into path "/track/click" and query "a=1", and
        // without a "?" the query is empty.
        string rawPath = http.RawUrl ?? "/";
        int query = rawPath.IndexOf('?');
        var request = new RecordedRequest(
            DateTime.UtcNow,
            http.HttpMethod,
            query < 0 ? rawPath : rawPath[..query],
            query < 0 ? string.Empty : rawPath[(query + 1)..],
            headers,
            form ? ParseForm(body) : new List<KeyValuePair<string, string>>());
        if (!request.Path.StartsWith(ControlPathPrefix, StringComparison.Ordinal))
        {
            // Queued before the answer is sent, so a client that has its reply can already find
            // its request in Requests.
            _requests.Enqueue(request);
        }

        if (request.Path.StartsWith(ControlPathPrefix, StringComparison.Ordinal))
        {
            // Applied here, before Answer replies, so the switch is in force by the time the
            // caller gets its reply.
            Control(request, body);
        }

        return request;
    }

    private void WriteLog(RecordedRequest request, int status)
    {
        if (_log == null)
        {
            return;
        }

        // the writer itself is the lock, so a reader of a shared writer can take it too
        lock (_log)
        {
            // Requests finish on different tasks; the lock keeps their lines from mixing, and the
            // flush lets a reader see each line at once.
            _log.WriteLine(ToJsonLine(request, status));
            _log.Flush();
        }
    }

    private void Control(RecordedRequest request, string body)
    {
        // POST /_control/document with the document as the body; POST /_control/fault/ENDPOINT with the fault as the body
        string what = request.Path[ControlPathPrefix.Length..];
        // The rest of the path picks what to switch, e.g. "fault/click" with the body "hold:10".
        // The endpoint name ignores case, and input that fits no branch changes nothing.
        if (what == "document")
        {
            SetDocument(body);
        }
        else if (what == "report-answer")
        {
            SetReportAnswer(body);
        }
        else if (what.StartsWith("fault/", StringComparison.Ordinal)
            && Enum.TryParse(what["fault/".Length..], ignoreCase: true, out Endpoint endpoint)
            && Fault.TryParse(body, out Fault fault, out _))
        {
            SetFault(endpoint, fault);
        }
    }

    private async Task Answer(HttpListenerContext context, RecordedRequest request)
    {
        // Control paths are answered before any fault is looked up, so a fault can be lifted while
        // it is in force.
        if (request.Path.StartsWith(ControlPathPrefix, StringComparison.Ordinal))
        {
            await Send(context, 200, "{\"ok\":true}", "application/json", Fault.None);
            return;
        }

        // a redirect hop: "/redirected/K/PATH" redirects K more times, then answers PATH without a fault
        if (TryRedirectHop(request.Path, out long hopsLeft, out string inner))
        {
            // With "redirect:2" on /track/click the client is sent to /redirected/1/track/click,
            // then to /redirected/0/track/click, and there gets the answer: two redirects in all.
            if (hopsLeft > 0)
            {
                Redirect(context, request, hopsLeft - 1, inner);
                return;
            }

            // The endpoint's fault is not looked up here; its Redirect fault is still set and
            // would start the chain again.
            _pendingFault.Value = Fault.None;
            await Route(context, request with { Path = inner }).Normal();
            return;
        }

        (Endpoint endpoint, Func<Task> normal) = Route(context, request);
        // Read once per request, so a fault switched during a hold affects later requests only.
        // The document is read when the reply is sent, so one switched during a hold is served.
        Fault fault = FaultOf(endpoint);
        switch (fault.Kind)
        {
            case FaultKind.Drop:
                // a body is promised and the connection goes before any of it (a bare Abort would
                // still send an empty 200 from this listener)
                context.Response.StatusCode = 200;
                context.Response.ContentLength64 = 1024;
                await context.Response.OutputStream.FlushAsync();
                context.Response.Abort();
                return;
            case FaultKind.Status:
                await Send(context, (int)fault.Amount, "{\"error\":\"fault\"}", "application/json", Fault.None);
                return;
            case FaultKind.Body:
                await Send(context, 200, fault.Text, "application/json", Fault.None);
                return;
            case FaultKind.Huge:
                await SendHuge(context, fault.Amount);
                return;
            case FaultKind.Redirect:
                // This reply is itself the first redirect, hence one less.
                Redirect(context, request, fault.Amount - 1, request.Path);
                return;
            case FaultKind.Hold:
                await Task.Delay(TimeSpan.FromSeconds(fault.Amount));
                break;
        }

        // Slow and Truncate shape the normal body, so they are passed on to SendBytes. This must
        // be set before normal() runs, because the reply reads it when called, not when Route
        // builds it.
        _pendingFault.Value = fault.Kind is FaultKind.Slow or FaultKind.Truncate ? fault : Fault.None;
        await normal();
    }

    private static bool TryRedirectHop(string path, out long hopsLeft, out string inner)
    {
        hopsLeft = 0;
        inner = path;
        const string prefix = "/redirected/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }

        string rest = path[prefix.Length..];
        int slash = rest.IndexOf('/');
        // NumberStyles.None takes digits only, so a sign or a space makes this an ordinary path
        // for Route.
        if (slash < 0 || !long.TryParse(rest[..slash], NumberStyles.None, CultureInfo.InvariantCulture, out hopsLeft))
        {
            return false;
        }

        // The slash stays, so "/redirected/2/track/click" gives 2 and "/track/click", a path Route
        // can match.
        inner = rest[slash..];
        return true;
    }

    private static void Redirect(HttpListenerContext context, RecordedRequest request, long hopsLeft, string path)
    {
        context.Response.StatusCode = 302;
        // The path is held without its query, so the query is put back on each hop to reach the
        // final answer.
        context.Response.RedirectLocation = $"/redirected/{hopsLeft}{path}" + (request.Query.Length > 0 ? "?" + request.Query : string.Empty);
        context.Response.ContentLength64 = 0;
        context.Response.Close();
    }

    /// <summary>
    /// Carries the fault from Answer into the reply Route built. The value flows with the async
    /// call, so requests served at the same time do not see each other's.
    /// </summary>
    private readonly AsyncLocal<Fault> _pendingFault = new();

    /// <summary>
    /// Sends nothing itself: the reply is returned as a delegate so that Answer can apply a fault
    /// first. Only the path is matched, with case, and not the method.
    /// </summary>
    private (Endpoint Endpoint, Func<Task> Normal) Route(HttpListenerContext context, RecordedRequest request)
    {
        string path = request.Path;
        if (path == PlacementsPath)
        {
            return (Endpoint.Placements, () => Send(context, 200, Volatile.Read(ref _document), "application/json; charset=utf-8", _pendingFault.Value ?? Fault.None));
        }

        if (path == ImpressionPath)
        {
            return (Endpoint.Impression, () => Send(context, 200, Volatile.Read(ref _reportAnswer), "application/json", _pendingFault.Value ?? Fault.None));
        }

        if (path == ClickPath)
        {
            return (Endpoint.Click, () => Send(context, 200, Volatile.Read(ref _reportAnswer), "application/json", _pendingFault.Value ?? Fault.None));
        }

        if (path.StartsWith(AppPathPrefix, StringComparison.Ordinal))
        {
            return (Endpoint.AppTracking, () => Send(context, 200, "ok", "text/plain", _pendingFault.Value ?? Fault.None));
        }

        if (path.StartsWith(CreativesPathPrefix, StringComparison.Ordinal))
        {
            string name = Unescape(path[CreativesPathPrefix.Length..]);
            return (Endpoint.Creatives, () => SendCreative(context, request, name));
        }

        // Unknown paths count as Placements, so a fault such as Status or Hold on that endpoint
        // reaches them too; Slow and Truncate do not alter this 404.
        return (Endpoint.Placements, () => Send(context, 404, "{\"error\":\"not found\"}", "application/json", Fault.None));
    }

    private async Task SendCreative(HttpListenerContext context, RecordedRequest request, string name)
    {
        if (!_creatives.TryGetValue(name, out Creative? creative))
        {
            await Send(context, 404, "not found", "text/plain", Fault.None);
            return;
        }

        string lastModified = creative.LastModifiedUtc.ToString("r", CultureInfo.InvariantCulture);
        context.Response.AddHeader("Last-Modified", lastModified);
        string? since = request.Header("If-Modified-Since");
        // A date equal to or later than the creative's gives 304 without a body. A missing header
        // or one not in the exact "r" format gives the full creative.
        if (since != null
            && DateTime.TryParseExact(since, "r", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime sinceUtc)
            && sinceUtc >= creative.LastModifiedUtc)
        {
            context.Response.StatusCode = 304;
            context.Response.ContentLength64 = 0;
            context.Response.Close();
            return;
        }

        await SendBytes(context, 200, creative.Bytes, creative.ContentType, _pendingFault.Value ?? Fault.None);
    }

    private static Task Send(HttpListenerContext context, int status, string body, string contentType, Fault fault) =>
        SendBytes(context, status, Encoding.UTF8.GetBytes(body), contentType, fault);

    private static async Task SendBytes(HttpListenerContext context, int status, byte[] bytes, string contentType, Fault fault)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        // The full length is announced even when the body will be cut, which is how the client can
        // tell that bytes are missing. For Truncate, a 16-byte body promises 16 and delivers 8.
        context.Response.ContentLength64 = bytes.Length;
        Stream output = context.Response.OutputStream;
        if (fault.Kind == FaultKind.Truncate)
        {
            // half the body, then the connection goes: a cut-off answer
            await output.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
            await output.FlushAsync();
            context.Response.Abort();
            return;
        }

        if (fault.Kind == FaultKind.Slow)
        {
            for (int i = 0; i < bytes.Length; i++)
            {
                // Each byte is flushed on its own so that it leaves before the pause. "slow:4"
                // waits 250 ms after each byte, so 16 bytes take about 4 seconds.
                await output.WriteAsync(bytes.AsMemory(i, 1));
                await output.FlushAsync();
                await Task.Delay(TimeSpan.FromSeconds(1.0 / fault.Amount));
            }

            context.Response.Close();
            return;
        }

        await output.WriteAsync(bytes);
        context.Response.Close();
    }

    private static async Task SendHuge(HttpListenerContext context, long length)
    {
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/json";
        context.Response.ContentLength64 = length;
        // One 64 KB buffer is reused, so memory use does not grow with the length. "huge:100000"
        // goes out as 65536 and then 34464 bytes.
        byte[] chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)' ');
        chunk[0] = (byte)'{';
        long sent = 0;
        while (sent < length)
        {
            int count = (int)Math.Min(chunk.Length, length - sent);
            await context.Response.OutputStream.WriteAsync(chunk.AsMemory(0, count));
            sent += count;
            // Only the first chunk starts with "{"; everything after it is spaces, so the JSON
            // object never closes.
            chunk[0] = (byte)' ';
        }

        context.Response.Close();
    }

    private sealed record Creative(byte[] Bytes, DateTime LastModifiedUtc, string ContentType);
}
