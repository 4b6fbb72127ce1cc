using System.Collections;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Net;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// Asks the campaign server once per start which campaigns run for this game on this device, turns
/// the answer into placements and hands them, with the report addresses and a stored copy, to the
/// manager. The server's address is a deployment setting: "https://" + a host, or a full base
/// address (plain http only to this machine, for the local campaign server).
/// </summary>
public sealed class KelpDownloader : Component
{
    /// <summary>The engine setting (and settings.json key) holding the campaign server's host or base address.</summary>
    public const string ServerSetting = "campaignServer";

    public const string ApiPath = "/api/v2";

    public const string PlacementsPath = "/campaigns/placements";

    /// <summary>The configuration is a few kilobytes; a body over this is no configuration.</summary>
    public const long MaxConfigBytes = 1024 * 1024;

    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    public int appID;

    /// <summary>How long the configuration request and the reports may take.</summary>
    public TimeSpan requestTimeout = RequestTimeout;

    private KelpManager? _manager;

    /// <summary>The server's base address with "/api/v2"; none when no server is set.</summary>
    public string? URL_BASE { get; private set; }

    public string? URL_CONFIG => URL_BASE == null ? null : URL_BASE + PlacementsPath;

    /// <summary>The configuration request of this start, once sent.</summary>
    public HttpRequest? ConfigRequest { get; private set; }

    public Routine? ConfigRoutine { get; private set; }

    private KelpLogs Logs => KelpLogs.Of(Engine);

    private KelpTools Tools => KelpTools.Of(Engine);

    private KelpManager Manager => _manager ??= GetComponent<KelpManager>()!;

    /// <summary>The base address from a setting: a bare host gets https; a trailing "/" is dropped.</summary>
    public static string? BaseFrom(string? server)
    {
        if (string.IsNullOrWhiteSpace(server))
        {
            return null;
        }

        string trimmed = server.Trim().TrimEnd('/');
        string withScheme = trimmed.Contains("://", StringComparison.Ordinal) ? trimmed : "https://" + trimmed;
        return withScheme + ApiPath;
    }

    /// <summary>The campaign server setting: the engine's, else settings.json's; none when neither is set.</summary>
    public static string? ServerAddress(Engine engine)
    {
        if (engine.Settings.TryGetValue(ServerSetting, out string? fromSettings) && !string.IsNullOrWhiteSpace(fromSettings))
        {
            return fromSettings;
        }

        string fromFile = PlatformServices.Of(engine).RemoteSettings.GetString(ServerSetting);
        return string.IsNullOrWhiteSpace(fromFile) ? null : fromFile;
    }

    public void SetAppID(int id)
    {
        appID = id;
        if (id <= 0)
        {
            Logs.LogError("You didn't specify any appID for this platform (or used 0), kelpkit won't initialize");
            return;
        }

        ConfigRoutine = StartRoutine(LoadConfig());
    }

    public int GetAppID() => appID;

    public List<KeyValuePair<string, string>> GetCommonWWWBody() => CommonFields("Preparing WWW request with infos : udid=");

    public List<KeyValuePair<string, string>> GetCommonBody() => CommonFields("Preparing common request with infos : udid=");

    /// <summary>Placements of a configuration: fullscreen ones, then natives, then squares, each in document order.</summary>
    public List<KelpPlacement> ParseConfig(MyConfig config, bool fromCache)
    {
        Manager.AddTrackingURLs(config.link_impression, config.link_click);

        var fullscreen = new List<KelpPlacement>();
        foreach (Interstitial campaign in config.interstitials ?? new())
        {
            foreach (InterstitialPlacement record in campaign.placements ?? new())
            {
                // the document was validated, so every layout reads
                KelpPlacementTypes.TryParse(record.layout, out KelpPlacementType type);
                if (type != KelpPlacementType.FULLSCREEN)
                {
                    continue;
                }

                KelpPlacement placement = KelpPlacement.From(campaign, record, type, Tools);
                InterstitialMedia media = record.media ?? new InterstitialMedia();
                if (!string.IsNullOrEmpty(media.url_video))
                {
                    placement.SetMedia(media.url_video);
                }
                else
                {
                    placement.SetMedia(media.url_portrait, media.url_landscape);
                }

                fullscreen.Add(placement);
            }
        }

        if (fromCache)
        {
            Logs.Log("Loaded " + fullscreen.Count + " interstitial placements from cache", LogLevel.ALL_EVENTS);
        }
        else
        {
            Logs.Log("Found " + fullscreen.Count + " interstitial placements", LogLevel.SOME_EVENTS);
        }

        var natives = new List<KelpPlacement>();
        foreach (Native campaign in config.natives ?? new())
        {
            foreach (NativePlacement record in campaign.placements ?? new())
            {
                natives.Add(KelpPlacement.From(campaign, record, Tools));
            }
        }

        if (fromCache)
        {
            Logs.Log("Loaded " + natives.Count + " native placements from cache", LogLevel.SOME_EVENTS);
        }
        else
        {
            Logs.Log("Found " + natives.Count + " native placements", LogLevel.FEW_EVENTS);
        }

        var squares = new List<KelpPlacement>();
        foreach (Square campaign in config.square_videos ?? new())
        {
            foreach (InterstitialPlacement record in campaign.placements ?? new())
            {
                KelpPlacement placement = KelpPlacement.From(campaign, record, Tools);
                placement.SetMedia(record.media?.url_video);
                squares.Add(placement);
            }
        }

        if (fromCache)
        {
            Logs.Log("Loaded " + squares.Count + " square placements from cache", LogLevel.ALL_EVENTS);
        }
        else
        {
            Logs.Log("Found " + squares.Count + " square placements", LogLevel.SOME_EVENTS);
        }

        return fullscreen.Concat(natives).Concat(squares).ToList();
    }

    public void ParseDownloadedConfig(MyConfig config)
    {
        List<KelpPlacement> placements = ParseConfig(config, fromCache: false);
        Manager.WriteConfigToCache(config);
        Manager.SetLoadedPlacements(placements, fromServer: true);
        Manager.HandleLoadingEnd();
    }

    protected override void Awake()
    {
        URL_BASE = BaseFrom(ServerAddress(Engine));
    }

    private IEnumerator LoadConfig()
    {
        string? address = URL_CONFIG;
        string problem = KelpUrls.Check(address);
        if (problem.Length > 0)
        {
            Logs.LogError($"Error 0 : the campaign server {KelpUrls.Printable(address)} is not usable: {problem}");
            Manager.HandleLoadingFailed();
            yield break;
        }

        List<KeyValuePair<string, string>> form = GetCommonWWWBody();
        HttpRequest request = PlatformServices.Of(Engine).Http.PostForm(address!, form, maxBytes: MaxConfigBytes, timeout: requestTimeout, redirectCheck: KelpUrls.RefuseRedirect);
        ConfigRequest = request;
        yield return new WaitUntil(() => request.IsDone);

        if (request.Error != null)
        {
            Logs.LogError("Error " + request.StatusCode + " : " + request.Error);
            Manager.HandleLoadingFailed();
            yield break;
        }

        string text = request.Text;
        if (!KelpConfigJson.TryParseBody(text, out ConfigBody? body, out string parseProblem))
        {
            Logs.LogError("Could not load kit's config: " + parseProblem);
            Manager.HandleLoadingFailed();
            yield break;
        }

        Logs.Log(text, LogLevel.ALL_EVENTS);
        if (body!.success)
        {
            ParseDownloadedConfig(body.results!);
        }
        else
        {
            Logs.LogError("Could not load kit's config");
            Manager.HandleLoadingFailed();
        }
    }

    private List<KeyValuePair<string, string>> CommonFields(string logStart)
    {
        KelpTools tools = Tools;
        string udid = tools.GetUDID();
        string device = tools.DeviceKind();
        string lang = tools.GetLanguage();
        string country = tools.GetCountry();
        string app = appID.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // the id is escaped in the log: a stored one could hold anything
        Logs.Log(logStart + Uri.EscapeDataString(udid) + ", appId=" + app + ", device=" + device + ", lang=" + lang + ", country=" + country, LogLevel.ALL_EVENTS);
        return new List<KeyValuePair<string, string>>
        {
            new("udid", udid),
            new("appId", app),
            new("device", device),
            new("lang", lang),
            new("country", country),
        };
    }
}
