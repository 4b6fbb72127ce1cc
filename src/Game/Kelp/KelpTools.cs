using System.Globalization;
using System.Security.Cryptography;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// The kit's device description and file helpers, one per engine: the device id, phone or tablet,
/// language and country, and the local names of creatives in the data folder's kit folder. The
/// desktop takes the kit's Android branches: the diagonal decides phone or tablet, the country is
/// empty, and the platform's own id reads "n/a", so the id is the generated one.
/// </summary>
public sealed class KelpTools : EngineSystem
{
    /// <summary>The hidden folder of downloaded icons and videos, in the data folder.</summary>
    public const string KitFolder = ".KelpTemp";

    public const string NoPlatformId = "n/a";

    public const string IdPrefix = "tq";

    public const int GeneratedIdLetters = 32;

    /// <summary>A diagonal above this many inches is a tablet.</summary>
    public const double TabletInches = 6.5;

    /// <summary>The characters of generated ids.</summary>
    public const string characters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>The device id once computed; it never changes within the process.</summary>
    public string? udid;

    /// <summary>The platform's device unique identifier; the desktop has none.</summary>
    public string platformDeviceId = NoPlatformId;

    /// <summary>The phone's telephony id, Android phones only; none on the desktop.</summary>
    public Func<string?>? telephonyDeviceId;

    private readonly HashSet<string> _refusedNames = new(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, string> langCodes => KelpLanguages.Codes;

    public static KelpTools Of(Engine engine) => engine.GetOrAddSystem(() => new KelpTools());

    private KelpLogs Logs => KelpLogs.Of(Engine);

    private DeviceInfo Device => PlatformServices.Of(Engine).Device;

    /// <summary>A new id: "tq" and 32 letters and digits, each drawn from a cryptographic source.</summary>
    public static string NewId() => IdPrefix + RandomNumberGenerator.GetString(characters, GeneratedIdLetters);

    public string GetUDID()
    {
        if (udid != null)
        {
            return udid;
        }

        if (!string.Equals(platformDeviceId, NoPlatformId, StringComparison.Ordinal) && !string.IsNullOrEmpty(platformDeviceId))
        {
            return udid = platformDeviceId;
        }

        if (IsAndroid() && telephonyDeviceId?.Invoke() is { Length: > 0 } telephony)
        {
            return udid = telephony;
        }

        // an empty stored value is no id: it would send every device as the same nobody
        if (Engine.Store.HasKey(PrefKeys.Udid) && Engine.Store.GetString(PrefKeys.Udid) is { Length: > 0 } stored)
        {
            return udid = stored;
        }

        string fresh = NewId();
        Engine.Store.SetString(PrefKeys.Udid, fresh);
        return udid = fresh;
    }

    /// <summary>The device's kind as the server wants it: "tablet" or "phone".</summary>
    public string DeviceKind() => IsTablet() ? "tablet" : "phone";

    public bool IsTablet()
    {
        string model = Device.Model ?? string.Empty;
        if (model.Contains("iPhone", StringComparison.Ordinal))
        {
            return false;
        }

        if (model.Contains("iPad", StringComparison.Ordinal))
        {
            return true;
        }

        return IsAndroid() && DeviceDiagonalSizeInInches() > TabletInches;
    }

    /// <summary>The screen's diagonal in inches; 0 (a phone) when the screen reports no usable dpi.</summary>
    public double DeviceDiagonalSizeInInches()
    {
        double inches = Diagonal(Device.ScreenWidth, Device.ScreenHeight, Device.Dpi);
        Logs.Log("Getting device inches: " + inches.ToString(CultureInfo.InvariantCulture), LogLevel.ALL_EVENTS);
        return inches;
    }

    /// <summary>√((w ÷ dpi)² + (h ÷ dpi)²); 0 for a dpi that is 0, negative or not a number, never a division by it.</summary>
    public static double Diagonal(int widthPixels, int heightPixels, float dpi)
    {
        if (!float.IsFinite(dpi) || dpi <= 0)
        {
            return 0;
        }

        double width = widthPixels / (double)dpi;
        double height = heightPixels / (double)dpi;
        return Math.Sqrt(width * width + height * height);
    }

    public string GetLanguage() => KelpLanguages.CodeOf(KelpLanguages.LanguageOfIsoCode(Device.SystemLanguage));

    /// <summary>Android consults no region source: the country is empty.</summary>
    public string GetCountry() => IsAndroid() ? string.Empty : CountryOfRegion(null);

    /// <summary>The rule for a region code: none is "US", up to 2 characters as they are, longer ones cut to 2.</summary>
    public static string CountryOfRegion(string? region)
    {
        if (region == null)
        {
            return "US";
        }

        return region.Length < 3 ? region : region[..2];
    }

    public bool IsLandscape() => Device.ScreenHeight < Device.ScreenWidth;

    /// <summary>True on Android and on the desktop, which takes the Android branches.</summary>
    public bool IsAndroid() => Device.Platform != DevicePlatform.IOS;

    public KelpPlacement? FindPlacementsByInfos(IEnumerable<KelpPlacement> list, AppInfos infos)
    {
        KelpPlacement? found = list.FirstOrDefault(p => p.Match(infos));
        if (found == null)
        {
            Logs.LogError("Could not find searched placement");
        }

        return found;
    }

    public KelpPlacement? FindPlacementsByInfos(IEnumerable<KelpPlacement> list, SquareInfos infos)
    {
        KelpPlacement? found = list.FirstOrDefault(p => p.Match(infos));
        if (found == null)
        {
            Logs.LogError("Could not find searched placement");
        }

        return found;
    }

    /// <summary>
    /// The local file of a creative: the kit folder (made when missing) and the address's last
    /// segment. None when the name is refused (logged once per address) or there is no data folder.
    /// </summary>
    public string? FilenameFromURL(string? url)
    {
        string? name = SafeName(url);
        if (name == null)
        {
            return null;
        }

        DataFolder files = PlatformServices.Of(Engine).Files;
        if (!files.CreateFolder(KitFolder))
        {
            return null;
        }

        return files.Resolve(KitFolder + "/" + name);
    }

    /// <summary>The bare name of an image creative (its key in the displayer's buffer), or none when refused.</summary>
    public string? ImageNameFromURL(string? url) => SafeName(url);

    /// <summary>Decodes an image file of the kit; none (logged) when it is missing, too large or not an image.</summary>
    public Texture2D? LoadTextureFromFile(string filename)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(filename);
            if (!info.Exists)
            {
                Engine.Log.Warning($"kit image {filename} is missing; no texture");
                return null;
            }

            if (info.Length > KelpImageCheck.MaxImageBytes)
            {
                Engine.Log.Warning($"kit image {filename} is over {KelpImageCheck.MaxImageBytes} bytes; no texture");
                return null;
            }

            bytes = File.ReadAllBytes(filename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Log.Warning($"kit image {filename} could not be read ({e.Message}); no texture");
            return null;
        }

        return DecodeImage(bytes, filename);
    }

    /// <summary>Decodes image bytes after checking their header; none (logged) when refused.</summary>
    public Texture2D? DecodeImage(byte[] bytes, string source)
    {
        string problem = KelpImageCheck.Check(bytes);
        if (problem.Length > 0)
        {
            Engine.Log.Warning($"kit image {source}: {problem}; no texture");
            return null;
        }

        Texture2D? texture = Texture2D.FromImageBytes(bytes, Engine.Log, source);
        if (texture != null)
        {
            texture.Name = Path.GetFileNameWithoutExtension(source);
        }

        return texture;
    }

    private string? SafeName(string? url)
    {
        string? name = KelpFileNames.FromUrl(url, out string problem);
        if (name == null && _refusedNames.Add(url ?? string.Empty))
        {
            Engine.Log.Warning($"kit: refused the creative address {Printable(url)}: {problem}; its placement stays not ready");
        }

        return name;
    }

    private static string Printable(string? text)
    {
        if (text == null)
        {
            return "(none)";
        }

        string shown = text.Length > 200 ? text[..200] + "…" : text;
        return "\"" + new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray()) + "\"";
    }
}
