namespace Frostpeak.Platform.Core;

/// <summary>Scenes are named builders that create their objects into the engine.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Engine>> _builders = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<Engine> builder) => _builders[name] = builder;

    public bool Contains(string name) => _builders.ContainsKey(name);

    internal Action<Engine>? Find(string name) => _builders.TryGetValue(name, out Action<Engine>? b) ? b : null;
}
