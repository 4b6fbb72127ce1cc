using System.Runtime.CompilerServices;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Input;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Time;

namespace Frostpeak.Platform.Core;

/// <summary>
/// The object world and its frame loop. One frame, in order: input is sampled (interface clicks
/// dispatched); Start for components that have not started; fixed steps (every FixedUpdate, then the
/// physics step and its callbacks) while the scaled accumulator holds 0.02 s; Update; routines;
/// tweens; animators; LateUpdate; drawing; end-of-frame routines; pending destroys and scene load.
/// Every callback is guarded: an exception is logged with its stack and the frame goes on.
/// </summary>
public sealed class Engine
{
    // explicit order first, creation order within it; Start follows it as every update does
    private static readonly Comparison<Component> s_executionOrder = static (a, b) =>
    {
        int byOrder = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private Component[] _snapshot = Array.Empty<Component>();
    private Component[] _fixedUpdaters = Array.Empty<Component>();
    private Component[] _updaters = Array.Empty<Component>();
    private Component[] _lateUpdaters = Array.Empty<Component>();
    private bool _componentsDirty = true;
    private bool _needsSort;
    private static readonly Predicate<Component> s_startableOrGone = c => c.IsActiveAndEnabled || c.HasStarted || c.IsDestroyed;

    private readonly List<Component> _pendingStart = new();

    // false once a look found nothing waiting that can start (or has gone), until a component that
    // has not started is added, becomes live or is destroyed: no need to walk hundreds of sleepers every frame
    private bool _pendingMayStart = true;
    private readonly List<Component> _pendingAwake = new();
    private readonly DestroyQueue _destroys;
    private readonly List<EngineSystem> _systems = new();
    private EngineSystem[] _systemSnapshot = Array.Empty<EngineSystem>();

    // the system found for each type asked for, by the type's slot
    private EngineSystem?[] _systemsFound = new EngineSystem?[16];
    private readonly FixedStepClock _fixedClock = new(GameClock.FixedStep, 0.33);
    private int _constructionDepth;
    private long _nextObjectId;
    private long _nextComponentSequence;
    private string? _pendingScene;

    public Engine(EngineServices? services = null)
    {
        services ??= new EngineServices();
        Log = services.Log;
        Random = services.Random;
        WallClock = services.WallClock;
        Store = services.Store;
        DataDirectory = services.DataDirectory;
        Settings = services.Settings;
        Time = new GameClock();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Messages = new MessageDispatcher(this);
        Templates = new TemplateRegistry(this);
        Scenes = new SceneRegistry();
        Layers = new LayerNames();
        Clips = new AudioClipRegistry();
        _destroys = new DestroyQueue(this, _objects, _components);
    }

    public Log Log { get; }

    public IRandomSource Random { get; }

    public IWallClock WallClock { get; }

    public IPersistentStore Store { get; }

    public string? DataDirectory { get; }

    public IReadOnlyDictionary<string, string> Settings { get; }

    public GameClock Time { get; }

    public InputState Input { get; }

    public RoutineScheduler Routines { get; }

    public MessageDispatcher Messages { get; }

    public TemplateRegistry Templates { get; }

    public SceneRegistry Scenes { get; }

    public LayerNames Layers { get; }

    public AudioClipRegistry Clips { get; }

    /// <summary>The scene last loaded, or empty.</summary>
    public string ActiveScene { get; private set; } = string.Empty;

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Draws the frame between LateUpdate and the end-of-frame phase (set by a windowed host).</summary>
    public Action? DrawFrame { get; set; }

    /// <summary>Raised just before a scene's builder runs, after the old scene's objects are gone.</summary>
    public event Action<string>? SceneLoaded;

    public IReadOnlyList<GameObject> Objects => _objects;

    public IEnumerable<GameObject> RootObjects => _objects.Where(o => o.Transform.Parent == null && !o.IsDestroyed);

    public bool IsConstructing => _constructionDepth > 0;

    // ---- systems ----

    public T AddSystem<T>(T system)
        where T : EngineSystem
    {
        system.Engine = this;
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order)
        {
            at--;
        }

        _systems.Insert(at, system);
        _systemSnapshot = _systems.ToArray();

        // a new system may be the first of some type asked for before
        Array.Clear(_systemsFound);
        return system;
    }

    /// <summary>The first system, in order, that is a <typeparamref name="T"/>; none when there is none.</summary>
    public T? GetSystem<T>()
        where T : EngineSystem
    {
        int slot = SystemSlot<T>.Index;
        EngineSystem?[] found = _systemsFound;
        if (slot < found.Length && found[slot] is { } known)
        {
            // only ever a T is kept in a T's slot
            return Unsafe.As<T>(known);
        }

        foreach (EngineSystem s in _systems)
        {
            if (s is T match)
            {
                if (slot >= found.Length)
                {
                    Array.Resize(ref _systemsFound, Math.Max(slot + 1, found.Length * 2));
                }

                _systemsFound[slot] = match;
                return match;
            }
        }

        return null;
    }

    public T GetOrAddSystem<T>(Func<T> create)
        where T : EngineSystem
    {
        return GetSystem<T>() ?? AddSystem(create());
    }

    // ---- look-ups ----

    /// <summary>The first active object of that name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject o in _objects)
        {
            if (o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag) => _objects.FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy);

    /// <summary>Every live component of the type on active objects (or on all objects).</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T match && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                result.Add(match);
            }
        }

        return result;
    }

    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T match && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                return match;
            }
        }

        return null;
    }

    // ---- lifetime ----

    /// <summary>
    /// While a construction scope is open, new components wait to wake until it closes, so a
    /// template's components see the whole tree (and the fields set on them) in Awake.
    /// </summary>
    public IDisposable BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    public void DontDestroyOnLoad(GameObject gameObject) => gameObject.Transform.Root.GameObject.SurvivesSceneLoad = true;

    /// <summary>Stops the object's callbacks now; it disappears at the end of the frame (or after the delay).</summary>
    public void Destroy(GameObject? gameObject, float delaySeconds = 0f)
    {
        if (gameObject != null)
        {
            _destroys.Destroy(gameObject, delaySeconds);
        }
    }

    /// <summary>Removes one component at the end of the frame; it stops receiving callbacks now.</summary>
    public void Destroy(Component? component)
    {
        if (component != null)
        {
            _destroys.Destroy(component);
        }
    }

    /// <summary>A copy of a live object's subtree with its components and their field values.</summary>
    public GameObject Clone(GameObject original, Transform? parent = null) => ObjectCloner.Clone(this, original, parent);

    /// <summary>Loads a scene at the end of this frame: objects that don't survive are destroyed, then its builder runs.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"scene {name} is not registered; staying in {ActiveScene}");
            return;
        }

        _pendingScene = name;
    }

    /// <summary>Loads a scene at once (for hosts at start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPendingScene();
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Tells every component the window gained or lost focus (and paused or resumed).</summary>
    public void SetFocus(bool focused)
    {
        foreach (Component c in Snapshot())
        {
            if (c.IsActiveAndEnabled)
            {
                Guard(c, nameof(Component.OnApplicationFocus), x => x.OnApplicationFocus(focused));
                Guard(c, nameof(Component.OnApplicationPause), x => x.OnApplicationPause(!focused));
            }
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Step(float deltaSeconds)
    {
        Time.BeginFrame(deltaSeconds);

        // 1. input and interface clicks
        Input.Sample();
        foreach (EngineSystem s in _systemSnapshot)
        {
            GuardSystem(s, "input", x => x.OnInputSampled());
        }

        // 2. Start
        RunPendingStarts();

        // 3. fixed steps
        int steps = _fixedClock.Advance(deltaSeconds * (double)Time.TimeScale);
        for (int i = 0; i < steps; i++)
        {
            Time.BeginFixedStep();
            Snapshot();
            foreach (Component c in _fixedUpdaters)
            {
                if (c.HasStarted && c.IsActiveAndEnabled)
                {
                    Guard(c, nameof(Component.FixedUpdate), x => x.FixedUpdate());
                }
            }

            foreach (EngineSystem s in _systemSnapshot)
            {
                GuardSystem(s, "fixed step", x => x.OnFixedStep(GameClock.FixedStep));
            }

            Routines.Resume(RoutinePhase.FixedStep);
            Time.EndFixedStep();
        }

        // 4. Update
        Snapshot();
        foreach (Component c in _updaters)
        {
            if (c.HasStarted && c.IsActiveAndEnabled)
            {
                Guard(c, nameof(Component.Update), x => x.Update());
            }
        }

        // 5. routines
        Routines.Resume(RoutinePhase.Frame);

        // 6. tweens, 7. animators
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        // direct calls: a capturing lambda here would allocate every frame
        foreach (EngineSystem s in _systemSnapshot)
        {
            try
            {
                s.OnTweens(scaled, unscaled);
            }
            catch (Exception e)
            {
                Log.Error($"{s.GetType().Name}: exception in tweens", e);
            }
        }

        foreach (EngineSystem s in _systemSnapshot)
        {
            try
            {
                s.OnAnimate(scaled, unscaled);
            }
            catch (Exception e)
            {
                Log.Error($"{s.GetType().Name}: exception in animators", e);
            }
        }

        foreach (EngineSystem s in _systemSnapshot)
        {
            try
            {
                s.OnParticles(scaled, unscaled);
            }
            catch (Exception e)
            {
                Log.Error($"{s.GetType().Name}: exception in particles", e);
            }
        }

        // 8. LateUpdate, draw, end of frame
        Snapshot();
        foreach (Component c in _lateUpdaters)
        {
            if (c.HasStarted && c.IsActiveAndEnabled)
            {
                Guard(c, nameof(Component.LateUpdate), x => x.LateUpdate());
            }
        }

        foreach (EngineSystem s in _systemSnapshot)
        {
            GuardSystem(s, "before draw", x => x.OnBeforeDraw());
        }

        if (DrawFrame != null)
        {
            try
            {
                DrawFrame();
            }
            catch (Exception e)
            {
                Log.Error("exception while drawing the frame", e);
            }
        }

        Routines.Resume(RoutinePhase.EndOfFrame);
        foreach (EngineSystem s in _systemSnapshot)
        {
            GuardSystem(s, "end of frame", x => x.OnEndOfFrame());
        }

        _destroys.ApplyDelayed();
        ApplyPendingDestroys();
        ApplyPendingScene();
        Time.EndFrame();
    }

    // ---- internal bookkeeping ----

    internal long NextObjectId() => ++_nextObjectId;

    internal void Register(GameObject gameObject) => _objects.Add(gameObject);

    internal void OnComponentAdded(Component component)
    {
        component.Sequence = ++_nextComponentSequence;
        component.Callbacks = CallbackTable.Of(component);
        component.GameObject.CountListener(component);
        _components.Add(component);
        _componentsDirty = true;
        if (component.ExecutionOrder != 0)
        {
            _needsSort = true;
        }

        if (_constructionDepth > 0)
        {
            _pendingAwake.Add(component);
        }
        else
        {
            Wake(component);
        }
    }

    internal void OnComponentLiveChanged(Component component, bool wasLive)
    {
        bool live = component.IsActiveAndEnabled;
        if (live == wasLive)
        {
            return;
        }

        // only a component that has not started can be waiting to start
        if (live && !component.HasStarted)
        {
            _pendingMayStart = true;
        }

        if (live && !component.IsEnabledLive)
        {
            component.IsEnabledLive = true;
            Guard(component, nameof(Component.OnEnable), c => c.OnEnable());
            if (!component.HasStarted && !_pendingStart.Contains(component))
            {
                _pendingStart.Add(component);
            }
        }
        else if (!live && component.IsEnabledLive)
        {
            component.IsEnabledLive = false;
            Guard(component, nameof(Component.OnDisable), c => c.OnDisable());
        }
    }

    internal void OnObjectActivated(GameObject gameObject)
    {
        foreach (Component c in gameObject.Components.ToArray())
        {
            if (c.IsAwake && c.Enabled && !c.IsDestroyed && !c.IsEnabledLive)
            {
                OnComponentLiveChanged(c, wasLive: false);
            }
        }
    }

    internal void OnObjectDeactivated(GameObject gameObject)
    {
        Routines.StopAllOf(gameObject);
        foreach (Component c in gameObject.Components.ToArray())
        {
            if (c.IsEnabledLive)
            {
                OnComponentLiveChanged(c, wasLive: true);
            }
        }
    }

    /// <summary>Runs a callback, logging (not throwing) anything it raises.</summary>
    internal void Guard<T>(T component, string callback, Action<T> call)
        where T : Component
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            Log.Error($"{component}: exception in {callback}", e);
        }
    }

    private void GuardSystem(EngineSystem system, string phase, Action<EngineSystem> call)
    {
        try
        {
            call(system);
        }
        catch (Exception e)
        {
            Log.Error($"{system.GetType().Name}: exception in {phase}", e);
        }
    }

    private void Wake(Component component)
    {
        if (component.IsDestroyed || component.IsAwake)
        {
            return;
        }

        component.IsAwake = true;
        Guard(component, nameof(Component.Awake), c => c.Awake());
        if (component.IsActiveAndEnabled && !component.IsEnabledLive)
        {
            component.IsEnabledLive = true;
            Guard(component, nameof(Component.OnEnable), c => c.OnEnable());
        }

        _pendingStart.Add(component);
        _pendingMayStart = true;
    }

    // a destroyed component that never started is taken out of the waiting list at the next look
    internal void OnComponentDestroyed(Component component)
    {
        if (!component.HasStarted)
        {
            _pendingMayStart = true;
        }
    }

    /// <summary>Moves whenever a component listening to visibility is added or removed anywhere.</summary>
    internal int VisibilityListenerVersion { get; private set; }

    internal void VisibilityListenersChanged() => VisibilityListenerVersion++;

    private void EndConstruction()
    {
        _constructionDepth--;
        if (_constructionDepth > 0)
        {
            return;
        }

        // components woken here may build more objects; keep going until none wait
        while (_pendingAwake.Count > 0)
        {
            Component[] batch = _pendingAwake.ToArray();
            _pendingAwake.Clear();
            foreach (Component c in batch)
            {
                Wake(c);
            }
        }
    }

    private Component[] Snapshot()
    {
        if (_needsSort)
        {
            _needsSort = false;
            _components.Sort(s_executionOrder);
            _componentsDirty = true;
        }

        if (_componentsDirty)
        {
            // the per-phase lists hold only the components whose type has that callback
            _componentsDirty = false;
            _snapshot = _components.ToArray();
            _fixedUpdaters = _snapshot.Where(c => !c.IsDestroyed && c.Callbacks.FixedUpdate).ToArray();
            _updaters = _snapshot.Where(c => !c.IsDestroyed && c.Callbacks.Update).ToArray();
            _lateUpdaters = _snapshot.Where(c => !c.IsDestroyed && c.Callbacks.LateUpdate).ToArray();
        }

        return _snapshot;
    }

    private void RunPendingStarts()
    {
        // components waiting in inactive objects (a course's sleeping pieces, hundreds of them) give
        // nothing to start: skip copying and sorting the whole list until one can start or has gone
        if (!_pendingMayStart)
        {
            return;
        }

        if (!_pendingStart.Exists(s_startableOrGone))
        {
            _pendingMayStart = false;
            return;
        }

        // a Start may add components whose Start is due this frame too
        for (int round = 0; round < 8 && _pendingStart.Count > 0; round++)
        {
            Component[] batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            Array.Sort(batch, s_executionOrder);
            foreach (Component c in batch)
            {
                if (c.IsDestroyed || c.HasStarted)
                {
                    continue;
                }

                if (!c.IsActiveAndEnabled)
                {
                    _pendingStart.Add(c);
                    continue;
                }

                c.HasStarted = true;
                Guard(c, nameof(Component.Start), x => x.Start());
            }

            if (_pendingStart.All(c => !c.IsActiveAndEnabled || c.HasStarted || c.IsDestroyed))
            {
                break;
            }
        }

        _pendingStart.RemoveAll(c => c.IsDestroyed || c.HasStarted);
    }

    private void ApplyPendingDestroys()
    {
        if (_destroys.ApplyPending())
        {
            _componentsDirty = true;
        }
    }

    private void ApplyPendingScene()
    {
        if (_pendingScene == null)
        {
            return;
        }

        string name = _pendingScene;
        _pendingScene = null;
        foreach (EngineSystem s in _systemSnapshot)
        {
            GuardSystem(s, "scene unloading", x => x.OnSceneUnloading());
        }

        foreach (GameObject root in _objects.Where(o => o.Transform.Parent == null && !o.SurvivesSceneLoad && o.Exists).ToArray())
        {
            Destroy(root);
        }

        _destroys.DropDelayedOfGone();
        ApplyPendingDestroys();
        ActiveScene = name;
        SceneLoaded?.Invoke(name);
        Action<Engine> builder = Scenes.Find(name)!;
        try
        {
            using (BeginConstruction())
            {
                builder(this);
            }
        }
        catch (Exception e)
        {
            Log.Error($"scene {name} failed to build", e);
        }
    }

    private sealed class ConstructionScope : IDisposable
    {
        private Engine? _engine;

        public ConstructionScope(Engine engine)
        {
            _engine = engine;
        }

        public void Dispose()
        {
            _engine?.EndConstruction();
            _engine = null;
        }
    }
}
