using System.Collections;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Routines;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// Shows the kit's "level_end" fullscreen card when a level is complete, once the level-complete
/// screen is up, if the kit has one ready. Its videos are prepared when the gameplay scene starts,
/// so the card can show at once. A card that showed counts for the break (<see cref="CrossPromoBreak"/>):
/// the next interstitial is skipped. Lives on the main camera's object, where "LevelComplete" is broadcast.
/// </summary>
public sealed class LevelEndPromo : Component
{
    /// <summary>Game seconds after the level's end before the card comes: the level-complete screen shows first.</summary>
    public float delaySeconds = 2.5f;

    public bool Shown { get; private set; }

    public void LevelComplete()
    {
        if (CrossPromoBreak.Of(Engine).CardShown)
        {
            return;
        }

        StartRoutine(ShowCard());
    }

    protected override void Start() => PrepareVideos();

    private IEnumerator ShowCard()
    {
        PrepareVideos();
        yield return new WaitForSeconds(delaySeconds);
        KelpManager? manager = CrossPromoDelegate.FindManager(Engine);
        KelpPlacement? placement = GlobalValues.Of(Engine).instance?.cpDelegate?.levelEndPlacement;
        if (manager == null || placement == null || !manager.IsReady() || CrossPromoBreak.Of(Engine).CardShown)
        {
            yield break;
        }

        Shown = manager.ShowInterstitial(placement);
        if (Shown)
        {
            CrossPromoBreak.Of(Engine).MarkCardShown();
        }

        Engine.Log.Info("level-end cross-promotion card " + (Shown ? "shown" : "not shown"));
    }

    /// <summary>Starts preparing every ready level-end video, so whichever the kit picks can show at once.</summary>
    private void PrepareVideos()
    {
        KelpManager? manager = CrossPromoDelegate.FindManager(Engine);
        if (manager == null || !manager.IsReady() || manager.displayer is not KelpDisplayer displayer)
        {
            return;
        }

        foreach (KelpPlacement p in manager.fullscreenPlacements)
        {
            if (p.name == CrossPromoDelegate.LevelEndPlacementName && p.IsReady() && p.GetPlacementType() == KelpPlacementType.FULLSCREEN && !string.IsNullOrEmpty(p.GetVideoPath()))
            {
                displayer.PrepareVideo(p);
            }
        }
    }
}
