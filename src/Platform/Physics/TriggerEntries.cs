namespace Frostpeak.Platform.Physics;

/// <summary>
/// Turns per-collider trigger callbacks into entries of whole bodies. A body with three colliders
/// walking into a trigger produces three enter callbacks (one per overlapping pair); this counts the
/// open pairs of each body and reports only the first enter, and the last exit, of that body. A
/// collider without a rigid body counts as its own body.
/// </summary>
public sealed class TriggerEntries
{
    private readonly Dictionary<object, int> _open = new();

    /// <summary>Bodies with at least one pair open now.</summary>
    public int Count => _open.Count;

    /// <summary>Records an enter; true when it is the body's first open pair (a new entry).</summary>
    public bool Enter(Collider other)
    {
        object key = KeyOf(other);
        _open.TryGetValue(key, out int open);
        _open[key] = open + 1;
        return open == 0;
    }

    /// <summary>Records an exit; true when it closed the body's last open pair.</summary>
    public bool Exit(Collider other)
    {
        object key = KeyOf(other);
        if (!_open.TryGetValue(key, out int open))
        {
            return false;
        }

        if (open > 1)
        {
            _open[key] = open - 1;
            return false;
        }

        _open.Remove(key);
        return true;
    }

    /// <summary>Forgets every body (for a trigger switched off, whose exits may never come).</summary>
    public void Clear() => _open.Clear();

    private static object KeyOf(Collider collider) => (object?)collider.AttachedBody ?? collider;
}
