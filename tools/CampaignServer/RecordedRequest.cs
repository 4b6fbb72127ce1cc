namespace Frostpeak.CampaignServer;

/// <summary>One request as the server saw it: headers and form fields in the order they came.</summary>
public sealed record RecordedRequest(
    DateTime ReceivedUtc,
    string Method,
    string Path,
    string Query,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    IReadOnlyList<KeyValuePair<string, string>> Form)
{
    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
}
