namespace Frostpeak.Platform.Physics;

/// <summary>
/// Turns per-collider trigger callbacks into entries of whole bodies. A body with three colliders
/// walking into a trigger produces three enter callbacks; this counts the colliders of each body that
/// are inside and reports only the first enter (and the last exit) of that body. A collider without a
/// rigid body counts as its own body.
/// </summary>
public sealed class TriggerEntries
{
    private readonly Dictionary<object, HashSet<Collider>> _inside = new();

    /// <summary>Bodies with at least one collider inside now.</summary>
    public int Count => _inside.Count;

    /// <summary>Records an enter; true when it is the body's first collider inside (a new entry).</summary>
    public bool Enter(Collider other)
    {
        object key = KeyOf(other);
        if (!_inside.TryGetValue(key, out HashSet<Collider>? colliders))
        {
            colliders = new HashSet<Collider>();
            _inside[key] = colliders;
        }

        colliders.Add(other);
        return colliders.Count == 1;
    }

    /// <summary>Records an exit; true when it was the body's last collider inside.</summary>
    public bool Exit(Collider other)
    {
        object key = KeyOf(other);
        if (!_inside.TryGetValue(key, out HashSet<Collider>? colliders) || !colliders.Remove(other))
        {
            return false;
        }

        if (colliders.Count > 0)
        {
            return false;
        }

        _inside.Remove(key);
        return true;
    }

    /// <summary>Forgets every body (for a trigger switched off, whose exits may never come).</summary>
    public void Clear() => _inside.Clear();

    private static object KeyOf(Collider collider) => (object?)collider.AttachedBody ?? collider;
}
