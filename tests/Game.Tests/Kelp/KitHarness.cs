using Frostpeak.Game.Audio;
using Frostpeak.Game.Kelp;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Net;
using Frostpeak.Platform.Services;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Kelp;

/// <summary>
/// One launch of the game with the kit: a headless engine over a given store and data folder, the
/// global manager with the kit manager on a child (as the content's template has it), and the
/// campaign server setting. The kit starts on the first frame, as in the game.
/// </summary>
internal sealed class KitHarness : IDisposable
{
    private KitHarness(HeadlessHost host, string dataDir)
    {
        Host = host;
        DataDir = dataDir;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public string DataDir { get; }

    public string KitFolder => Path.Combine(DataDir, KelpTools.KitFolder);

    public IPersistentStore Store => Engine.Store;

    public KelpManager Kit => GlobalManager.GetInstance(Engine).GameObject.GetComponentInChildren<KelpManager>()!;

    public CrossPromoDelegate? Listener => GlobalManager.GetInstance(Engine).cpDelegate;

    public IEnumerable<string> Lines => Host.LogSink.Lines;

    /// <param name="server">The campaign server's base address; none leaves the kit off.</param>
    /// <param name="prepare">Runs on the kit manager before the first frame (timeouts, a displayer).</param>
    public static KitHarness Launch(string? server, string dataDir, IPersistentStore store, string locale = "en_US.UTF-8", HttpMessageHandler? handler = null, Action<KelpManager>? prepare = null)
    {
        var settings = new Dictionary<string, string> { [GlobalManager.RemoteConfigUrlSetting] = "http://127.0.0.1:9/none" };
        if (server != null)
        {
            settings[KelpDownloader.ServerSetting] = server;
        }

        HeadlessHost host = HeadlessHost.Start(store: store, dataDirectory: dataDir, settings: settings);
        host.Engine.AddSystem(new PlatformServices
        {
            Http = new HttpService(handler),
            Device = new DeviceInfo(store, environment: name => name == "LANG" ? locale : null, networkAvailable: () => true),
        });
        host.Engine.Templates.Register(GlobalManager.TemplateName, e =>
        {
            var root = new GameObject(e, GlobalManager.TemplateName);
            root.AddComponent<GlobalManager>();
            root.AddComponent<SfxModule>();
            var kit = new GameObject(e, "KelpManager", root.Transform);
            kit.AddComponent<KelpManager>();
            return root;
        });
        var harness = new KitHarness(host, dataDir);
        GlobalManager.GetInstance(host.Engine);
        prepare?.Invoke(harness.Kit);
        return harness;
    }

    /// <summary>Runs frames, pacing them to real time, until the condition holds; fails after the budget.</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 20)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        Host.Step();
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the kit did not get there in time");
            }

            Thread.Sleep(2);
            Host.Step();
        }
    }

    /// <summary>Runs frames for this long in real time.</summary>
    public void StepFor(double seconds)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Thread.Sleep(5);
            Host.Step();
        }
    }

    public bool AllCreativeJobsDone() => Kit.imageDownloader?.Jobs.All(j => j.IsDone) == true;

    public IReadOnlyList<string> KitFiles() =>
        Directory.Exists(KitFolder) ? Directory.GetFiles(KitFolder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    /// <summary>Every file of the data folder but the store's and the log, relative to it.</summary>
    public IReadOnlyList<string> DataFiles() =>
        Directory.GetFiles(DataDir, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(DataDir, p))
            .Where(p => !p.StartsWith("store.db", StringComparison.Ordinal) && p != "log.txt")
            .Order(StringComparer.Ordinal)
            .ToArray();

    public void Dispose() => Host.Dispose();
}
