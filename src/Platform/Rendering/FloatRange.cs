using Frostpeak.Platform.Random;

namespace Frostpeak.Platform.Rendering;

/// <summary>A value drawn uniformly between two ends each time it is used (a constant when they are equal).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);

    public float Sample(IRandomSource random) => Min == Max ? Min : random.Range(Math.Min(Min, Max), Math.Max(Min, Max));
}
