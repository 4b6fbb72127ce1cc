/*
 * Builds an object whose particle system holds one burst of count particles at time zero and no
 * steady emission, so it stays quiet until played; the BurstLook supplies timing, drag and fading,
 * the other arguments colour, speed, size and shape.
 */
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Models;

/// <summary>The one builder of one-shot particle bursts the run's effects and the hazards play.</summary>
internal static class ParticleBursts
{
    /// <summary>A one-shot burst: nothing plays until asked, then <paramref name="count"/> particles fly off and fade.</summary>
    public static ParticleSystem Burst(Engine engine, string name, Transform? parent, int count, Color start, Color end, FloatRange speed, FloatRange size, FloatRange life, float gravity, BurstLook look, bool additive = false, ParticleShape shape = ParticleShape.Sphere, float radius = 0.1f, float angle = 25f)
    {
        var go = new GameObject(engine, name, parent);
        var material = new Material(additive ? ShaderKind.Additive : ShaderKind.Transparent, name);
        // A white tint leaves the colouring to the particles themselves.
        material.SetColor(Material.TintColorProperty, Color.White);
        // With BurstLook.Strike the second start colour lies halfway between start and end, and
        // the gradient reaches end at 60% of a particle's life, then fades to clear. World space
        // lets particles in flight stay behind when the parent moves.
        return go.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            Looping = false,
            Duration = look.Duration,
            RateOverTime = 0f,
            Shape = shape,
            ShapeRadius = radius,
            ShapeAngle = angle,
            StartSpeed = speed,
            StartLifetime = life,
            StartSize = size,
            StartColor = start,
            StartColorAlt = Color.Lerp(start, end, look.AlternateMix),
            GravityModifier = gravity,
            Drag = look.Drag,
            EndSizeMultiplier = look.EndSize,
            ColorOverLifetime = new ColorGradient((0f, Color.White), (look.EndColorAt, end), (1f, end.WithAlpha(0f))),
            SimulationSpace = ParticleSimulationSpace.World,
            SharedMaterial = material,
            Bursts = { new ParticleBurst(0f, count) },
        });
    }
}
