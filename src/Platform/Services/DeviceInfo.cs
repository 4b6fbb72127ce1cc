using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Store;

namespace Frostpeak.Platform.Services;

/// <summary>
/// Facts about the machine: a stable device id, model, screen, language, network and system.
/// The desktop has no platform device id, so one is generated on first use and kept in the
/// persistent store under <see cref="DeviceIdKey"/>. Environment look-ups are injected for tests.
/// </summary>
public sealed class DeviceInfo
{
    /// <summary>The store key of the generated device id.</summary>
    public const string DeviceIdKey = "deviceId";

    public const int DefaultScreenWidth = 720;

    public const int DefaultScreenHeight = 1280;

    public const float DefaultDpi = 96f;

    private const int MaxStoredIdLength = 64;

    private readonly IPersistentStore _store;
    private readonly Func<bool> _networkAvailable;
    private readonly Func<string> _newId;
    private readonly Screen? _screen;
    private int _screenWidth = DefaultScreenWidth;
    private int _screenHeight = DefaultScreenHeight;
    private float _dpi = DefaultDpi;
    private string? _deviceId;

    /// <param name="environment">Environment variable look-up (for the system language).</param>
    /// <param name="networkAvailable">Whether any network interface is up.</param>
    /// <param name="newId">Makes a fresh device id; by default 32 hex digits from a cryptographic source.</param>
    /// <param name="screen">The engine's screen, which the window host keeps up to date; none keeps facts of its own.</param>
    public DeviceInfo(IPersistentStore store, Func<string, string?>? environment = null, Func<bool>? networkAvailable = null, Func<string>? newId = null, Screen? screen = null)
    {
        _store = store;
        _screen = screen;
        _networkAvailable = networkAvailable ?? DefaultNetworkAvailable;
        _newId = newId ?? (() => Guid.NewGuid().ToString("N"));
        SystemLanguage = LanguageFromEnvironment(environment ?? Environment.GetEnvironmentVariable);
    }

    /// <summary>The same id at every call and every launch that keeps the store.</summary>
    public string DeviceId
    {
        get
        {
            if (_deviceId != null)
            {
                return _deviceId;
            }

            string stored = _store.GetString(DeviceIdKey);
            if (IsUsableId(stored))
            {
                _deviceId = stored;
                return stored;
            }

            string fresh = _newId();
            _store.SetString(DeviceIdKey, fresh);
            _deviceId = fresh;
            return fresh;
        }
    }

    /// <summary>A model description; on the desktop the system family and the processor architecture.</summary>
    public string Model { get; init; } = $"{SystemFamily()} desktop ({RuntimeInformation.OSArchitecture})";

    /// <summary>The operating system's own description, e.g. "Linux 6.8.0-45-generic #45-Ubuntu SMP ...".</summary>
    public string OperatingSystem { get; init; } = RuntimeInformation.OSDescription;

    public DevicePlatform Platform { get; init; } = DevicePlatform.Desktop;

    /// <summary>Two-letter lower-case language code ("en", "de"); "en" when the system names none.</summary>
    public string SystemLanguage { get; init; }

    /// <summary>Screen (window) width in pixels; the windowed host sets it, headless runs keep the default.</summary>
    public int ScreenWidth => _screen?.Width ?? _screenWidth;

    public int ScreenHeight => _screen?.Height ?? _screenHeight;

    public float Dpi => _screen?.Dpi ?? _dpi;

    public ScreenOrientation Orientation => ScreenHeight >= ScreenWidth ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    public NetworkReachability Reachability => _networkAvailable()
        ? NetworkReachability.ReachableViaLocalAreaNetwork
        : NetworkReachability.NotReachable;

    /// <summary>Called by the host when the window opens or changes size. Non-positive values are ignored.</summary>
    public void SetScreen(int width, int height, float dpi)
    {
        if (width > 0 && height > 0)
        {
            _screenWidth = width;
            _screenHeight = height;
            _screen?.Set(width, height);
        }

        if (float.IsFinite(dpi) && dpi > 0)
        {
            _dpi = dpi;
            _screen?.SetDpi(dpi);
        }
    }

    /// <summary>The language part of a POSIX locale ("de_DE.UTF-8" → "de"); "en" for "C", "POSIX" or nothing.</summary>
    internal static string LanguageFromEnvironment(Func<string, string?> environment)
    {
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            string? value = environment(name);
            if (string.IsNullOrWhiteSpace(value))
            {
                continue;
            }

            string first = value.Split(':')[0];
            int end = first.IndexOfAny(new[] { '_', '.', '@', '-' });
            string code = (end < 0 ? first : first[..end]).Trim().ToLowerInvariant();
            if (code is "c" or "posix")
            {
                return "en";
            }

            if (code.Length is 2 or 3 && code.All(char.IsAsciiLetterLower))
            {
                return code;
            }
        }

        return "en";
    }

    private static bool IsUsableId(string id)
    {
        return id.Length > 0 && id.Length <= MaxStoredIdLength && id.All(char.IsAsciiLetterOrDigit);
    }

    private static bool DefaultNetworkAvailable()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            // unknown: say reachable and let the requests themselves fail
            return true;
        }
    }

    private static string SystemFamily()
    {
        if (System.OperatingSystem.IsWindows())
        {
            return "Windows";
        }

        if (System.OperatingSystem.IsMacOS())
        {
            return "macOS";
        }

        return System.OperatingSystem.IsLinux() ? "Linux" : "Unix";
    }
}
