namespace Frostpeak.Game.Kelp;

/// <summary>The host's callbacks from the kit, in the order the kit documents them.</summary>
public interface KelpDelegate
{
    void SdkReady();

    void PlacementReady(KelpPlacement placement);

    void WillShowAd(KelpPlacement placement);

    void DidShowAd(KelpPlacement placement);

    void DidClickOnAd(KelpPlacement placement);

    void DidCloseAd(KelpPlacement placement);
}
