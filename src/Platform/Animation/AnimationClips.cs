/*
 * Keeps an engine's clips under case-sensitive names, as built clips or as factories that run on
 * first lookup. Find moves a name from the factory table to the clip table, so later lookups get
 * the same instance.
 */
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Animation;

/// <summary>An engine's clips by name (one registry per engine). Looking up a name nobody registered gives none.</summary>
public sealed class AnimationClips : EngineSystem
{
    public override int Order => SystemOrder.Animators;

    private static readonly Func<AnimationClips> s_create = static () => new AnimationClips();

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<AnimationClip?>> _factories = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _clips.Keys.Concat(_factories.Keys).Distinct();

    public static AnimationClips Of(Engine engine) => engine.GetOrAddSystem(s_create);

    public void Register(AnimationClip clip) => _clips[clip.Name] = clip;

    /// <summary>Registers a clip built on first use.</summary>
    public void Register(string name, Func<AnimationClip?> factory)
    {
        // A clip already held under this name would be returned by Find ahead of the new factory,
        // so it has to go.
        _clips.Remove(name);
        _factories[name] = factory;
    }

    public bool Contains(string name) => _clips.ContainsKey(name) || _factories.ContainsKey(name);

    public AnimationClip? Find(string name)
    {
        if (_clips.TryGetValue(name, out AnimationClip? clip))
        {
            return clip;
        }

        // The factory leaves the table before it runs, so one that throws or returns null is not
        // retried: the name finds nothing until it is registered again.
        if (!_factories.Remove(name, out Func<AnimationClip?>? factory))
        {
            return null;
        }

        try
        {
            clip = factory();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"animation clip {name} failed to build", e);
            return null;
        }

        if (clip != null)
        {
            _clips[name] = clip;
        }

        return clip;
    }
}
