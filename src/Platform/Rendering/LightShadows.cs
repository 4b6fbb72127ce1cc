namespace Frostpeak.Platform.Rendering;

/// <summary>Whether a directional light casts shadows, and with what edge.</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}
