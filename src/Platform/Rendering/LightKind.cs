namespace Frostpeak.Platform.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along the object's +z (the sun).</summary>
    Directional,

    /// <summary>Light from the object's position fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}
