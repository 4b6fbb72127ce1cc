namespace Frostpeak.Platform.Core;

/// <summary>
/// Destroys asked for during a frame: the objects and components stop their callbacks at once and
/// leave at the end of the frame (delayed ones once their time comes). Destroyed entries stay in the
/// engine's lists, skipped by every walk, until a sweep takes them out together.
/// </summary>
internal sealed class DestroyQueue
{
    private const int CompactionFloor = 256;

    private readonly Engine _engine;
    private readonly List<GameObject> _objects;
    private readonly List<Component> _components;
    private readonly List<GameObject> _pendingObjects = new();
    private readonly List<Component> _pendingComponents = new();
    private readonly List<(GameObject Target, double At)> _delayed = new();
    private int _destroyedComponents;
    private int _destroyedObjects;

    public DestroyQueue(Engine engine, List<GameObject> objects, List<Component> components)
    {
        _engine = engine;
        _objects = objects;
        _components = components;
    }

    public void Destroy(GameObject gameObject, float delaySeconds)
    {
        if (!gameObject.Exists)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            _delayed.Add((gameObject, _engine.Time.Time + delaySeconds));
            return;
        }

        bool wasActive = gameObject.ActiveInHierarchy;
        MarkDestroying(gameObject, wasActive);
        _pendingObjects.Add(gameObject);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        bool wasLive = component.IsActiveAndEnabled;
        component.IsDestroyed = true;
        _engine.OnComponentDestroyed(component);
        _engine.Guard(component, "OnDestroyRequested", c => c.OnDestroyRequested());
        if (wasLive && component.IsEnabledLive)
        {
            component.IsEnabledLive = false;
            _engine.Guard(component, nameof(Component.OnDisable), c => c.OnDisable());
        }

        _engine.Routines.StopAll(component);
        _pendingComponents.Add(component);
    }

    /// <summary>Forgets delayed destroys whose target is already going.</summary>
    public void DropDelayedOfGone() => _delayed.RemoveAll(d => !d.Target.Exists);

    public void ApplyDelayed()
    {
        if (_delayed.Count == 0)
        {
            return;
        }

        double now = _engine.Time.Time;
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].At <= now + 1e-9)
            {
                GameObject target = _delayed[i].Target;
                _delayed.RemoveAt(i);
                Destroy(target, 0f);
            }
        }
    }

    /// <summary>Finishes every pending destroy; true when the sweep took components out of the list.</summary>
    public bool ApplyPending()
    {
        // destroying may destroy more (OnDestroy handlers); loop until settled
        for (int round = 0; round < 16 && (_pendingObjects.Count > 0 || _pendingComponents.Count > 0); round++)
        {
            Component[] components = _pendingComponents.ToArray();
            _pendingComponents.Clear();
            foreach (Component c in components)
            {
                _engine.Guard(c, nameof(Component.OnDestroy), x => x.OnDestroy());
                c.GameObject.RemoveComponentEntry(c);
                _destroyedComponents++;
            }

            GameObject[] objects = _pendingObjects.ToArray();
            _pendingObjects.Clear();
            foreach (GameObject o in objects)
            {
                if (!o.IsDestroyed)
                {
                    o.Transform.Parent?.RemoveChildForDestroy(o.Transform);
                    FinishDestroy(o);
                }
            }
        }

        return Sweep();
    }

    private void MarkDestroying(GameObject gameObject, bool wasActive)
    {
        _engine.Routines.StopAllOf(gameObject);
        foreach (Component c in gameObject.Components)
        {
            _engine.Guard(c, "OnDestroyRequested", x => x.OnDestroyRequested());
        }

        if (wasActive)
        {
            foreach (Component c in gameObject.Components.ToArray())
            {
                if (c.IsEnabledLive)
                {
                    c.IsEnabledLive = false;
                    _engine.Guard(c, nameof(Component.OnDisable), x => x.OnDisable());
                }
            }
        }

        gameObject.IsDestroying = true;
        foreach (Transform child in gameObject.Transform.Children)
        {
            MarkDestroying(child.GameObject, wasActive && child.GameObject.ActiveSelf);
        }
    }

    // Destroyed entries leave once they are an eighth of a list, in one pass: a destroy costs the
    // same however big the world is.
    private bool Sweep()
    {
        bool compacted = false;
        if (_destroyedComponents > CompactionFloor && _destroyedComponents * 8 > _components.Count)
        {
            _components.RemoveAll(c => c.IsDestroyed);
            _destroyedComponents = 0;
            compacted = true;
        }

        if (_destroyedObjects > CompactionFloor && _destroyedObjects * 8 > _objects.Count)
        {
            _objects.RemoveAll(o => o.IsDestroyed);
            _destroyedObjects = 0;
        }

        return compacted;
    }

    // The children go with their parent, so only the top of a destroyed subtree leaves its parent's list.
    private void FinishDestroy(GameObject gameObject)
    {
        foreach (Transform child in gameObject.Transform.Children.ToArray())
        {
            FinishDestroy(child.GameObject);
        }

        foreach (Component c in gameObject.Components.ToArray())
        {
            if (!c.IsDestroyed)
            {
                c.IsDestroyed = true;
                _engine.OnComponentDestroyed(c);
            }

            _engine.Guard(c, nameof(Component.OnDestroy), x => x.OnDestroy());
            _destroyedComponents++;
        }

        _destroyedObjects++;
        gameObject.IsDestroyed = true;
    }
}
