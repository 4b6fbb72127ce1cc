namespace Frostpeak.Game.Terrain;

/// <summary>What an author's marker inside a piece stands for; the stream manager swaps it for the live object.</summary>
public enum PlaceholderKind
{
    Gem = 0,
    Cave = 1,
    StartFlag = 2,
    FinishFlag = 3,
}
