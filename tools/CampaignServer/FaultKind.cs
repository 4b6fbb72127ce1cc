/*
 * Selects how LocalCampaignServer spoils an answer; None leaves it normal.
 */
namespace Frostpeak.CampaignServer;

public enum FaultKind
{
    None,
    Status,
    Drop,
    Hold,
    Slow,
    Huge,
    Truncate,
    Redirect,
    Body,
}
