using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// The game's listener for the kit. When the kit is ready it creates the home screen's square-video
/// placement and the level-end fullscreen placement, and it collects the square videos as they
/// become ready, for the home screen's panels to cycle through.
/// </summary>
public sealed class CrossPromoDelegate : KelpDelegate
{
    public const string SquarePlacementName = "homescreen_square";

    /// <summary>The fullscreen placement shown at the end of a level.</summary>
    public const string LevelEndPlacementName = "level_end";

    public KelpPlacement? squareVideoPlacement;
    public KelpManager? manager;

    /// <summary>Ready square videos in the order they became ready; none until the kit is ready.</summary>
    public List<SquareInfos>? squareVideoInfos;

    public string squareId = SquarePlacementName;
    public int squareVideoIndex;

    private readonly Engine _engine;

    public CrossPromoDelegate(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The level-end placement, once the kit is ready and the server has one.</summary>
    public KelpPlacement? levelEndPlacement { get; private set; }

    /// <summary>The kit manager in the global manager's object tree, or none.</summary>
    public static KelpManager? FindManager(Engine engine) =>
        GlobalValues.Of(engine).instance?.GameObject.GetComponentInChildren<KelpManager>(includeInactive: true);

    public void SdkReady()
    {
        _engine.Log.Info("CROSSPROMO sdk ready");
        squareVideoInfos = new List<SquareInfos>();
        manager = FindManager(_engine);
        if (manager == null)
        {
            _engine.Log.Warning("kit ready, but no kit manager in the global manager's tree");
            return;
        }

        squareVideoPlacement = manager.CreateSquareVideoPlacement(squareId);

        // the level-end slot is the game's own addition: a campaign set without it is no error
        if (manager.fullscreenPlacements.Any(p => p.name == LevelEndPlacementName))
        {
            levelEndPlacement = manager.CreateFullscreenPlacement(LevelEndPlacementName);
        }
        else
        {
            _engine.Log.Info("CROSSPROMO no " + LevelEndPlacementName + " placement in this campaign set");
        }
    }

    public void PlacementReady(KelpPlacement placement)
    {
        _engine.Log.Info("++++++++++++++++Placement " + placement.name + " is ready " + manager + "  --  " + (placement.IsNative() ? "True" : "False"));
        if (placement.name != squareId || manager == null)
        {
            return;
        }

        squareVideoPlacement = placement;
        SquareInfos? infos = manager.GetSquareVideoInfos(placement);
        if (infos != null)
        {
            squareVideoInfos ??= new List<SquareInfos>();
            squareVideoInfos.Add(infos);
        }
    }

    public void WillShowAd(KelpPlacement placement) => _engine.Log.Info("Ad " + placement.name + " will be displayed");

    public void DidShowAd(KelpPlacement placement) => _engine.Log.Info("Ad " + placement.name + " is displayed");

    public void DidClickOnAd(KelpPlacement placement) => _engine.Log.Info("User clicked on ad " + placement.name);

    public void DidCloseAd(KelpPlacement placement) => _engine.Log.Info("User cancelled ad " + placement.name);

    /// <summary>The next ready square video, cycling; none before any is ready.</summary>
    public SquareInfos? GetSquareVideoInfo()
    {
        if (squareVideoInfos == null || squareVideoInfos.Count == 0)
        {
            return null;
        }

        if (squareVideoIndex >= squareVideoInfos.Count)
        {
            squareVideoIndex = 0;
        }

        SquareInfos infos = squareVideoInfos[squareVideoIndex];
        squareVideoIndex = (squareVideoIndex + 1) % squareVideoInfos.Count;
        return infos;
    }
}
