using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Climber;

/// <summary>
/// The screen effect of a camera: while enabled, the camera on the same object draws its cold fade at
/// <see cref="intensity"/> (1 full, 0 none), tinted by the material's colour when one is given.
/// Disabling the component turns the effect off.
/// </summary>
public sealed class PostEffect : Component
{
    public float intensity = 1f;
    public Material? material;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    protected override void OnDisable()
    {
        Camera? camera = GetComponent<Camera>();
        if (camera != null)
        {
            camera.PostEffectIntensity = 0f;
        }
    }

    private void Apply()
    {
        Camera? camera = GetComponent<Camera>();
        if (camera == null)
        {
            return;
        }

        camera.PostEffectIntensity = intensity;
        if (material != null)
        {
            camera.PostEffectColor = material.Color;
        }
    }
}
