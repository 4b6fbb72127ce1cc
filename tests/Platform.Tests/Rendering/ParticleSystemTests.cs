/*
 * Steps particle systems in a headless engine and checks emission, lifetime, play state,
 * simulation space, cloning and repeatability. AddSystem builds a configured system, the host
 * moves time on, and the test then reads ParticleCount or Particles. Many set-ups turn the steady
 * rate off and use a burst at time zero, which makes the counts exact. Two long tests choose their
 * own frame lengths and compare the motion with a formula or with a twin system in a second host.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Rendering;

public sealed class ParticleSystemTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(25, 25)]
    [InlineData(80, 50)]   // capped by MaxParticles
    public void Burst_makes_its_count_on_the_first_frame(int burst, int expected)
    {
        using var host = HeadlessHost.Start();
        ParticleSystem ps = AddSystem(host.Engine, "Sparks", s =>
        {
            // With no steady rate the burst is the only source, so the count can be compared
            // exactly.
            s.RateOverTime = 0f;
            s.MaxParticles = 50;
            s.Bursts.Add(new ParticleBurst(0f, burst));
        });

        host.Step();

        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_a_one_shot_stops()
    {
        using var host = HeadlessHost.Start();
        ParticleSystem ps = AddSystem(host.Engine, "Puff", s =>
        {
            s.RateOverTime = 0f;
            s.Looping = false;
            s.Duration = 0.1f;
            s.StartLifetime = 0.5f;
            s.Bursts.Add(new ParticleBurst(0f, 10));
        });

        host.Step();
        Assert.Equal(10, ps.ParticleCount);
        // Emission ended after 0.1 s, but the particles live for 0.5 s. A system with live
        // particles still counts as playing.
        host.StepSeconds(0.4);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        // 0.4 + 0.15 = 0.55 s is past the lifetime. With no particles left and no loop, the system
        // stops by itself.
        host.StepSeconds(0.15);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Rate_over_time_emits_about_rate_times_seconds()
    {
        using var host = HeadlessHost.Start();
        ParticleSystem ps = AddSystem(host.Engine, "Snow", s =>
        {
            s.RateOverTime = 30f;
            // Far longer than the test, so nothing dies and the count equals what was emitted.
            s.StartLifetime = 100f;
        });

        host.StepSeconds(2.0);

        // 30 a second for 2 s is 60; the range leaves room for fractions of a particle at the step
        // borders.
        Assert.InRange(ps.ParticleCount, 58, 61);
    }

    [Fact]
    public void Play_on_a_parent_plays_the_systems_below_it()
    {
        using var host = HeadlessHost.Start();
        ParticleSystem parent = AddSystem(host.Engine, "Gem", Quiet);
        ParticleSystem child = AddSystem(host.Engine, "Glint", Quiet, parent.Transform);
        ParticleSystem grandchild = AddSystem(host.Engine, "Stars", Quiet, child.Transform);

        // Without an argument Play reaches the whole tree below, not just direct children: the
        // grandchild gets its burst of 3 too.
        parent.Play();
        host.Step();

        Assert.True(child.IsPlaying);
        Assert.True(grandchild.IsPlaying);
        Assert.Equal(3, grandchild.ParticleCount);

        // Stop also reaches the children. The child has to be stopped here, or the last check
        // could not show that Play without children leaves it alone.
        parent.Stop();
        Assert.False(child.IsPlaying);
        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_on_every_activation_and_stop_action_disables()
    {
        using var host = HeadlessHost.Start();
        ParticleSystem ps = AddSystem(host.Engine, "Shine", s =>
        {
            s.PlayOnAwake = true;
            s.Looping = false;
            s.Duration = 0.2f;
            s.StartLifetime = 0.3f;
            s.RateOverTime = 0f;
            s.Bursts.Add(new ParticleBurst(0f, 4));
            s.StopAction = ParticleStopAction.Disable;
        });

        host.Step();
        Assert.Equal(4, ps.ParticleCount);
        // The last particles are gone after at most 0.2 + 0.3 = 0.5 s, so within these 0.6 s the
        // system ends and its stop action switches the object off.
        host.StepSeconds(0.6);
        Assert.False(ps.GameObject.ActiveSelf);

        // Switching the object on again must restart playback from time zero, since the burst is
        // due only then.
        ps.GameObject.SetActive(true);
        host.Step();
        Assert.True(ps.IsPlaying);
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Not_played_on_awake_stays_still_until_played()
    {
        using var host = HeadlessHost.Start();
        ParticleSystem ps = AddSystem(host.Engine, "Splash", s =>
        {
            s.PlayOnAwake = false;
            s.RateOverTime = 100f;
        });

        host.Step(10);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles()
    {
        using var host = HeadlessHost.Start();
        ParticleSystem ps = AddSystem(host.Engine, "Snow", s => s.RateOverTime = 60f);
        host.Step(10);
        int before = ps.ParticleCount;

        // The host keeps stepping, but no game time passes, so particles are neither born nor die.
        host.Engine.Time.TimeScale = 0f;
        host.Step(30);

        Assert.Equal(before, ps.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_system_moves()
    {
        using var host = HeadlessHost.Start();
        ParticleSystem world = AddSystem(host.Engine, "World", s => Still(s, ParticleSimulationSpace.World));
        ParticleSystem local = AddSystem(host.Engine, "Local", s => Still(s, ParticleSimulationSpace.Local));
        host.Step();

        // Moved only after the first step, when each system has already made its one particle at
        // the old place.
        world.Transform.Position = new Vector3(100f, 0f, 0f);
        local.Transform.Position = new Vector3(100f, 0f, 0f);
        host.Step();

        // Both values stay near 0 for different reasons: the world particle's position is in world
        // coordinates and did not move, while the local one is relative to an object that did.
        Assert.True(MathF.Abs(world.Particles[0].Position.X) < 1f);
        Assert.True(MathF.Abs(local.Particles[0].Position.X) < 1f, "local particles keep their local position and move with the object");
    }

    [Fact]
    public void Same_scene_gives_the_same_particles_and_leaves_the_game_random_alone()
    {
        (Vector3 first, float gameDraw) Run()
        {
            // A new host with the same seed for each run, so equal results come from the seed and
            // not from state left by the run before.
            using var host = HeadlessHost.Start(seed: 7);
            ParticleSystem ps = AddSystem(host.Engine, "Snow", s =>
            {
                s.Shape = ParticleShape.Sphere;
                s.RateOverTime = 60f;
            });
            host.Step(20);
            // Draws from the game's random after 20 steps of emission. Had the particles used that
            // generator, this would no longer be its first value.
            return (ps.Particles[2].Position, host.Engine.Random.Value);
        }

        // A host without particles gives the first draw for this seed, the value the runs are
        // measured against.
        using var bare = HeadlessHost.Start(seed: 7);
        float untouched = bare.Engine.Random.Value;

        (Vector3 a, float drawA) = Run();
        (Vector3 b, _) = Run();

        Assert.Equal(a, b);
        Assert.Equal(untouched, drawA);
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        using var host = HeadlessHost.Start();
        ParticleSystem ps = AddSystem(host.Engine, "Chips", s =>
        {
            Still(s, ParticleSimulationSpace.World);
            s.GravityModifier = 1f;
        });

        host.StepSeconds(0.5);

        // Still leaves the particle without speed or spread, so the fall comes from gravity. At
        // 9.81 units/s² half a second gives about 1.2 units, well past this limit.
        Assert.True(ps.Particles[0].Position.Y < -0.5f);
    }

    [Fact]
    public void Colour_target_drives_the_material_main_colour()
    {
        using var host = HeadlessHost.Start();
        var shared = new Material(ShaderKind.Additive);
        ParticleSystem ps = AddSystem(host.Engine, "Snow", s => s.SharedMaterial = shared);

        ps.Material.SetColor("_TintColor", new Color(0.1f, 0.15f, 0.22f, 1f));

        // An additive material declares no _Color, only _TintColor, so the system's Color must
        // read the tint.
        Assert.Equal(new Color(0.1f, 0.15f, 0.22f, 1f), ps.Color);
        Assert.Equal(Color.White, shared.GetColor("_TintColor"));
    }

    [Fact]
    public void Clone_of_a_playing_system_starts_empty_with_its_own_bursts_and_material()
    {
        using var host = HeadlessHost.Start();
        ParticleSystem original = AddSystem(host.Engine, "Stars", s =>
        {
            s.RateOverTime = 0f;
            s.Bursts.Add(new ParticleBurst(0f, 5));
            s.SharedMaterial = new Material(ShaderKind.Additive);
        });
        // Gives the original five live particles before it is cloned, so the copy's count of 0
        // shows that they are not taken along.
        host.Step();
        original.Material.SetColor("_TintColor", Color.Red);

        ParticleSystem copy = host.Engine.Clone(original.GameObject).GetComponent<ParticleSystem>()!;
        // Added to the copy only. If both systems used one list, the original would no longer have
        // a single burst.
        copy.Bursts.Add(new ParticleBurst(0.1f, 50));
        copy.Material.SetColor("_TintColor", Color.Blue);

        Assert.Equal(0, copy.ParticleCount);
        Assert.Single(original.Bursts);
        Assert.Equal(Color.Red, original.Color);
        host.Step();
        // Only the burst at time zero is due after one step. The 50 added for 0.1 s are still to
        // come.
        Assert.Equal(5, copy.ParticleCount);
    }

    [Fact]
    public void Gradient_blends_between_keys()
    {
        var g = new ColorGradient((0f, Color.White), (0.5f, Color.Red), (1f, Color.Clear));

        // Times before the first key or after the last one take the colour of that end key.
        Assert.Equal(Color.White, g.Evaluate(-1f));
        // 0.25 lies halfway between the keys at 0 and 0.5, hence a blend of 0.5.
        Assert.Equal(Color.Lerp(Color.White, Color.Red, 0.5f), g.Evaluate(0.25f));
        Assert.Equal(Color.Clear, g.Evaluate(2f));
    }

    /// <summary>
    /// Emits nothing until Play is called, then three particles at once, so a count of 3 shows that
    /// Play arrived.
    /// </summary>
    private static void Quiet(ParticleSystem s)
    {
        s.PlayOnAwake = false;
        s.RateOverTime = 0f;
        s.Bursts.Add(new ParticleBurst(0f, 3));
    }

    /// <summary>
    /// Makes one particle with no speed, no spread and a 10 s life, so movement seen in a test
    /// comes from what the test itself sets or moves.
    /// </summary>
    private static void Still(ParticleSystem s, ParticleSimulationSpace space)
    {
        s.SimulationSpace = space;
        s.RateOverTime = 0f;
        s.StartSpeed = 0f;
        s.ShapeRadius = 0f;
        s.StartLifetime = 10f;
        s.Bursts.Add(new ParticleBurst(0f, 1));
    }

    // 20 s of sway: each frame's sideways step follows sin(phase + age · frequency · 2π), frame lengths varying
    [Fact]
    public void Drift_sways_each_particle_on_its_own_phase_over_a_long_life()
    {
        using var host = HeadlessHost.Start(seed: 3);
        ParticleSystem ps = AddSystem(host.Engine, "Snow", s =>
        {
            s.RateOverTime = 0f;
            s.StartSpeed = 0f;
            s.StartLifetime = 100f;
            s.DriftStrength = 0.8f;
            s.DriftFrequency = 0.35f;
            s.SimulationSpace = ParticleSimulationSpace.World;
        });
        // Makes the particles directly, so phases and starting positions can be read before any
        // motion.
        ps.Emit(5);
        float[] phases = ps.Particles.ToArray().Select(p => p.Phase).ToArray();
        float[] starts = ps.Particles.ToArray().Select(p => p.Position.X).ToArray();
        var expected = new double[phases.Length];
        double age = 0;
        for (int frame = 0; frame < 1200; frame++)
        {
            // Three frames take 1/30 + 2/90 = 1/18 s, so 1200 frames last about 22 s, well within
            // the lifetime of 100 s: all five particles survive and keep their index.
            float dt = frame % 3 == 0 ? 1f / 30f : 1f / 90f;
            ps.Simulate(dt);
            // The age moves on before the sine is taken, so each step uses the age at the end of
            // its frame. The other order would be one frame behind the system.
            age += dt;
            for (int i = 0; i < phases.Length; i++)
            {
                expected[i] += Math.Sin(phases[i] + age * 0.35 * Math.Tau) * 0.8 * dt;
            }
        }

        Particle[] now = ps.Particles.ToArray();
        Assert.Equal(phases, now.Select(p => p.Phase));
        for (int i = 0; i < now.Length; i++)
        {
            // The expected path is summed in double and the particles move in float, so a small
            // difference builds up over the frames.
            Assert.InRange(now[i].Position.X - starts[i], expected[i] - 2e-3, expected[i] + 2e-3);
        }

        // Guards against an empty success: if the sway were close to zero, particles that stood
        // still would pass the check above.
        Assert.Contains(expected, x => Math.Abs(x) > 0.05);
    }

    // Motion is worked out when the particles are read: read every frame or once at the end, they
    // must be the same to the bit, through births, deaths, a moving and turning emitter (local
    // space turns gravity), drag, drift and frames of changing length; frames much shorter than
    // 1/60 s hold more steps than the system first made room for. The late reader also reads now and then.
    [Theory]
    [InlineData(ParticleSimulationSpace.World, 60f)]
    [InlineData(ParticleSimulationSpace.Local, 60f)]
    [InlineData(ParticleSimulationSpace.World, 400f)]
    public void Particles_read_late_are_where_particles_read_every_frame_are(ParticleSimulationSpace space, float framesPerSecond)
    {
        // Two hosts with one seed and one set-up. The only difference between them is how often
        // the particles are read.
        using var watched = HeadlessHost.Start(seed: 5);
        using var unwatched = HeadlessHost.Start(seed: 5);
        ParticleSystem Make(HeadlessHost host) => AddSystem(host.Engine, "Sparks", s =>
        {
            s.RateOverTime = 40f;
            s.StartLifetime = new FloatRange(0.3f, 1.5f);
            s.GravityModifier = 0.4f;
            s.Drag = 0.5f;
            s.DriftStrength = 0.7f;
            s.SimulationSpace = space;
            s.Bursts.Add(new ParticleBurst(0.5f, 30));
        });
        ParticleSystem a = Make(watched);
        ParticleSystem b = Make(unwatched);
        int seen = 0;
        for (int frame = 0; frame < 1200; frame++)
        {
            foreach (ParticleSystem ps in new[] { a, b })
            {
                // Both emitters get the same pose before the step, so particles are born from the
                // same place and angle in both hosts.
                ps.Transform.Position = new Vector3(MathF.Sin(frame * 0.05f) * 3f, frame * 0.01f, 0f);
                ps.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, frame * 0.02f);
            }

            float dt = frame % 7 == 0 ? 1f / 25f : 1f / framesPerSecond;
            watched.Engine.Step(dt);
            unwatched.Engine.Step(dt);
            // This read in each frame is what makes the first system the watched one. The second
            // is asked only for its count, apart from the four frames below, so adding a read of
            // its particles here would empty the test of meaning.
            seen = Math.Max(seen, a.Particles.Length);
            Assert.Equal(a.ParticleCount, b.ParticleCount);
            if (frame is 150 or 250 or 400 or 700)
            {
                Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
            }
        }

        Particle[] late = b.Particles.ToArray();
        Assert.Equal(a.Particles.ToArray(), late);
        // Two empty lists would be equal as well, so the test also demands that enough particles
        // were alive during the run and at its end.
        Assert.True(seen > 30 && late.Length > 10, $"{seen} at most, {late.Length} at the end");
    }

    /// <summary>
    /// Runs the set-up on the component before it is attached, so that it already has its final
    /// settings when the engine first sees it. The set-up therefore must not count on a game object
    /// being there.
    /// </summary>
    private static ParticleSystem AddSystem(Engine engine, string name, Action<ParticleSystem> setUp, Transform? parent = null)
    {
        var go = new GameObject(engine, name, parent);
        var ps = new ParticleSystem();
        setUp(ps);
        return go.AddComponent(ps);
    }
}
