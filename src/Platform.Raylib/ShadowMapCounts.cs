namespace Frostpeak.Platform.Raylib;

/// <summary>What became of the sun's shadow map, frame by frame: drawn whole, drawn in part, or kept.</summary>
public sealed class ShadowMapCounts
{
    public long Whole { get; set; }

    public long Partial { get; set; }

    /// <summary>The shares of the map the partial redraws drew, summed (0.5 is half a map).</summary>
    public double PartialMaps { get; set; }

    public long Kept { get; set; }
}
