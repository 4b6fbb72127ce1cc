namespace Frostpeak.Platform.Ads;

/// <summary>Options of one showing on the second network: the callback that hears how it ended.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? ResultCallback { get; init; }
}
