using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>One live particle: position in the system's simulation space, velocity, age and looks.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>A per-particle phase for the sideways drift.</summary>
    public float Phase;

    // the drift's sine and cosine at the particle's age, turned on by each step instead of a sine per particle per frame
    internal float SwaySin;
    internal float SwayCos;

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
