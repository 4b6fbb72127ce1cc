using Frostpeak.Game.Audio;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Net;
using Frostpeak.Platform.Services;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Shell;

/// <summary>One launch of the game shell: a headless engine over a given store, with the manager made.</summary>
internal sealed class ShellHarness : IDisposable
{
    private ShellHarness(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public IPersistentStore Store => Host.Engine.Store;

    public GlobalManager Manager => GlobalManager.GetInstance(Engine);

    /// <summary>
    /// Starts an engine, registers the manager template as the content does, lets <paramref name="prepare"/>
    /// add scene objects, then makes the manager. No frame has run yet.
    /// </summary>
    public static ShellHarness Launch(
        IPersistentStore? store = null,
        string? remoteConfigUrl = null,
        TimeSpan? httpTimeout = null,
        int seed = 1,
        DeviceInfo? device = null,
        Action<Engine>? prepare = null,
        int? groupSeed = null)
    {
        var settings = new Dictionary<string, string>();
        if (remoteConfigUrl != null)
        {
            settings[GlobalManager.RemoteConfigUrlSetting] = remoteConfigUrl;
        }

        if (groupSeed != null)
        {
            settings[GlobalManager.GroupSeedSetting] = groupSeed.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        HeadlessHost host = HeadlessHost.Start(seed: seed, store: store ?? new MemoryStore(), settings: settings);
        if (httpTimeout != null || device != null)
        {
            host.Engine.AddSystem(new PlatformServices
            {
                Http = new HttpService(timeout: httpTimeout),
                Device = device ?? new DeviceInfo(host.Engine.Store),
            });
        }

        RegisterTemplate(host.Engine);
        prepare?.Invoke(host.Engine);
        GlobalManager.GetInstance(host.Engine);
        return new ShellHarness(host);
    }

    /// <summary>The same shape as the content's "GlobalManager" template: the manager and its sound table.</summary>
    public static void RegisterTemplate(Engine engine)
    {
        engine.Templates.Register(GlobalManager.TemplateName, e =>
        {
            var root = new GameObject(e, GlobalManager.TemplateName);
            root.AddComponent<GlobalManager>();
            root.AddComponent<SfxModule>();
            return root;
        });
    }

    /// <summary>Runs frames, in real time, until the remote configuration routine has finished.</summary>
    public void StepUntilConfigDone(double maxSeconds = 20)
    {
        Host.Step();
        DateTime deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (Manager.RemoteConfigRoutine is { IsDone: false })
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the remote configuration routine did not finish");
            }

            Thread.Sleep(2);
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();
}
