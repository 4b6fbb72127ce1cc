using Frostpeak.Platform.Interface;

namespace Frostpeak.Platform.Core;

/// <summary>
/// A node of the scene: name, layer, tag, an active flag, a transform and an ordered list of components.
/// Calls on a destroyed object are harmless no-ops.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    public GameObject(Engine engine, string name = "GameObject", Transform? parent = null, bool isRect = false)
    {
        Engine = engine;
        Name = name;
        Transform = isRect ? new RectTransform(this) : new Transform(this);
        Id = engine.NextObjectId();
        if (parent != null)
        {
            _layer = parent.GameObject.Layer;
            Transform.SetParent(parent, keepWorld: false);
        }

        _activeInHierarchy = ComputeActiveInHierarchy();
        engine.Register(this);
    }

    public Engine Engine { get; }

    /// <summary>Unique within the engine, in creation order.</summary>
    public long Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The transform as an interface rectangle, or none for a world object.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
            {
                return;
            }

            _layer = Math.Clamp(value, 0, 31);
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (physics picks up the new layer on its next step).</summary>
    public event Action<GameObject>? LayerChanged;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroying;

    /// <summary>False from the moment Destroy takes hold (or once the engine has dropped it).</summary>
    public bool Exists => !IsDestroying && !IsDestroyed;

    /// <summary>Destroy was called and has taken hold; the object disappears at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Survives scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list without an interface between: for walks that run every frame.</summary>
    internal List<Component> ComponentList => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        return AddComponent(new T());
    }

    /// <summary>Adds a component built by the caller (fields may be set in an initializer before it wakes).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.GameObjectOrNull != null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to {component.GameObjectOrNull}");
        }

        component.Attach(this);
        _components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public void RemoveComponent(Component component) => Engine.Destroy(component);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class
    {
        return _components.Where(c => !c.IsDestroyed).OfType<T>();
    }

    /// <summary>The nearest match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first match on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (Transform child in Transform.Children)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every match in this subtree, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}"/>, into a list the caller keeps.</summary>
    internal void GetComponentsInChildren<T>(List<T> into, bool includeInactive)
        where T : class => CollectInChildren(into, includeInactive);

    /// <summary>Calls the named method on every component of this object, with the argument when it takes one.</summary>
    public void SendMessage(string methodName, object? argument = null) => Engine.Messages.Send(this, methodName, argument);

    /// <summary>Calls the named method on every component of this object and its active descendants.</summary>
    public void BroadcastMessage(string methodName, object? argument = null) => Engine.Messages.Broadcast(this, methodName, argument);

    public override string ToString() => $"{Name} (GameObject)";

    /// <summary>Components here that listen to a renderer coming into or leaving view; the visibility pass follows only such objects.</summary>
    internal int VisibilityListeners { get; private set; }

    internal void CountListener(Component component)
    {
        if (component.Callbacks.Visibility)
        {
            VisibilityListeners++;
            Engine.VisibilityListenersChanged();
        }
    }

    internal void RemoveComponentEntry(Component component)
    {
        if (_components.Remove(component) && component.Callbacks.Visibility)
        {
            VisibilityListeners--;
            Engine.VisibilityListenersChanged();
        }
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void RefreshActiveInHierarchy()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        if (now)
        {
            Engine.OnObjectActivated(this);
        }
        else
        {
            Engine.OnObjectDeactivated(this);
        }

        foreach (Transform child in Transform.Children.ToArray())
        {
            child.GameObject.RefreshActiveInHierarchy();
        }
    }

    private bool ComputeActiveInHierarchy()
    {
        return _activeSelf && (Transform.Parent == null || Transform.Parent.GameObject._activeInHierarchy);
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (Component c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                result.Add(match);
            }
        }

        foreach (Transform child in Transform.Children)
        {
            child.GameObject.CollectInChildren(result, includeInactive);
        }
    }
}
