using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Random;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// Emits, moves and ages particles drawn as camera-facing dots. A cycle lasts <see cref="Duration"/>
/// seconds (repeating while <see cref="Looping"/>); particles are born at <see cref="RateOverTime"/> a
/// second and in <see cref="Bursts"/>. Simulated in the engine on game time (frozen at time scale 0),
/// with the engine's effects random source, so runs without a window behave the same.
/// With <see cref="PlayOnAwake"/> the system starts each time its object becomes active.
/// As a colour target it drives its material's main colour.
/// </summary>
public sealed class ParticleSystem : Component, IColorTarget
{
    private List<ParticleBurst> _bursts = new();
    private Particle[] _particles = new Particle[16];
    private int _count;

    // each particle's age, lifetime and steps moved, side by side for the every-step aging pass; the
    // particle's own Age is brought up to date when the particles are read
    private float[] _ages = new float[16];
    private float[] _lifetimes = new float[16];
    private int[] _moved = new int[16];
    private float _time;
    private float _delayLeft;
    private float _emitCarry;
    private bool[] _burstFired = Array.Empty<bool>();
    private bool _pendingStopAction;
    private OwnCopy<Material> _material;

    // Motion is worked out when the particles are read (drawn), not every step: each step ages the
    // particles at once (deaths and the stop action keep their frames) and notes how far it moves
    // them; a read moves each particle through the steps it has not yet taken, in order, with the
    // same arithmetic, so the positions read are the same as if moved every step. Nothing reads
    // them in a run with no window, and nothing is moved.
    private StepMotion[] _steps = new StepMotion[16];
    private int _stepCount;

    // no particle needs a step older than this (it may lag behind the oldest one really needed)
    private int _oldestUnmoved;

    // ---- main ----

    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>A looping system starts as if it had already run one cycle (snow that is already falling).</summary>
    public bool Prewarm { get; set; }

    public FloatRange StartDelay { get; set; } = 0f;

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Diameter in world units.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Each particle's start colour lies between <see cref="StartColor"/> and this (none: all the same).</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>Multiplies 9.81 units/s² downwards.</summary>
    public float GravityModifier { get; set; }

    public int MaxParticles { get; set; } = 1000;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    /// <summary>Run on real time, so the effect plays on while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    // ---- emission ----

    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts => _bursts;

    // ---- shape ----

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 1f;

    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    // ---- over lifetime ----

    /// <summary>Multiplies the start colour over each particle's life; none for constant.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>The size multiplier at the end of life (1 at birth, linear in between).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Share of the velocity lost per second (0 none).</summary>
    public float Drag { get; set; }

    /// <summary>Sideways sway in units/s, as falling snow drifts.</summary>
    public float DriftStrength { get; set; }

    public float DriftFrequency { get; set; } = 0.7f;

    // ---- rendering ----

    /// <summary>The material as given (shared by the copies of a template); additive white when none.</summary>
    public Material? SharedMaterial
    {
        get => _material.Shared;
        set => _material.Shared = value;
    }

    /// <summary>This system's own material, copied from the shared one on first read.</summary>
    public Material Material
    {
        get => _material.Own(static () => new Material(ShaderKind.Additive, "Particles"));
        set => _material.SetOwn(value);
    }

    public Material? DrawnMaterial => _material.Drawn;

    public Color Color
    {
        get => Material.MainColor;
        set => Material.MainColor = value;
    }

    /// <summary>Draw after other transparent things at the same distance when higher.</summary>
    public int SortingOrder { get; set; }

    // ---- state ----

    /// <summary>Playing: emitting, or a finished non-looping cycle whose particles still live. Stop ends it at once.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public bool IsPaused { get; private set; }

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>True while playing or while particles remain.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    /// <summary>The live particles, in simulation space, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            CatchUp();
            return _particles.AsSpan(0, _count);
        }
    }

    /// <summary>Starts a cycle (restarting one in progress), here and, by default, in every active system below.</summary>
    public void Play(bool withChildren = true)
    {
        List<ParticleSystem> targets = Targets(withChildren);
        try
        {
            foreach (ParticleSystem system in targets)
            {
                system.PlayThis();
            }
        }
        finally
        {
            Release(targets);
        }
    }

    /// <summary>Stops emitting; live particles fade out on their own unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        List<ParticleSystem> targets = Targets(withChildren);
        foreach (ParticleSystem system in targets)
        {
            system.IsPlaying = false;
            system.IsEmitting = false;
            system.IsPaused = false;
            system._pendingStopAction = true;
            if (clear)
            {
                system._count = 0;
            }
        }

        Release(targets);
    }

    public void Pause(bool withChildren = true)
    {
        List<ParticleSystem> targets = Targets(withChildren);
        foreach (ParticleSystem system in targets)
        {
            if (system.IsPlaying)
            {
                system.IsPaused = true;
            }
        }

        Release(targets);
    }

    public void Clear(bool withChildren = true)
    {
        List<ParticleSystem> targets = Targets(withChildren);
        foreach (ParticleSystem system in targets)
        {
            system._count = 0;
        }

        Release(targets);
    }

    /// <summary>Makes particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        if (GameObjectOrNull == null)
        {
            return;
        }

        IRandomSource random = RenderWorld.Of(Engine).EffectsRandom;
        Matrix4x4 toWorld = Transform.LocalToWorld;
        for (int i = 0; i < count && _count < Math.Max(0, MaxParticles); i++)
        {
            Spawn(random, toWorld);
        }
    }

    /// <summary>Advances the system by some seconds (the engine calls it each frame; tests may too).</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f || IsPaused || GameObjectOrNull == null)
        {
            return;
        }

        IRandomSource random = RenderWorld.Of(Engine).EffectsRandom;
        Matrix4x4 toWorld = Transform.LocalToWorld;
        if (IsEmitting)
        {
            EmitOverTime(seconds, random, toWorld);
        }

        Age(seconds, toWorld);
        if (IsPlaying && !IsEmitting && _count == 0)
        {
            // a non-looping cycle ran out and its last particle died
            IsPlaying = false;
            _pendingStopAction = true;
        }

        if (_pendingStopAction && !IsPlaying && _count == 0)
        {
            _pendingStopAction = false;
            ApplyStopAction();
        }
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Engine).Add(this);
        if (PlayOnAwake)
        {
            PlayThis();
        }
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Engine).Remove(this);
        _count = 0;
        IsPlaying = false;
        IsEmitting = false;
        _pendingStopAction = false;
    }

    protected override void OnCloned()
    {
        // the copy gets its own burst list: changing one system's bursts must not change the other's
        _bursts = new List<ParticleBurst>(_bursts);
        _particles = new Particle[16];
        _ages = new float[16];
        _lifetimes = new float[16];
        _moved = new int[16];
        _count = 0;
        _steps = new StepMotion[16];
        _stepCount = 0;
        _oldestUnmoved = 0;
        _burstFired = Array.Empty<bool>();
        IsPlaying = false;
        IsEmitting = false;
        IsPaused = false;
        _material.OnCloned();
    }

    // the systems a call reaches, in a list lent by the world (a Play starts one-shot effects all the time)
    private List<ParticleSystem> Targets(bool withChildren)
    {
        if (GameObjectOrNull == null)
        {
            return new List<ParticleSystem> { this };
        }

        List<ParticleSystem> all = RenderWorld.Of(Engine).RentTargets();
        if (!withChildren)
        {
            all.Add(this);
            return all;
        }

        GameObject.GetComponentsInChildren(all, includeInactive: false);
        if (!all.Contains(this))
        {
            all.Insert(0, this);
        }

        return all;
    }

    private void Release(List<ParticleSystem> targets)
    {
        if (GameObjectOrNull != null)
        {
            RenderWorld.Of(Engine).ReturnTargets(targets);
        }
    }

    private void PlayThis()
    {
        IsPaused = false;
        IsPlaying = true;
        IsEmitting = true;
        _pendingStopAction = false;
        _time = 0f;
        _emitCarry = 0f;
        if (_burstFired.Length == Bursts.Count)
        {
            Array.Clear(_burstFired);
        }
        else
        {
            _burstFired = new bool[Bursts.Count];
        }
        if (GameObjectOrNull == null)
        {
            return;
        }

        ReserveSteps();
        _delayLeft = StartDelay.Sample(RenderWorld.Of(Engine).EffectsRandom);
        if (Prewarm && Looping && Duration > 0f)
        {
            const float step = 1f / 30f;
            for (float t = 0f; t < Duration; t += step)
            {
                Simulate(step);
            }
        }
    }

    private void EmitOverTime(float seconds, IRandomSource random, Matrix4x4 toWorld)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= seconds;
            if (_delayLeft > 0f)
            {
                return;
            }

            seconds = -_delayLeft;
            _delayLeft = 0f;
        }

        float duration = Math.Max(1e-3f, Duration);
        float remaining = seconds;
        while (remaining > 0f && IsEmitting)
        {
            float slice = Math.Min(remaining, duration - _time);
            float endTime = _time + slice;
            _emitCarry += RateOverTime * slice;
            int due = (int)_emitCarry;
            _emitCarry -= due;
            for (int i = 0; i < due; i++)
            {
                SpawnIfRoom(random, toWorld);
            }

            if (_burstFired.Length != Bursts.Count)
            {
                Array.Resize(ref _burstFired, Bursts.Count);
            }

            for (int b = 0; b < Bursts.Count; b++)
            {
                if (!_burstFired[b] && Bursts[b].Time <= endTime + 1e-6f)
                {
                    _burstFired[b] = true;
                    for (int i = 0; i < Bursts[b].Count; i++)
                    {
                        SpawnIfRoom(random, toWorld);
                    }
                }
            }

            _time = endTime;
            remaining -= slice;
            if (_time >= duration - 1e-6f)
            {
                if (Looping)
                {
                    _time = 0f;
                    Array.Clear(_burstFired);
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }
    }

    private void SpawnIfRoom(IRandomSource random, Matrix4x4 toWorld)
    {
        if (_count < Math.Max(0, MaxParticles))
        {
            Spawn(random, toWorld);
        }
    }

    private void Spawn(IRandomSource random, Matrix4x4 toWorld)
    {
        (Vector3 position, Vector3 direction) = SampleShape(random);
        float speed = StartSpeed.Sample(random);
        var p = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            Age = 0f,
            Lifetime = Math.Max(1e-3f, StartLifetime.Sample(random)),
            StartSize = StartSize.Sample(random),
            StartColor = StartColorAlt is Color alt ? Color.Lerp(StartColor, alt, random.Value) : StartColor,
            Phase = random.Range(0f, MathF.Tau),
        };
        (p.SwaySin, p.SwayCos) = MathF.SinCos(p.Phase);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Vector3.Transform(position, toWorld);
            p.Velocity = Vector3.TransformNormal(direction, toWorld);
            p.Velocity = p.Velocity.LengthSquared() > 1e-12f ? Vector3.Normalize(p.Velocity) * speed : Vector3.Zero;
        }

        if (_count == _particles.Length)
        {
            int length = Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(16, MaxParticles));
            Array.Resize(ref _particles, length);
            Array.Resize(ref _ages, length);
            Array.Resize(ref _lifetimes, length);
            Array.Resize(ref _moved, length);
        }

        _ages[_count] = p.Age;
        _lifetimes[_count] = p.Lifetime;
        _moved[_count] = _stepCount;
        _particles[_count++] = p;
    }

    private (Vector3 Position, Vector3 Direction) SampleShape(IRandomSource random)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                Vector3 dir = RandomUnitVector(random);
                float r = ShapeRadius * MathF.Cbrt(random.Value);
                return (dir * r, dir);
            }

            case ParticleShape.Box:
            {
                Vector3 half = ShapeBoxSize * 0.5f;
                var pos = new Vector3(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y), random.Range(-half.Z, half.Z));
                return (pos, Vector3.UnitZ);
            }

            default:
            {
                // a point on the base disc; its direction leans out by the angle in proportion to its distance from the axis
                float angle = random.Range(0f, MathF.Tau);
                float radial = MathF.Sqrt(random.Value);
                var onDisc = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                Vector3 pos = onDisc * (radial * ShapeRadius);
                float lean = Math.Clamp(ShapeAngle, 0f, 90f) * MathUtil.Deg2Rad * (ShapeRadius > 1e-4f ? radial : random.Value);
                Vector3 dir = Vector3.UnitZ * MathF.Cos(lean) + onDisc * MathF.Sin(lean);
                return (pos, dir);
            }
        }
    }

    private static Vector3 RandomUnitVector(IRandomSource random)
    {
        float z = random.Range(-1f, 1f);
        float a = random.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void Age(float seconds, Matrix4x4 toWorld)
    {
        if (_count == 0)
        {
            _oldestUnmoved = _stepCount;
            return;
        }

        Vector3 gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero && Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal))
        {
            gravity = Vector3.TransformNormal(gravity, toLocal);
        }

        float drift = DriftStrength * seconds;
        (float turnSin, float turnCos) = drift != 0f ? MathF.SinCos(seconds * DriftFrequency * MathF.Tau) : (0f, 1f);
        NoteStep(new StepMotion(seconds, gravity * seconds, Math.Max(0f, 1f - Drag * seconds), drift, turnSin, turnCos));

        float[] ages = _ages;
        float[] lifetimes = _lifetimes;
        int[] moved = _moved;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            float age = ages[i] + seconds;
            if (age >= lifetimes[i])
            {
                // the last takes the place of the one that died, and is looked at next
                count--;
                _particles[i] = _particles[count];
                ages[i] = ages[count];
                lifetimes[i] = lifetimes[count];
                moved[i] = moved[count];
                i--;
                continue;
            }

            ages[i] = age;
        }

        _count = count;
    }

    // room for the steps of a longest life at 60 frames a second, so that steady frames never grow the ring
    private void ReserveSteps()
    {
        float life = Math.Max(StartLifetime.Min, StartLifetime.Max);
        int wanted = (int)Math.Min(1 << 16, Math.Max(16f, life * 60f * 1.25f));
        int length = _steps.Length;
        while (length < wanted)
        {
            length *= 2;
        }

        GrowSteps(length);
    }

    // steps sit at their number modulo the length: spread them over a longer ring
    private void GrowSteps(int length)
    {
        if (length <= _steps.Length)
        {
            return;
        }

        var longer = new StepMotion[length];
        for (int s = _oldestUnmoved; s < _stepCount; s++)
        {
            longer[s & (length - 1)] = _steps[s & (_steps.Length - 1)];
        }

        _steps = longer;
    }

    private void NoteStep(StepMotion step)
    {
        if (_stepCount - _oldestUnmoved == _steps.Length)
        {
            // the oldest step a particle still needs is only looked for when the ring is full
            int oldest = _stepCount;
            for (int i = 0; i < _count; i++)
            {
                oldest = Math.Min(oldest, _moved[i]);
            }

            _oldestUnmoved = oldest;
            if (_stepCount - _oldestUnmoved == _steps.Length)
            {
                GrowSteps(_steps.Length * 2);
            }
        }

        _steps[_stepCount & (_steps.Length - 1)] = step;
        _stepCount++;
    }

    /// <summary>Moves every particle through the steps it has not taken yet.</summary>
    private void CatchUp()
    {
        if (_oldestUnmoved == _stepCount)
        {
            return;
        }

        StepMotion[] steps = _steps;
        int mask = steps.Length - 1;
        int now = _stepCount;
        Particle[] particles = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref particles[i];
            p.Age = _ages[i];
            for (int s = _moved[i]; s < now; s++)
            {
                ref readonly StepMotion m = ref steps[s & mask];
                p.Velocity = (p.Velocity + m.Pull) * m.Keep;
                p.Position += p.Velocity * m.Seconds;
                if (m.Drift != 0f)
                {
                    // the sway's angle grows by the same turn for every particle: rotate its sine and cosine
                    float sin = p.SwaySin * m.TurnCos + p.SwayCos * m.TurnSin;
                    p.SwayCos = p.SwayCos * m.TurnCos - p.SwaySin * m.TurnSin;
                    p.SwaySin = sin;
                    p.Position.X += sin * m.Drift;
                }
            }

            _moved[i] = now;
        }

        _oldestUnmoved = now;
    }

    private void ApplyStopAction()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Engine.Destroy(GameObject);
                break;
        }
    }

    /// <summary>How one step moves a particle: gravity's pull, the share of velocity kept, the sway.</summary>
    private readonly record struct StepMotion(float Seconds, Vector3 Pull, float Keep, float Drift, float TurnSin, float TurnCos);
}
