using System.Globalization;

namespace Frostpeak.CampaignServer;

/// <summary>
/// How an endpoint misbehaves. Written as text on the command line and the control endpoint:
/// "none", "status:500", "drop", "hold:10" (answer normally after 10 s), "slow:1" (1 byte a second),
/// "huge:209715200" (a body of that many bytes), "truncate" (half the normal body), "redirect:2"
/// (that many redirects before the answer), "body:TEXT" (answer 200 with that text).
/// </summary>
public sealed record Fault(FaultKind Kind, long Amount = 0, string Text = "")
{
    public static readonly Fault None = new(FaultKind.None);

    public static bool TryParse(string? text, out Fault fault, out string problem)
    {
        fault = None;
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "empty fault";
            return false;
        }

        int colon = text.IndexOf(':');
        string name = (colon < 0 ? text : text[..colon]).Trim().ToLowerInvariant();
        string argument = colon < 0 ? string.Empty : text[(colon + 1)..];
        bool hasNumber = long.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number);
        switch (name)
        {
            case "none":
                return true;
            case "drop":
                fault = new Fault(FaultKind.Drop);
                return true;
            case "truncate":
                fault = new Fault(FaultKind.Truncate);
                return true;
            case "body":
                fault = new Fault(FaultKind.Body, Text: argument);
                return true;
            case "status" when hasNumber && number is >= 100 and <= 599:
                fault = new Fault(FaultKind.Status, number);
                return true;
            case "hold" when hasNumber && number >= 0:
                fault = new Fault(FaultKind.Hold, number);
                return true;
            case "slow" when hasNumber && number > 0:
                fault = new Fault(FaultKind.Slow, number);
                return true;
            case "huge" when hasNumber && number > 0:
                fault = new Fault(FaultKind.Huge, number);
                return true;
            case "redirect" when hasNumber && number > 0:
                fault = new Fault(FaultKind.Redirect, number);
                return true;
            default:
                problem = $"unknown fault '{text}'";
                return false;
        }
    }

    public override string ToString() => Kind switch
    {
        FaultKind.None or FaultKind.Drop or FaultKind.Truncate => Kind.ToString().ToLowerInvariant(),
        FaultKind.Body => "body:" + Text,
        _ => Kind.ToString().ToLowerInvariant() + ":" + Amount.ToString(CultureInfo.InvariantCulture),
    };
}
