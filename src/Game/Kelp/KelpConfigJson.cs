using System.Text.Json;
using System.Text.Json.Serialization;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// Reads and writes the campaign documents. Reading is strict and whole: fields are matched by their
/// exact names, a value of the wrong JSON type, a truncated text or a placement layout that names no
/// placement type fails the whole document, so nothing of a bad document is ever applied.
/// </summary>
public static class KelpConfigJson
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 16,
    };

    public static bool TryParseBody(string? text, out ConfigBody? body, out string problem)
    {
        body = null;
        if (!TryRead(text, out body, out problem))
        {
            return false;
        }

        if (body!.success)
        {
            if (body.results == null)
            {
                problem = "\"success\" is true but there are no \"results\"";
                body = null;
                return false;
            }

            problem = Validate(body.results);
            if (problem.Length > 0)
            {
                body = null;
                return false;
            }
        }

        return true;
    }

    public static bool TryParseConfig(string? text, out MyConfig? config, out string problem)
    {
        if (!TryRead(text, out config, out problem))
        {
            return false;
        }

        problem = Validate(config!);
        if (problem.Length > 0)
        {
            config = null;
            return false;
        }

        return true;
    }

    /// <summary>The stored copy: the configuration's fields and every nested record's, in declaration order.</summary>
    public static string Write(MyConfig config) => JsonSerializer.Serialize(config, s_options);

    /// <summary>Empty when every record is there and every placement layout names a placement type.</summary>
    public static string Validate(MyConfig config)
    {
        if (config.interstitials != null)
        {
            foreach (Interstitial? campaign in config.interstitials)
            {
                if (campaign == null)
                {
                    return "an interstitial campaign is null";
                }

                foreach (InterstitialPlacement? placement in campaign.placements ?? new())
                {
                    if (placement == null)
                    {
                        return "an interstitial placement is null";
                    }

                    if (!KelpPlacementTypes.TryParse(placement.layout, out _))
                    {
                        return $"placement {placement.id} has the unknown layout {KelpUrls.Printable(placement.layout)}";
                    }
                }
            }
        }

        if (config.natives != null && (config.natives.Any(n => n == null) || config.natives.Any(n => n.placements?.Any(p => p == null) == true)))
        {
            return "a native campaign or placement is null";
        }

        if (config.square_videos != null && (config.square_videos.Any(s => s == null) || config.square_videos.Any(s => s.placements?.Any(p => p == null) == true)))
        {
            return "a square campaign or placement is null";
        }

        return string.Empty;
    }

    private static bool TryRead<T>(string? text, out T? value, out string problem)
        where T : class
    {
        value = null;
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the text is empty";
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(text, s_options);
        }
        catch (JsonException e)
        {
            problem = "not a valid document: " + e.Message;
            return false;
        }
        catch (NotSupportedException e)
        {
            problem = "not a valid document: " + e.Message;
            return false;
        }

        if (value == null)
        {
            problem = "the document is null";
            return false;
        }

        return true;
    }
}
