using System.Net;

namespace Frostpeak.Game.Tests.Shell;

/// <summary>The remote configuration served from a loopback server at "/config.json".</summary>
internal sealed class ConfigServer : IDisposable
{
    private readonly LoopbackServer _server;

    private ConfigServer(LoopbackServer server)
    {
        _server = server;
    }

    public string Url => _server.Url("config.json");

    public int Requests => _server.Requests.Count;

    /// <summary>Answers every request with this status and body.</summary>
    public static ConfigServer Serving(string body, int status = 200) =>
        Start(c => LoopbackServer.Respond(c, status, body, "application/json; charset=utf-8"));

    /// <summary>Accepts the request and never answers.</summary>
    public static ConfigServer Hanging() => Start(_ => Task.Delay(TimeSpan.FromSeconds(60)));

    public static ConfigServer Start(Func<HttpListenerContext, Task> handler) => new(LoopbackServer.Start(handler));

    public void Dispose() => _server.Dispose();
}
