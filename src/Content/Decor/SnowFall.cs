using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Decor;

/// <summary>
/// Slow snow drifting down across a box, prewarmed so the first frame is already full of flakes.
/// Scenes choose the box, density and flake size; the look (fade in and out, drift) is shared.
/// </summary>
public static class SnowFall
{
    public static ParticleSystem Build(Engine engine, Transform? parent, Vector3 position, Vector3 boxSize, float ratePerSecond, int maxParticles, FloatRange flakeSize, FloatRange lifetimeSeconds, float alpha)
    {
        var snow = new GameObject(engine, "Snow", parent);
        snow.Transform.LocalPosition = position;

        // the emitter's +z points down; its box spreads across the view and in depth
        snow.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var material = new Material(ShaderKind.Transparent, "Snow");
        material.SetColor(Material.TintColorProperty, new Color(1f, 1f, 1f, alpha));
        return snow.AddComponent(new ParticleSystem
        {
            Prewarm = true,
            Duration = 10f,
            Looping = true,
            Shape = ParticleShape.Box,
            ShapeBoxSize = boxSize,
            RateOverTime = ratePerSecond,
            MaxParticles = maxParticles,
            StartSpeed = new FloatRange(0.6f, 1.3f),
            StartLifetime = lifetimeSeconds,
            StartSize = flakeSize,
            GravityModifier = 0.01f,
            DriftStrength = 0.3f,
            DriftFrequency = 0.25f,
            ColorOverLifetime = new ColorGradient((0f, Color.Clear), (0.06f, Color.White), (0.9f, Color.White), (1f, Color.Clear)),
            SimulationSpace = ParticleSimulationSpace.World,
            SharedMaterial = material,
        });
    }
}
