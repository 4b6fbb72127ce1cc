namespace Frostpeak.Platform.Rendering;

/// <summary>A number of particles born at once, <paramref name="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
