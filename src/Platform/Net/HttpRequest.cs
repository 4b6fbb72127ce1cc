using System.Text;

namespace Frostpeak.Platform.Net;

/// <summary>
/// One request of the <see cref="HttpService"/>. It runs in the background; the main thread polls
/// <see cref="IsDone"/> (a routine waits on it with WaitUntil) and only then reads the results.
/// Nothing calls back: every result is written before <see cref="IsDone"/> turns true.
/// </summary>
public sealed class HttpRequest
{
    private static readonly IReadOnlyDictionary<string, string> s_noHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _isDone;
    private string? _text;

    internal HttpRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }

    /// <summary>The address as asked for (before any redirect).</summary>
    public string Url { get; }

    /// <summary>True once the request has finished, well or badly; the results below are final from then on.</summary>
    public bool IsDone => _isDone;

    /// <summary>Why the request failed (network, timeout, size cap, an HTTP error status), or none when it succeeded.</summary>
    public string? Error { get; private set; }

    /// <summary>Done without an error. A 304 Not Modified is a success with an empty body.</summary>
    public bool Succeeded => _isDone && Error == null;

    /// <summary>The final response's status code; 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The address that answered, after a redirect; none when nothing answered.</summary>
    public Uri? FinalUrl { get; private set; }

    /// <summary>Response and content headers of the final response, names compared without case.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = s_noHeaders;

    /// <summary>The body in memory (empty for downloads, which go to <see cref="FilePath"/>).</summary>
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The body decoded with the response's charset (UTF-8 when it names none or an unknown one).</summary>
    public string Text
    {
        get
        {
            if (!_isDone)
            {
                return string.Empty;
            }

            return _text ??= Decode(Bytes, ContentCharset);
        }
    }

    /// <summary>For a download: the destination, set only once the whole body is in place there.</summary>
    public string? FilePath { get; private set; }

    internal string? ContentCharset { get; set; }

    internal CancellationToken CancellationToken => _cancel.Token;

    /// <summary>Finishes in the background; for hosts and tests that need to block, never for game code.</summary>
    internal Task Completion => _completion.Task;

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out string? value) ? value : null;

    /// <summary>Gives up on the request; it then finishes with an error.</summary>
    public void Cancel()
    {
        if (!_isDone)
        {
            _cancel.Cancel();
        }
    }

    public override string ToString() => $"{Method} {Url} ({(_isDone ? Error ?? StatusCode.ToString() : "pending")})";

    internal static HttpRequest FailedAtOnce(string method, string url, string error)
    {
        var request = new HttpRequest(method, url);
        request.Finish(error);
        return request;
    }

    internal void SetResponse(int statusCode, Uri finalUrl, IReadOnlyDictionary<string, string> headers)
    {
        StatusCode = statusCode;
        FinalUrl = finalUrl;
        ResponseHeaders = headers;
    }

    internal void SetBody(byte[] bytes) => Bytes = bytes;

    internal void SetFile(string path) => FilePath = path;

    /// <summary>Publishes the outcome; everything written before this is visible to whoever sees IsDone.</summary>
    internal void Finish(string? error)
    {
        if (_isDone)
        {
            return;
        }

        Error = error;
        _isDone = true;
        _completion.TrySetResult();
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                encoding = Encoding.UTF8;
            }
        }

        string text = encoding.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}
