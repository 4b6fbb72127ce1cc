/*
 * Holds finished clips and waiting factories in two case-sensitive maps; Load looks at the clips
 * first, so a finished clip hides a factory of the same name.
 */
namespace Frostpeak.Platform.Audio;

/// <summary>Clips by name. Loading a name nobody registered gives none.</summary>
public sealed class AudioClipRegistry
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<AudioClip?>> _factories = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _clips.Keys.Concat(_factories.Keys).Distinct();

    public void Register(AudioClip clip) => _clips[clip.Name] = clip;

    /// <summary>Registers a clip built on first load.</summary>
    public void Register(string name, Func<AudioClip?> factory) => _factories[name] = factory;

    public bool Contains(string name) => _clips.ContainsKey(name) || _factories.ContainsKey(name);

    public AudioClip? Load(string name)
    {
        if (_clips.TryGetValue(name, out AudioClip? clip))
        {
            return clip;
        }

        // Removing the factory before the call lets it run at most once per registration; if it
        // returns null, nothing is stored and later loads give null until the name is registered
        // again.
        if (_factories.Remove(name, out Func<AudioClip?>? factory))
        {
            clip = factory();
            if (clip != null)
            {
                _clips[name] = clip;
            }

            return clip;
        }

        return null;
    }
}
