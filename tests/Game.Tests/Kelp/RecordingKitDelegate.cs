/*
 * Keeps a plain-text log of the kit callbacks it receives, one string per call, so a test can
 * compare a whole sequence with an expected list. Callbacks about a placement identify it by its
 * ID, and only the ready one adds the name.
 */
using Frostpeak.Game.Kelp;

namespace Frostpeak.Game.Tests.Kelp;

/// <summary>Writes down every kit callback, in order.</summary>
internal sealed class RecordingKitDelegate : KelpDelegate
{
    public List<string> Calls { get; } = new();

    public Action? OnSdkReady { get; set; }

    public void SdkReady()
    {
        // Logged before the hook runs, so callbacks that the hook itself sets off come after
        // "SdkReady" in the list.
        Calls.Add("SdkReady");
        OnSdkReady?.Invoke();
    }

    public void PlacementReady(KelpPlacement placement) => Calls.Add("PlacementReady " + placement.name + " #" + placement.ID);

    public void WillShowAd(KelpPlacement placement) => Calls.Add("WillShowAd #" + placement.ID);

    public void DidShowAd(KelpPlacement placement) => Calls.Add("DidShowAd #" + placement.ID);

    public void DidClickOnAd(KelpPlacement placement) => Calls.Add("DidClickOnAd #" + placement.ID);

    public void DidCloseAd(KelpPlacement placement) => Calls.Add("DidCloseAd #" + placement.ID);
}
