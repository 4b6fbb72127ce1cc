using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Net;

namespace Frostpeak.Platform.Services;

/// <summary>
/// The platform services of one engine: HTTP, the data folder, device facts, remote settings and the
/// URL opener. Each is made on first use from the engine's store, log and data folder; hosts and
/// tests put their own in place by adding the system themselves before anything asks for it:
/// <c>engine.AddSystem(new PlatformServices { Http = new HttpService(handler) })</c>.
/// </summary>
public sealed class PlatformServices : EngineSystem
{
    public override int Order => SystemOrder.Services;

    private HttpService? _http;
    private DataFolder? _files;
    private DeviceInfo? _device;
    private RemoteSettings? _remoteSettings;
    private UrlOpener? _opener;

    public HttpService Http
    {
        get => _http ??= new HttpService();
        init => _http = value;
    }

    /// <summary>The engine's data folder; it refuses every path when the engine has none.</summary>
    public DataFolder Files
    {
        get => _files ??= new DataFolder(Engine.DataDirectory, Engine.Log);
        init => _files = value;
    }

    public DeviceInfo Device
    {
        get => _device ??= new DeviceInfo(Engine.Store, screen: Screen.Of(Engine));
        init => _device = value;
    }

    /// <summary>Read from the data folder's settings file on first use.</summary>
    public RemoteSettings RemoteSettings
    {
        get => _remoteSettings ??= RemoteSettings.Load(Files, Engine.Log);
        init => _remoteSettings = value;
    }

    public UrlOpener Opener
    {
        get => _opener ??= new UrlOpener(new ProcessLauncher(), Engine.Log);
        init => _opener = value;
    }

    public static PlatformServices Of(Engine engine) => engine.GetOrAddSystem(() => new PlatformServices());
}
