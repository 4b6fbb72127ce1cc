namespace Frostpeak.Platform.Core;

/// <summary>
/// Named object factories ("IceSpike", "CharModel7", "Level12"). Instantiating builds a fresh tree;
/// an unknown name gives none and never throws.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<Engine, GameObject>> _builders = new(StringComparer.Ordinal);
    private readonly Engine _engine;

    internal TemplateRegistry(Engine engine)
    {
        _engine = engine;
    }

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Func<Engine, GameObject> builder) => _builders[name] = builder;

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>A new copy of the template, or none when the name is unknown or its builder fails.</summary>
    public GameObject? Instantiate(string name, Transform? parent = null)
    {
        if (!_builders.TryGetValue(name, out Func<Engine, GameObject>? builder))
        {
            return null;
        }

        try
        {
            GameObject result;
            using (_engine.BeginConstruction())
            {
                result = builder(_engine);
                if (parent != null)
                {
                    result.Transform.SetParent(parent, keepWorld: false);
                }
            }

            return result;
        }
        catch (Exception e)
        {
            _engine.Log.Error($"template {name} failed to build", e);
            return null;
        }
    }
}
