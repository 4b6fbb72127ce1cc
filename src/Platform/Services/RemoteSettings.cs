using System.Text.Json;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Platform.Services;

/// <summary>
/// Deployment values answered by key (ad identifiers, a "version" label, addresses), read once from
/// <see cref="FileName"/> in the data folder, beside the store: one JSON object of names to strings
/// (numbers and booleans are kept as their JSON text). A missing file means no values; a broken one
/// is reported once and also means no values, so every caller falls back to its default.
/// </summary>
public sealed class RemoteSettings
{
    public const string FileName = "settings.json";

    private readonly IReadOnlyDictionary<string, string> _values;

    public RemoteSettings(IReadOnlyDictionary<string, string>? values = null)
    {
        _values = values ?? new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public int Count => _values.Count;

    /// <summary>A settings document is a few hundred bytes; a file over this is not read at all.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public static RemoteSettings Load(DataFolder folder, Log log)
    {
        // no data folder (tests, tools) simply means no settings
        if (folder.Root == null || !IsReadable(folder, log))
        {
            return new RemoteSettings();
        }

        string? text = folder.ReadText(FileName);
        return text == null ? new RemoteSettings() : Parse(text, log);
    }

    /// <summary>False, with a warning, for a file too large to be settings or one that is no regular file (a pipe would block the read).</summary>
    private static bool IsReadable(DataFolder folder, Log log)
    {
        string? path = folder.Resolve(FileName);
        try
        {
            if (path == null || !File.Exists(path))
            {
                return true;
            }

            if (Store.FileKind.IsSpecial(path))
            {
                log.Warning($"{FileName}: not a regular file; using the defaults");
                return false;
            }

            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                log.Warning($"{FileName}: {length} bytes, over the {MaxFileBytes} byte limit for settings; using the defaults");
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{FileName}: cannot be examined ({e.Message}); using the defaults");
            return false;
        }
    }

    /// <summary>Reads the settings document; anything but a JSON object gives no values and a log line.</summary>
    public static RemoteSettings Parse(string json, Log log)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"{FileName}: expected a JSON object, found {document.RootElement.ValueKind}; using the defaults");
                return new RemoteSettings();
            }

            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[property.Name] = property.Value.GetString() ?? string.Empty;
                        break;
                    case JsonValueKind.Number:
                    case JsonValueKind.True:
                    case JsonValueKind.False:
                        values[property.Name] = property.Value.GetRawText();
                        break;
                    default:
                        log.Warning($"{FileName}: \"{property.Name}\" is a {property.Value.ValueKind}, not a string; ignored");
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            log.Warning($"{FileName}: not valid JSON ({e.Message}); using the defaults");
            return new RemoteSettings();
        }

        return new RemoteSettings(values);
    }

    /// <summary>The value for the key, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        return _values.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    public bool Has(string key) => _values.ContainsKey(key);
}
