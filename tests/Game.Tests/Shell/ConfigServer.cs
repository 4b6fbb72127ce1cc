using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Frostpeak.Game.Tests.Shell;

/// <summary>A real HTTP server on 127.0.0.1 and a free port, serving the remote configuration.</summary>
internal sealed class ConfigServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, Task> _handler;
    private int _requests;

    private ConfigServer(HttpListener listener, int port, Func<HttpListenerContext, Task> handler)
    {
        _listener = listener;
        _handler = handler;
        Url = $"http://127.0.0.1:{port}/config.json";
        _ = Task.Run(AcceptLoop);
    }

    public string Url { get; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Answers every request with this status and body.</summary>
    public static ConfigServer Serving(string body, int status = 200) => Start(c => Respond(c, status, body));

    /// <summary>Accepts the request and never answers.</summary>
    public static ConfigServer Hanging() => Start(_ => Task.Delay(TimeSpan.FromSeconds(60)));

    public static ConfigServer Start(Func<HttpListenerContext, Task> handler)
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return new ConfigServer(listener, port, handler);
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }

    public void Dispose()
    {
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static async Task Respond(HttpListenerContext context, int status, string body)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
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
                return;
            }

            Interlocked.Increment(ref _requests);
            _ = Task.Run(async () =>
            {
                try
                {
                    await _handler(context);
                }
                catch (Exception)
                {
                    context.Response.Abort();
                }
            });
        }
    }
}
