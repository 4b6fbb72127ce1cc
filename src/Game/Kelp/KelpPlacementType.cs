namespace Frostpeak.Game.Kelp;

/// <summary>The kind of a placement. The campaign server names it in any letter case ("fullscreen").</summary>
public enum KelpPlacementType
{
    FULLSCREEN = 0,
    APP_PAGE = 1,
    EMBED = 2,
    NATIVE = 3,
    SQUARE = 4,
}
