using System.Net;
using System.Net.Http.Headers;
using Frostpeak.Platform.Services;

namespace Frostpeak.Platform.Net;

/// <summary>
/// The engine's HTTP client: GET, form POST and file downloads over one <see cref="HttpClient"/>.
/// Every call returns an <see cref="HttpRequest"/> at once; the work runs in the background and the
/// main thread polls <see cref="HttpRequest.IsDone"/>. Rules every request keeps:
/// <list type="bullet">
/// <item>only http and https addresses; at most one redirect, never from https down to http;</item>
/// <item>a timeout over the whole exchange, body included;</item>
/// <item>a size cap on the body: a body over it is an error, never a truncated success;</item>
/// <item>a download is streamed to a temporary file beside its destination and renamed into
/// place only once complete, so a failed or cut-off download leaves the old file untouched.</item>
/// </list>
/// </summary>
public sealed class HttpService : IDisposable
{
    public const long DefaultMaxResponseBytes = 64L * 1024 * 1024;

    public const int MaxRedirects = 1;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private const int BufferSize = 81920;

    private readonly HttpClient _client;
    private readonly CancellationTokenSource _shutdown = new();

    /// <param name="handler">The transport; tests pass their own. Automatic redirects are switched off on
    /// the handlers that have the switch, since this class follows the one allowed redirect itself.</param>
    public HttpService(HttpMessageHandler? handler = null, TimeSpan? timeout = null, long maxResponseBytes = DefaultMaxResponseBytes)
    {
        HttpMessageHandler transport = handler ?? new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        DisableAutoRedirect(transport);
        _client = new HttpClient(transport, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        Timeout = timeout ?? DefaultTimeout;
        MaxResponseBytes = maxResponseBytes;
    }

    /// <summary>How long one request may take, from sending to the last byte of the body.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>The body size cap used when a call names none.</summary>
    public long MaxResponseBytes { get; }

    /// <param name="timeout">How long this request may take; the service's <see cref="Timeout"/> when none.</param>
    /// <param name="redirectCheck">Asked before the one redirect is followed: a reason refuses it (the request fails with it), none lets it go.</param>
    public HttpRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null, long? maxBytes = null, TimeSpan? timeout = null, Func<Uri, string?>? redirectCheck = null)
    {
        return Start(HttpMethod.Get.Method, url, null, headers, maxBytes, null, timeout, redirectCheck);
    }

    /// <summary>POSTs the fields as application/x-www-form-urlencoded, with a Content-Length (never chunked).</summary>
    public HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, IReadOnlyDictionary<string, string>? headers = null, long? maxBytes = null, TimeSpan? timeout = null, Func<Uri, string?>? redirectCheck = null)
    {
        return Start(HttpMethod.Post.Method, url, fields.ToArray(), headers, maxBytes, null, timeout, redirectCheck);
    }

    /// <summary>
    /// GETs into <paramref name="destinationPath"/> (its folder is created). The file is replaced only
    /// by a complete 2xx body; a 304 Not Modified succeeds and leaves it as it was.
    /// </summary>
    public HttpRequest Download(string url, string destinationPath, IReadOnlyDictionary<string, string>? headers = null, long? maxBytes = null, TimeSpan? timeout = null, Func<Uri, string?>? redirectCheck = null)
    {
        return Start(HttpMethod.Get.Method, url, null, headers, maxBytes, destinationPath, timeout, redirectCheck);
    }

    /// <summary>
    /// Downloads into a file of the data folder. The path may come from outside (a creative's name
    /// from a server), so one that leads out of the folder fails at once and nothing is fetched.
    /// </summary>
    public HttpRequest Download(string url, DataFolder folder, string relativePath, IReadOnlyDictionary<string, string>? headers = null, long? maxBytes = null)
    {
        string? target = folder.Resolve(relativePath);
        if (target == null)
        {
            return HttpRequest.FailedAtOnce(HttpMethod.Get.Method, url, "the destination is not inside the data folder");
        }

        return Download(url, target, headers, maxBytes);
    }

    public void Dispose()
    {
        _shutdown.Cancel();
        _client.Dispose();
    }

    private static bool IsHttp(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    private static void DisableAutoRedirect(HttpMessageHandler handler)
    {
        try
        {
            switch (handler)
            {
                case SocketsHttpHandler sockets:
                    sockets.AllowAutoRedirect = false;
                    break;
                case HttpClientHandler client:
                    client.AllowAutoRedirect = false;
                    break;
                case DelegatingHandler delegating when delegating.InnerHandler != null:
                    DisableAutoRedirect(delegating.InnerHandler);
                    break;
            }
        }
        catch (InvalidOperationException)
        {
            // the handler was already used; it keeps its own setting
        }
    }

    private HttpRequest Start(
        string method,
        string url,
        KeyValuePair<string, string>[]? form,
        IReadOnlyDictionary<string, string>? headers,
        long? maxBytes,
        string? destination,
        TimeSpan? timeout,
        Func<Uri, string?>? redirectCheck = null)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !IsHttp(uri))
        {
            return HttpRequest.FailedAtOnce(method, url ?? string.Empty, "not an http or https address");
        }

        if (headers != null)
        {
            foreach (KeyValuePair<string, string> header in headers)
            {
                if (header.Key.AsSpan().IndexOfAny('\r', '\n') >= 0 || (header.Value ?? string.Empty).AsSpan().IndexOfAny('\r', '\n') >= 0)
                {
                    return HttpRequest.FailedAtOnce(method, url, $"header {header.Key.ReplaceLineEndings(" ")} holds a line break");
                }
            }
        }

        var request = new HttpRequest(method, url);
        long cap = maxBytes ?? MaxResponseBytes;
        TimeSpan limit = timeout is { } given && given > TimeSpan.Zero ? given : Timeout;
        _ = Task.Run(() => RunAsync(request, uri, form, headers, cap, destination, limit, redirectCheck));
        return request;
    }

    private async Task RunAsync(
        HttpRequest request,
        Uri uri,
        KeyValuePair<string, string>[]? form,
        IReadOnlyDictionary<string, string>? headers,
        long cap,
        string? destination,
        TimeSpan limit,
        Func<Uri, string?>? redirectCheck)
    {
        string? error;
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, request.CancellationToken, _shutdown.Token);
            error = await ExchangeAsync(request, uri, form, headers, cap, destination, redirectCheck, linked.Token).ConfigureAwait(false);
        }
        catch (Exception) when (timeout.IsCancellationRequested)
        {
            error = $"timed out after {limit.TotalSeconds:0.###} s";
        }
        catch (OperationCanceledException)
        {
            error = "cancelled";
        }
        catch (HttpRequestException e)
        {
            error = "network error: " + e.Message;
        }
        catch (IOException e)
        {
            error = "I/O error: " + e.Message;
        }
        catch (Exception e)
        {
            // nothing may escape into the thread pool; the caller sees the failure on the handle
            error = $"{e.GetType().Name}: {e.Message}";
        }

        request.Finish(error);
    }

    private async Task<string?> ExchangeAsync(
        HttpRequest request,
        Uri uri,
        KeyValuePair<string, string>[]? form,
        IReadOnlyDictionary<string, string>? headers,
        long cap,
        string? destination,
        Func<Uri, string?>? redirectCheck,
        CancellationToken token)
    {
        Uri current = uri;
        string method = request.Method;
        for (int redirects = 0; ; redirects++)
        {
            using HttpRequestMessage message = BuildMessage(method, current, form, headers);
            using HttpResponseMessage response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (IsRedirect(status))
            {
                if (redirects >= MaxRedirects)
                {
                    return $"too many redirects (more than {MaxRedirects})";
                }

                Uri? location = response.Headers.Location;
                if (location == null)
                {
                    return $"HTTP {status} redirect without a Location";
                }

                Uri next = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (!IsHttp(next))
                {
                    return "redirect to an address that is not http or https refused";
                }

                if (current.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                {
                    return "redirect from https to http refused";
                }

                if (redirectCheck?.Invoke(next) is { } refused)
                {
                    return "redirect refused: " + refused;
                }

                // 303, and 301/302 after a POST, continue as a GET without the body (as browsers do)
                if (status == 303 || (status is 301 or 302 && method == HttpMethod.Post.Method))
                {
                    method = HttpMethod.Get.Method;
                    form = null;
                }

                current = next;
                continue;
            }

            request.SetResponse(status, current, CollectHeaders(response));
            request.ContentCharset = response.Content.Headers.ContentType?.CharSet;
            if (status == (int)HttpStatusCode.NotModified)
            {
                return null;
            }

            long? declared = response.Content.Headers.ContentLength;
            if (declared > cap)
            {
                return OverCap(cap);
            }

            bool ok = status is >= 200 and < 300;
            if (ok && destination != null)
            {
                return await DownloadAsync(request, response, destination, cap, token).ConfigureAwait(false);
            }

            byte[]? body = await ReadCappedAsync(response, cap, token).ConfigureAwait(false);
            if (body == null)
            {
                return OverCap(cap);
            }

            request.SetBody(body);
            return ok ? null : $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
        }
    }

    private static string OverCap(long cap) => $"response body over the {cap}-byte limit";

    private static HttpRequestMessage BuildMessage(string method, Uri uri, KeyValuePair<string, string>[]? form, IReadOnlyDictionary<string, string>? headers)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (form != null)
        {
            // FormUrlEncodedContent knows its length up front, so the body goes with a Content-Length
            message.Content = new FormUrlEncodedContent(form);
        }

        if (headers != null)
        {
            foreach (KeyValuePair<string, string> header in headers)
            {
                if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
                {
                    message.Content?.Headers.TryAddWithoutValidation(header.Key, header.Value);
                }
            }
        }

        return message;
    }

    private static IReadOnlyDictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, HeaderStringValues> header in response.Headers.NonValidated)
        {
            result[header.Key] = string.Join(", ", header.Value);
        }

        foreach (KeyValuePair<string, HeaderStringValues> header in response.Content.Headers.NonValidated)
        {
            result[header.Key] = string.Join(", ", header.Value);
        }

        return result;
    }

    private static async Task<byte[]?> ReadCappedAsync(HttpResponseMessage response, long cap, CancellationToken token)
    {
        using var memory = new MemoryStream();
        await using Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        long copied = await CopyCappedAsync(body, memory, cap, token).ConfigureAwait(false);
        return copied < 0 ? null : memory.ToArray();
    }

    private static async Task<string?> DownloadAsync(HttpRequest request, HttpResponseMessage response, string destination, long cap, CancellationToken token)
    {
        string target = Path.GetFullPath(destination);
        string folder = Path.GetDirectoryName(target) ?? ".";
        Directory.CreateDirectory(folder);

        // beside the destination, so the final rename stays on one file system and is atomic
        string temp = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.part");
        try
        {
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, useAsync: true))
            {
                await using Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                if (await CopyCappedAsync(body, file, cap, token).ConfigureAwait(false) < 0)
                {
                    return OverCap(cap);
                }

                await file.FlushAsync(token).ConfigureAwait(false);
                file.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
            request.SetFile(target);
            return null;
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>Copies at most <paramref name="cap"/> bytes; −1 when the source holds more.</summary>
    private static async Task<long> CopyCappedAsync(Stream source, Stream target, long cap, CancellationToken token)
    {
        byte[] buffer = new byte[BufferSize];
        long total = 0;
        while (true)
        {
            int read = await source.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
            {
                return total;
            }

            total += read;
            if (total > cap)
            {
                return -1;
            }

            await target.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (IOException)
        {
            // a leftover part file is harmless: it never takes the destination's name
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
