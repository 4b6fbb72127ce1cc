namespace Frostpeak.Platform.Rendering;

/// <summary>Where particles are born and which way they first move (in the system's local space).</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> in the x-y plane, spreading up to <see cref="ParticleSystem.ShapeAngle"/> degrees from +z.</summary>
    Cone,

    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,

    /// <summary>From inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>, along +z.</summary>
    Box,
}
