/*
 * Configures a particle emitter whose continuous rate is zero, so its particles come from a single
 * burst at time 0 of a play. The caller keeps the returned system and starts it, since it does not
 * play on awake.
 */
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Hazards;

/// <summary>The one-shot burst of particles the hazard models share (their parts come from <see cref="Frostpeak.Content.Models.ModelParts"/>).</summary>
internal static class HazardParts
{
    /// <summary>A one-shot burst: nothing plays until asked, then <paramref name="count"/> particles fly off and fade.</summary>
    public static ParticleSystem Burst(Engine engine, string name, Transform? parent, int count, Color start, Color end, FloatRange speed, FloatRange size, FloatRange life, float gravity, bool additive = false, ParticleShape shape = ParticleShape.Sphere, float radius = 0.1f, float angle = 25f)
    {
        var go = new GameObject(engine, name, parent);
        // Each call makes its own material, so retinting one burst leaves the others alone.
        var material = new Material(additive ? ShaderKind.Additive : ShaderKind.Transparent, name);
        material.SetColor(Material.TintColorProperty, Color.White);
        // The second start colour lies 40 percent of the way from start to end. Over its life a
        // particle's gradient runs from white to the end colour at 65 percent, then loses its
        // alpha by the end. World space leaves flying particles behind when the parent moves.
        return go.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            Looping = false,
            Duration = 0.3f,
            RateOverTime = 0f,
            Shape = shape,
            ShapeRadius = radius,
            ShapeAngle = angle,
            StartSpeed = speed,
            StartLifetime = life,
            StartSize = size,
            StartColor = start,
            StartColorAlt = Color.Lerp(start, end, 0.4f),
            GravityModifier = gravity,
            Drag = 0.8f,
            EndSizeMultiplier = 0.35f,
            ColorOverLifetime = new ColorGradient((0f, Color.White), (0.65f, end), (1f, end.WithAlpha(0f))),
            SimulationSpace = ParticleSimulationSpace.World,
            SharedMaterial = material,
            Bursts = { new ParticleBurst(0f, count) },
        });
    }
}
