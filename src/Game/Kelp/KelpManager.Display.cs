namespace Frostpeak.Game.Kelp;

/// <summary>
/// The host tells the kit when it draws what it was handed: a native card or a square video. Only
/// then is the impression reported, so data handed out and never shown counts nothing.
/// </summary>
public sealed partial class KelpManager
{
    public void HandleNativeDisplayed(AppInfos appInfos)
    {
        KelpPlacement? placement = Tools.FindPlacementsByInfos(nativePlacements, appInfos);
        if (placement != null)
        {
            tracker?.TrackImpression(placement);
        }
    }

    public void HandleVideoDisplayed(SquareInfos squareInfos)
    {
        KelpPlacement? placement = Tools.FindPlacementsByInfos(squarePlacements, squareInfos);
        if (placement != null)
        {
            tracker?.TrackImpression(placement);
        }
    }
}
