using System.Net;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// Which addresses the kit talks to. Addresses come from the campaign server, so plain http is only
/// allowed to this machine (the local campaign server); everything else must be https.
/// </summary>
public static class KelpUrls
{
    /// <summary>An address is used when it is present, not empty and not the text "null".</summary>
    public static bool IsUsable(string? address) => !string.IsNullOrEmpty(address) && address != "null";

    /// <summary>Empty when the kit may call the address, else why not.</summary>
    public static string Check(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
        {
            return "not an absolute address";
        }

        if (uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0)
        {
            return string.Empty;
        }

        if (uri.Scheme == Uri.UriSchemeHttp)
        {
            return IsLoopback(uri) ? string.Empty : "plain http is only allowed to this machine";
        }

        return $"the {uri.Scheme} scheme is not allowed";
    }

    public static bool IsAllowed(string? address) => Check(address).Length == 0;

    /// <summary>For the HTTP facade's redirect check: the same rule for where a redirect leads.</summary>
    public static string? RefuseRedirect(Uri next)
    {
        string problem = Check(next.AbsoluteUri);
        return problem.Length == 0 ? null : problem;
    }

    /// <summary>A printable, bounded form of an address for log lines.</summary>
    public static string Printable(string? text)
    {
        if (text == null)
        {
            return "(none)";
        }

        string shown = text.Length > 200 ? text[..200] + "…" : text;
        return "\"" + new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray()) + "\"";
    }

    private static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback)
        {
            return true;
        }

        return IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip);
    }
}
