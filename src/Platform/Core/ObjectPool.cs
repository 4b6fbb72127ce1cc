namespace Frostpeak.Platform.Core;

/// <summary>
/// A fixed number of inactive copies of a template, made up front. Taking one activates it;
/// deactivating it returns it. An empty pool gives none.
/// </summary>
public sealed class ObjectPool
{
    private readonly List<GameObject> _items = new();

    public ObjectPool(Engine engine, string templateName, int count, Transform? parent = null)
    {
        TemplateName = templateName;
        for (int i = 0; i < count; i++)
        {
            GameObject? copy = engine.Templates.Instantiate(templateName, parent);
            if (copy == null)
            {
                engine.Log.Warning($"pool of {templateName}: template missing, the pool stays empty");
                break;
            }

            copy.SetActive(false);
            _items.Add(copy);
        }
    }

    public ObjectPool(IEnumerable<GameObject> copies)
    {
        TemplateName = string.Empty;
        foreach (GameObject g in copies)
        {
            g.SetActive(false);
            _items.Add(g);
        }
    }

    public string TemplateName { get; }

    public int Capacity => _items.Count;

    public int Available => _items.Count(g => g.Exists && !g.ActiveSelf);

    public IReadOnlyList<GameObject> Items => _items;

    /// <summary>An inactive copy, now active; none when all are out.</summary>
    public GameObject? Take()
    {
        foreach (GameObject g in _items)
        {
            if (g.Exists && !g.ActiveSelf)
            {
                g.SetActive(true);
                return g;
            }
        }

        return null;
    }
}
