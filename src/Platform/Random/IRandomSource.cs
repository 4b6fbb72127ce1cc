namespace Frostpeak.Platform.Random;

/// <summary>The engine's random draws. Float draws include both ends; integer draws stop at max − 1.</summary>
public interface IRandomSource
{
    /// <summary>A float in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>An integer in [min, max): min to max − 1. Returns min when max &lt;= min.</summary>
    int Range(int min, int max);

    /// <summary>A float in [0, 1], both ends included.</summary>
    float Value { get; }
}
