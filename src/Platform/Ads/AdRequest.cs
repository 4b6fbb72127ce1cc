namespace Frostpeak.Platform.Ads;

/// <summary>One ad request. Each load takes a fresh one; the network only records it.</summary>
public sealed class AdRequest
{
    /// <summary>Asks the network to treat the request as directed at children.</summary>
    public bool TagForChildDirectedTreatment { get; init; }
}
