using Frostpeak.Platform.Logging;

namespace Frostpeak.Platform.Services;

/// <summary>
/// Opens web pages and store pages in the desktop's browser through the system opener (xdg-open,
/// open, explorer), the address passed as a single argument and never through a shell. Only http,
/// https and store-page addresses ("market://details?id=" + an app id) are let through; a store page
/// is opened as its https page on the store's web site. Anything else is refused with a log line.
/// </summary>
public sealed class UrlOpener
{
    public const string StoreScheme = "market";

    /// <summary>A store page by app id: <see cref="StorePagePrefix"/> + id.</summary>
    public const string StorePagePrefix = "market://details?id=";

    /// <summary>Where store pages open on the desktop: this + the escaped app id.</summary>
    public const string DefaultStoreWebPage = "https://play.google.com/store/apps/details?id=";

    private const int MaxAppIdLength = 255;

    private readonly IProcessLauncher _launcher;
    private readonly Log _log;
    private readonly string _storeWebPage;

    /// <param name="opener">The opener program; by default the one of this system.</param>
    public UrlOpener(IProcessLauncher launcher, Log log, string? opener = null, string storeWebPage = DefaultStoreWebPage)
    {
        _launcher = launcher;
        _log = log;
        _storeWebPage = storeWebPage;
        OpenerProgram = opener ?? DefaultOpener();
    }

    public string OpenerProgram { get; }

    /// <summary>The address a store page opens at, or none when the id is not a plain app id.</summary>
    public static string? StorePageUrl(string appId)
    {
        return IsAppId(appId) ? StorePagePrefix + appId : null;
    }

    /// <summary>Opens the address; false (with a log line) when it is refused or the opener fails.</summary>
    public bool OpenUrl(string url)
    {
        string? target = ToBrowserAddress(url);
        if (target == null)
        {
            _log.Warning($"not opening {Quote(url)}: only http, https and {StorePagePrefix}<app id> addresses are opened");
            return false;
        }

        if (!_launcher.Launch(OpenerProgram, target))
        {
            _log.Warning($"could not open {target}: {OpenerProgram} did not start");
            return false;
        }

        _log.Info($"opened {target}");
        return true;
    }

    /// <summary>Opens the store page of the app with that id.</summary>
    public bool OpenStorePage(string appId)
    {
        string? url = StorePageUrl(appId);
        if (url == null)
        {
            _log.Warning($"not opening the store page of {Quote(appId)}: not an app id");
            return false;
        }

        return OpenUrl(url);
    }

    /// <summary>The address the browser gets, or none when this one is not allowed.</summary>
    internal string? ToBrowserAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            return null;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            return null;
        }

        if ((uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
        {
            return uri.AbsoluteUri;
        }

        if (uri.Scheme == StoreScheme && url.StartsWith(StorePagePrefix, StringComparison.OrdinalIgnoreCase))
        {
            string appId = url[StorePagePrefix.Length..];
            return IsAppId(appId) ? _storeWebPage + Uri.EscapeDataString(appId) : null;
        }

        return null;
    }

    private static bool IsAppId(string? id)
    {
        return !string.IsNullOrEmpty(id)
            && id.Length <= MaxAppIdLength
            && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_');
    }

    private static string Quote(string? text) => text == null ? "(none)" : $"\"{new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray())}\"";

    private static string DefaultOpener()
    {
        if (OperatingSystem.IsWindows())
        {
            // "start" is a cmd built-in and would have cmd parse the address again; explorer takes it as one argument
            return "explorer.exe";
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }
}
