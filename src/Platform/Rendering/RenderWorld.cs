using Frostpeak.Platform.Core;
using Frostpeak.Platform.Random;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// What there is to draw: the live cameras, lights, renderers and particle systems, kept as they are
/// enabled and disabled. Each frame it runs the particles (in their own phase, after the animators) and, before drawing,
/// works out which renderers some camera sees and tells their objects when that changes (only renderers on
/// objects with a component that listens are followed; the drawing does its own culling).
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    public override int Order => SystemOrder.Rendering;

    // effects draw from their own sequence so that snow never shifts the game's random draws
    private const int EffectsSeed = 0x5EED;

    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private ParticleSystem[] _particleSnapshot = Array.Empty<ParticleSystem>();
    private int _particleSnapshotCount;
    private bool _particlesChanged;
    private readonly HashSet<Renderer> _visible = new();
    private readonly List<Renderer> _becameVisible = new();
    private readonly List<Renderer> _becameInvisible = new();
    private readonly List<(Camera Camera, Frustum Frustum)> _views = new();
    private readonly List<Renderer> _followed = new();
    private readonly Stack<List<ParticleSystem>> _targetLists = new();
    private bool _followedChanged;
    private int _followedVersion = -1;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>The random source of particles and other looks.</summary>
    public IRandomSource EffectsRandom { get; set; } = new SeededRandom(EffectsSeed);

    public static RenderWorld Of(Engine engine) => engine.GetOrAddSystem(() => new RenderWorld());

    /// <summary>Runs the visibility pass now (the engine does it every frame before drawing).</summary>
    public void UpdateVisibility()
    {
        _becameVisible.Clear();
        _becameInvisible.Clear();
        // only renderers whose object listens are followed from pass to pass: nobody hears the others
        // come and go, and their IsVisible is worked out when asked
        if (_followedChanged || _followedVersion != Engine.VisibilityListenerVersion)
        {
            _followedChanged = false;
            _followedVersion = Engine.VisibilityListenerVersion;
            _followed.Clear();
            foreach (Renderer r in _renderers)
            {
                if (r.IsFollowed)
                {
                    _followed.Add(r);
                }
            }
        }

        if (_followed.Count == 0 && _visible.Count == 0)
        {
            return;
        }

        // each camera's view volume once per pass, each renderer's box once
        _views.Clear();
        foreach (Camera c in _cameras)
        {
            _views.Add((c, c.ViewFrustum()));
        }

        int seenCount = 0;
        foreach (Renderer r in _followed)
        {
            bool seen = r.IsActiveAndEnabled && Seen(r);
            if (seen)
            {
                seenCount++;
            }

            if (seen && _visible.Add(r))
            {
                _becameVisible.Add(r);
            }
            else if (!seen && _visible.Remove(r))
            {
                _becameInvisible.Add(r);
            }
        }

        // more remembered as seen than seen now: some were disabled, destroyed or lost their listeners since the last pass
        if (_visible.Count > seenCount)
        {
            foreach (Renderer r in _visible.ToArray())
            {
                if (!r.IsActiveAndEnabled)
                {
                    _visible.Remove(r);
                    if (r.Exists)
                    {
                        _becameInvisible.Add(r);
                    }
                    else
                    {
                        r.SeenInPass = false;
                    }
                }
                else if (!r.IsFollowed)
                {
                    _visible.Remove(r);
                    r.SeenInPass = false;
                }
            }
        }

        foreach (Renderer r in _becameInvisible)
        {
            r.SeenInPass = false;
            Tell(r, visible: false);
        }

        foreach (Renderer r in _becameVisible)
        {
            r.SeenInPass = true;
            Tell(r, visible: true);
        }
    }

    /// <summary>Whether some live camera sees the renderer now (what a pass would find).</summary>
    internal bool SeenNow(Renderer renderer)
    {
        if (!renderer.IsActiveAndEnabled)
        {
            return false;
        }

        foreach (Camera c in _cameras)
        {
            if (c.CanSee(renderer))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A list for the systems one Play or Stop reaches; given back after use (calls may nest).</summary>
    internal List<ParticleSystem> RentTargets() => _targetLists.Count > 0 ? _targetLists.Pop() : new List<ParticleSystem>();

    internal void ReturnTargets(List<ParticleSystem> list)
    {
        list.Clear();
        _targetLists.Push(list);
    }

    internal void Add(Camera camera) => AddOnce(_cameras, camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Light light) => AddOnce(_lights, light);

    internal void Remove(Light light) => _lights.Remove(light);

    internal void Add(Renderer renderer)
    {
        AddOnce(_renderers, renderer);
        _followedChanged = true;
    }

    internal void Remove(Renderer renderer)
    {
        _renderers.Remove(renderer);
        _followedChanged = true;
    }

    internal void Add(ParticleSystem system)
    {
        AddOnce(_particleSystems, system);
        _particlesChanged = true;
    }

    internal void Remove(ParticleSystem system)
    {
        _particleSystems.Remove(system);
        _particlesChanged = true;
    }

    protected internal override void OnParticles(float scaledDelta, float unscaledDelta)
    {
        // a copy taken only when the list changed: a system that stops itself may leave the list
        // (one-shot effects come and go all the time, so the copy reuses its array)
        if (_particlesChanged)
        {
            _particlesChanged = false;
            int count = _particleSystems.Count;
            if (_particleSnapshot.Length < count)
            {
                _particleSnapshot = new ParticleSystem[Math.Max(count, _particleSnapshot.Length * 2)];
            }
            else if (_particleSnapshotCount > count)
            {
                Array.Clear(_particleSnapshot, count, _particleSnapshotCount - count);
            }

            _particleSystems.CopyTo(_particleSnapshot);
            _particleSnapshotCount = count;
        }

        for (int i = 0; i < _particleSnapshotCount; i++)
        {
            ParticleSystem system = _particleSnapshot[i];
            if (system.IsActiveAndEnabled)
            {
                try
                {
                    system.Simulate(system.UseUnscaledTime ? unscaledDelta : scaledDelta);
                }
                catch (Exception e)
                {
                    Engine.Log.Error($"{system}: exception while simulating particles", e);
                }
            }
        }
    }

    protected internal override void OnBeforeDraw() => UpdateVisibility();

    private void Tell(Renderer renderer, bool visible)
    {
        if (!renderer.Exists)
        {
            return;
        }

        foreach (Component c in renderer.GameObject.Components.ToArray())
        {
            if (c.IsActiveAndEnabled || (!visible && !c.IsDestroyed))
            {
                if (visible)
                {
                    Engine.Guard(c, nameof(Component.OnBecameVisible), x => x.OnBecameVisible());
                }
                else
                {
                    Engine.Guard(c, nameof(Component.OnBecameInvisible), x => x.OnBecameInvisible());
                }
            }
        }
    }

    private bool Seen(Renderer r)
    {
        Bounds bounds = r.WorldBounds;
        int layer = r.GameObject.Layer;
        foreach ((Camera c, Frustum f) in _views)
        {
            if (c.ShowsLayer(layer) && f.Intersects(bounds))
            {
                return true;
            }
        }

        return false;
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
