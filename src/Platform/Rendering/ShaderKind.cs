namespace Frostpeak.Platform.Rendering;

/// <summary>How a material is drawn; each kind declares its colour properties.</summary>
public enum ShaderKind
{
    /// <summary>Opaque, lit by the sun, point lights and ambient, fogged ("_Color", "_EmissionColor").</summary>
    Lit,

    /// <summary>Opaque, flat colour, fogged ("_Color").</summary>
    Unlit,

    /// <summary>Alpha-blended, unlit, drawn after opaque things back to front ("_Color", "_TintColor").</summary>
    Transparent,

    /// <summary>Added onto what is behind (sparks, glows), unlit ("_TintColor").</summary>
    Additive,
}
