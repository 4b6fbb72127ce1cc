using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// The scene's light and air: the ambient fill that keeps shadowed faces blue, and fog that makes
/// far things lighter and bluer. Each scene sets its own; a scene load puts the defaults back.
/// </summary>
public sealed class RenderSettings : EngineSystem
{
    public override int Order => SystemOrder.Rendering;

    public static readonly Color DefaultAmbient = new(0.42f, 0.52f, 0.68f);
    public static readonly Color DefaultFog = Color.FromHex("#BFE3F5");

    public Color AmbientColor { get; set; } = DefaultAmbient;

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = DefaultFog;

    /// <summary>Exponential fog per world unit past <see cref="FogStartDistance"/>: the fog share is 1 − e^(−density × distance).</summary>
    public float FogDensity { get; set; } = 0.012f;

    /// <summary>Distance from the camera, in world units, where the fog starts.</summary>
    public float FogStartDistance { get; set; } = 12f;

    public static RenderSettings Of(Engine engine) => engine.GetOrAddSystem(() => new RenderSettings());

    /// <summary>The fog share (0 clear, 1 all fog) at a distance from the camera; the backend's shader computes the same.</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled || FogDensity <= 0f)
        {
            return 0f;
        }

        return 1f - MathF.Exp(-FogDensity * MathF.Max(0f, distance - FogStartDistance));
    }

    protected internal override void OnSceneUnloading()
    {
        AmbientColor = DefaultAmbient;
        FogEnabled = true;
        FogColor = DefaultFog;
        FogDensity = 0.012f;
        FogStartDistance = 12f;
    }
}
