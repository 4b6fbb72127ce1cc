using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// Reads and writes the campaign documents. Reading is strict and whole: fields are matched by their
/// exact names, a value of the wrong JSON type, a truncated text or a placement layout that names no
/// placement type fails the whole document, so nothing of a bad document is ever applied.
/// </summary>
public static class KelpConfigJson
{
    public static bool TryParseBody(string? text, out ConfigBody? body, out string problem)
    {
        body = null;
        if (!TryRead(text, KelpJsonContext.Default.ConfigBody, out body, out problem))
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
        if (!TryRead(text, KelpJsonContext.Default.MyConfig, out config, out problem))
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
    public static string Write(MyConfig config) => JsonSerializer.Serialize(config, KelpJsonContext.Default.MyConfig);

    /// <summary>
    /// Empty when every record is there, every placement layout names a placement type and every
    /// rating is a finite number (a number past a float's range reads as infinity, which the stored
    /// copy could not be written with).
    /// </summary>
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

        IEnumerable<(string? App, float Rating)> ratings = (config.interstitials ?? new()).Select(c => (c.storeId, c.rating))
            .Concat((config.natives ?? new()).Select(c => (c.storeId, c.rating)))
            .Concat((config.square_videos ?? new()).Select(c => (c.storeId, c.rating)));
        foreach ((string? app, float rating) in ratings)
        {
            if (!float.IsFinite(rating))
            {
                return $"the campaign of {KelpUrls.Printable(app)} has a rating out of range";
            }
        }

        return string.Empty;
    }

    private static bool TryRead<T>(string? text, JsonTypeInfo<T> info, out T? value, out string problem)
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
            value = JsonSerializer.Deserialize(text, info);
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
