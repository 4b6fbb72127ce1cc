namespace Frostpeak.Game.Terrain;

/// <summary>A terrain piece's kind: what the hammer and the body do when they touch it.</summary>
public enum TerrainType
{
    Ice = 0,
    Stone = 1,
    Spikes = 2,
    Volcano = 3,
    Danger = 4,
    Avalanche = 5,
}
