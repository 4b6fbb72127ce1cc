using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Frostpeak.Game.Tests.Kelp;

/// <summary>
/// A transport whose answers the test gives, one request at a time and in any order; requests that
/// the test leaves open stay in flight. <see cref="Answer"/> answers every request at once instead.
/// </summary>
internal sealed class GatedHandler : HttpMessageHandler
{
    private readonly ConcurrentQueue<Pending> _pending = new();
    private readonly List<Pending> _all = new();
    private readonly object _gate = new();

    /// <summary>When set, answers every request at once with it.</summary>
    public Func<HttpRequestMessage, HttpResponseMessage>? Answer { get; set; }

    /// <summary>Called as each request arrives (on the transport's thread).</summary>
    public Action<HttpRequestMessage>? Arrived { get; set; }

    public IReadOnlyList<Pending> Requests
    {
        get
        {
            lock (_gate)
            {
                return _all.ToArray();
            }
        }
    }

    public static HttpResponseMessage Text(HttpStatusCode status, string text) => new(status) { Content = new StringContent(text, Encoding.UTF8, "application/json") };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string body = request.Content == null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken);
        var pending = new Pending(request.Method.Method, request.RequestUri!.AbsoluteUri, body);
        lock (_gate)
        {
            _all.Add(pending);
        }

        Arrived?.Invoke(request);
        if (Answer != null)
        {
            return Answer(request);
        }

        _pending.Enqueue(pending);
        using (cancellationToken.Register(() => pending.Response.TrySetCanceled()))
        {
            return await pending.Response.Task;
        }
    }

    internal sealed class Pending
    {
        public Pending(string method, string url, string body)
        {
            Method = method;
            Url = url;
            Body = body;
        }

        public string Method { get; }

        public string Url { get; }

        public string Body { get; }

        public TaskCompletionSource<HttpResponseMessage> Response { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>The form fields of the body, in order.</summary>
        public List<KeyValuePair<string, string>> Form => Frostpeak.CampaignServer.LocalCampaignServer.ParseForm(Body);

        public void Reply(HttpStatusCode status, string text) => Response.TrySetResult(Text(status, text));
    }
}
