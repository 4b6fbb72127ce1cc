using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Frostpeak.Platform.Routines;

namespace Frostpeak.Platform.Core;

/// <summary>
/// Behaviour attached to an object. Call order: Awake (at creation, even while inactive), OnEnable,
/// Start (once, before the first fixed step or update), FixedUpdate / Update / LateUpdate each frame
/// while active and enabled, contact callbacks after each physics step, OnDisable, OnDestroy.
/// OnEnable and OnDisable fire only on a real change of "active and enabled".
/// </summary>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    /// <summary>
    /// What the engine reads by reflection on a component's own type and the types it derives from:
    /// the callbacks it overrides, messages and routines called by name (methods), and the references
    /// a clone points at its copies (fields). On the class, so a trimmed build keeps them on every
    /// component type and a component's GetType() carries the promise to the code that reads them.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers = DynamicallyAccessedMemberTypes.AllMethods | DynamicallyAccessedMemberTypes.AllFields;

    private GameObject? _gameObject;
    private bool _enabled = true;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Engine;

    public string Name => GameObject.Name;

    /// <summary>Lower runs earlier within each callback; equal values keep creation order.</summary>
    public virtual int ExecutionOrder => 0;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            bool wasLive = IsActiveAndEnabled;
            _enabled = value;
            if (_gameObject != null && IsAwake)
            {
                Engine.OnComponentLiveChanged(this, wasLive);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject != null && !IsDestroyed && _gameObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component and its object exist.</summary>
    public bool Exists => !IsDestroyed && _gameObject != null && _gameObject.Exists;

    internal GameObject? GameObjectOrNull => _gameObject;

    internal bool IsAwake { get; set; }

    internal bool HasStarted { get; set; }

    internal bool IsEnabledLive { get; set; }

    internal long Sequence { get; set; }

    internal CallbackTable Callbacks { get; set; } = null!;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine, null);

    /// <summary>Starts the routine method of that name (returning an enumerator), passing the argument when it takes one.</summary>
    public Routine? StartRoutine(string methodName, object? argument = null) => Engine.Routines.StartByName(this, methodName, argument);

    public void StopRoutine(Routine? routine) => Engine.Routines.Stop(routine);

    public void StopRoutine(string methodName) => Engine.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public override string ToString() => _gameObject == null ? $"({GetType().Name})" : $"{_gameObject.Name} ({GetType().Name})";

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnBecameVisible()
    {
    }

    protected internal virtual void OnBecameInvisible()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnCollisionEnter(Physics.Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Physics.Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    /// <summary>Engine parts (colliders, renderers) react the moment their object is destroyed.</summary>
    internal virtual void OnDestroyRequested()
    {
    }

    /// <summary>Copies fields for a clone; the engine fixes references into the cloned subtree afterwards.</summary>
    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.IsAwake = false;
        copy.HasStarted = false;
        copy.IsEnabledLive = false;
        copy.IsDestroyed = false;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Lets a component drop per-instance state (lists, caches) that must not be shared with its clone.</summary>
    protected virtual void OnCloned()
    {
    }

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;
}
