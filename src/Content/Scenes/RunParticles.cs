using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Game.Run;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Scenes;

/// <summary>
/// The nine effects of a run, each a one-shot burst the run controller places and plays: ice chips
/// and stone sparks of a strike, shards of a broken icicle, feathers of a struck eagle, the spray of
/// a spike landing, smoke off a burnt climber, snow and dust puffs of landings, and the gust of a cave
/// passage. The sparks' first child takes the hammer head's colour.
/// </summary>
public static class RunParticles
{
    public static void Build(Engine engine, LevelManager level)
    {
        var root = new GameObject(engine, "Run Particles");
        Transform t = root.Transform;

        level.particlesSnow = Burst(engine, "particlesSnow", t, 36, Palette.IceTop, Palette.IceSide, new(2f, 5f), new(0.08f, 0.18f), new(0.45f, 0.9f), 0.8f, cone: 45f);
        level.particlesSparks = Burst(engine, "particlesSparks", t, 20, Palette.Stone, Palette.Stone.WithAlpha(0.6f), new(1.5f, 4f), new(0.07f, 0.14f), new(0.4f, 0.8f), 1f, cone: 45f);
        Burst(engine, "sparksGlow", level.particlesSparks.Transform, 26, Palette.Spark, Palette.VolcanoGlow, new(3f, 7f), new(0.05f, 0.1f), new(0.2f, 0.45f), 0.6f, cone: 35f);
        level.particlesIcicle = Burst(engine, "particlesIcicle", t, 24, Palette.IceTop, Palette.IceSide, new(1.5f, 4f), new(0.06f, 0.14f), new(0.5f, 0.9f), 1.2f);
        Burst(engine, "icicleMist", level.particlesIcicle.Transform, 10, Color.White.WithAlpha(0.7f), Palette.IceTop, new(0.3f, 0.9f), new(0.25f, 0.45f), new(0.6f, 1f), -0.05f);
        level.particlesEagle = Burst(engine, "particlesEagle", t, 22, Palette.Feather, Palette.FeatherLight, new(1f, 3f), new(0.08f, 0.16f), new(0.9f, 1.6f), 0.25f);
        level.particlesSpike = Burst(engine, "particlesSpike", t, 26, Palette.SteelBright, Palette.Danger, new(2f, 5f), new(0.05f, 0.11f), new(0.4f, 0.8f), 1.3f);
        level.particlesCharSmoke = Smoker(engine, t);
        level.particlesSnowBody = Burst(engine, "particlesSnowBody", t, 20, Color.White, Palette.IceTop, new(0.6f, 1.8f), new(0.08f, 0.2f), new(0.4f, 0.8f), 0.3f, cone: 70f);
        level.particlesGroundBody = Burst(engine, "particlesGroundBody", t, 16, Palette.Stone, Palette.StoneDark, new(0.5f, 1.5f), new(0.07f, 0.16f), new(0.4f, 0.8f), 0.6f, cone: 70f);
        level.particlesCave = Burst(engine, "particlesCave", t, 60, Palette.Horizon, Palette.CaveDark, new(3f, 7f), new(0.08f, 0.22f), new(0.5f, 1f), 0.1f, cone: 30f);

        // the landing puffs rise from the feet
        level.particlesSnowBody.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        level.particlesGroundBody.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);
    }

    private static ParticleSystem Burst(Engine engine, string name, Transform parent, int count, Color start, Color end, FloatRange speed, FloatRange size, FloatRange life, float gravity, bool additive = false, float cone = 0f)
    {
        ParticleShape shape = cone > 0f ? ParticleShape.Cone : ParticleShape.Sphere;
        return ParticleBursts.Burst(engine, name, parent, count, start, end, speed, size, life, gravity, BurstLook.Strike, additive, shape, radius: 0.08f, angle: cone);
    }

    /// <summary>Smoke that keeps rising off the climber while shown.</summary>
    private static ParticleSystem Smoker(Engine engine, Transform parent)
    {
        var go = new GameObject(engine, "particlesCharSmoke", parent);
        var material = new Material(ShaderKind.Transparent, "Char smoke");
        material.SetColor(Material.TintColorProperty, Color.White);
        ParticleSystem smoke = go.AddComponent(new ParticleSystem
        {
            PlayOnAwake = true,
            Looping = true,
            Duration = 1f,
            RateOverTime = 18f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.2f,
            StartSpeed = new FloatRange(0.3f, 0.8f),
            StartLifetime = new FloatRange(1f, 1.8f),
            StartSize = new FloatRange(0.15f, 0.3f),
            StartColor = Palette.Smoke,
            GravityModifier = -0.08f,
            EndSizeMultiplier = 2.5f,
            ColorOverLifetime = new ColorGradient((0f, Palette.Smoke.WithAlpha(0.8f)), (1f, Palette.Smoke.WithAlpha(0f))),
            SimulationSpace = ParticleSimulationSpace.World,
            SharedMaterial = material,
        });
        go.AddComponent(new FollowTarget());
        go.SetActive(false);
        return smoke;
    }
}
