namespace Frostpeak.Game.Kelp;

/// <summary>Called once when a placement has every creative it needs.</summary>
public delegate void HandleReadyPlacement(KelpPlacement placement);
