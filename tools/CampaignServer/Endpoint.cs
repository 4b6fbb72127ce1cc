namespace Frostpeak.CampaignServer;

/// <summary>The endpoints whose answers and faults can be switched.</summary>
public enum Endpoint
{
    Placements,
    Impression,
    Click,
    AppTracking,
    Creatives,
}
