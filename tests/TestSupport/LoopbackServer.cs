/*
 * Runs an HttpListener inside the test process so that client code can be tested over real
 * sockets. Start finds a port and opens the listener, then the constructor launches AcceptLoop,
 * which hands each request to its own Serve task. Serve reads the body, records the request in
 * Requests and only then calls the test's handler. The handler must finish the response itself,
 * for which Respond and Redirect are ready-made. Dispose stops the listener, and that ends the
 * accept loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Frostpeak.TestSupport;

/// <summary>A real HTTP server on 127.0.0.1 and a free port, answering with the test's handler.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly CancellationTokenSource _stop = new();

    private LoopbackServer(HttpListener listener, int port, Func<HttpListenerContext, Task> handler)
    {
        _listener = listener;
        _handler = handler;
        BaseUrl = $"http://127.0.0.1:{port}/";
        // Runs last, once the fields are set, and needs a listener that has already been started,
        // which Start sees to.
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; }

    /// <summary>Every request as it arrived, its body read before the handler ran.</summary>
    public ConcurrentQueue<Recorded> Requests { get; } = new();

    public static LoopbackServer Start(Func<HttpListenerContext, Task> handler)
    {
        // Another process can take the port between FreePort releasing it and the listener opening
        // it, so a failure leads to a new port. Attempts 0 to 9 are retried; a failure of the
        // eleventh try reaches the caller.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return new LoopbackServer(listener, port, handler);
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }

    /// <summary>
    /// BaseUrl ends in a slash, so leading ones are trimmed: "a" and "/a" give the same address.
    /// </summary>
    public string Url(string path) => BaseUrl + path.TrimStart('/');

    public static async Task Respond(HttpListenerContext context, int status, string body, string contentType = "text/plain; charset=utf-8")
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        // The length counts bytes, not characters: "é" is one character but two bytes in UTF-8.
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    public static void Redirect(HttpListenerContext context, string location, int status = 302)
    {
        context.Response.StatusCode = status;
        context.Response.RedirectLocation = location;
        context.Response.ContentLength64 = 0;
        context.Response.Close();
    }

    public void Dispose()
    {
        // The flag ends the loop between requests, but GetContextAsync does not watch it. Stopping
        // the listener is what makes a pending wait throw, and AcceptLoop then returns.
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (Exception e) when (e is ObjectDisposedException or HttpListenerException)
        {
            // the managed listener looks its port up again to let it go, and another test's listener
            // may hold that port by now: the server is stopped either way
        }
    }

    private static int FreePort()
    {
        // Port 0 asks the system to pick a free port. The probe has to let it go again before the
        // listener can use it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so a slow handler does not hold up the next request. Handlers can
            // therefore overlap, and state they share must allow for that.
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        string body;
        using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
        {
            // This uses up the input stream, so a handler that needs the body must take it from
            // Requests.
            body = await reader.ReadToEndAsync();
        }

        // Header names ignore case in HTTP, so tests may look them up in any casing.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string? name in context.Request.Headers.AllKeys)
        {
            if (name != null)
            {
                headers[name] = context.Request.Headers[name] ?? string.Empty;
            }
        }

        // Queued before the handler runs, so a client that has its answer can count on the record
        // being there. Overlapping requests are queued in the order their bodies finish reading.
        // AbsolutePath drops the query: "/a?x=1" is recorded as "/a".
        Requests.Enqueue(new Recorded(context.Request.HttpMethod, context.Request.Url?.AbsolutePath ?? string.Empty, headers, body));
        try
        {
            await _handler(context);
        }
        catch (Exception)
        {
            // the client sees a dropped connection, which is what the failing tests want to provoke
            try
            {
                context.Response.Abort();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    public sealed record Recorded(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);
}
