namespace Frostpeak.Game.Kelp;

/// <summary>Receives the app cards of a native request: the placement asked for and the cards, in chosen order.</summary>
public delegate void HandleNativesInfos(KelpPlacement placement, List<AppInfos> infos);
