using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Audio;

/// <summary>
/// Plays every sound effect by key (<see cref="SfxTable"/>). All clips load once when the module is
/// created, so nothing loads during play. Sounds play on the sources of the module's own object: the
/// first one not playing, or a new one when all are busy, so the pool grows to the largest number of
/// sounds heard at once and never shrinks. A clip that failed to load plays as silence; a key that is
/// not in the table is logged once and otherwise ignored.
/// </summary>
public sealed class SfxModule : Component
{
    private OrderedDictionary<string, AudioClip?> _sfxList = new(StringComparer.Ordinal);
    private HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);

    /// <summary>Key to clip, in table order; a clip that did not load is an empty entry.</summary>
    public IReadOnlyDictionary<string, AudioClip?> sfxList => _sfxList;

    /// <summary>Plays the key on a free source of this object (adding one when all are busy) and returns it.</summary>
    public AudioSource PlaySound(string clipName)
    {
        AudioSource? free = null;
        foreach (AudioSource source in GameObject.GetComponents<AudioSource>())
        {
            // a disabled source would take the sound and stay silent
            if (source.Enabled && !source.IsPlaying)
            {
                free = source;
                break;
            }
        }

        free ??= GameObject.AddComponent<AudioSource>();
        return PlaySound(clipName, free);
    }

    /// <summary>Plays the key's clip from the start on <paramref name="aSource"/> and returns the source.</summary>
    public AudioSource PlaySound(string clipName, AudioSource aSource)
    {
        if (clipName == null || !_sfxList.TryGetValue(clipName, out AudioClip? clip))
        {
            string key = clipName ?? "(none)";
            if (_reportedUnknown.Add(key))
            {
                Engine.Log.Warning($"{nameof(SfxModule)}: no sound with the key \"{key}\"");
            }

            return aSource;
        }

        if (clip == null)
        {
            return aSource;
        }

        aSource.Clip = clip;
        aSource.Play();
        return aSource;
    }

    protected override void Awake()
    {
        var missing = new List<string>();
        foreach ((string key, string clipName) in SfxTable.Entries)
        {
            AudioClip? clip = Load(clipName);
            if (clip == null && !missing.Contains(clipName))
            {
                missing.Add(clipName);
            }

            _sfxList.Add(key, clip);
        }

        if (missing.Count > 0)
        {
            Engine.Log.Warning($"{nameof(SfxModule)}: {missing.Count} sound clips did not load and play as silence: {string.Join(", ", missing)}");
        }
    }

    protected override void OnCloned()
    {
        // the copy wakes and loads its own table
        _sfxList = new OrderedDictionary<string, AudioClip?>(StringComparer.Ordinal);
        _reportedUnknown = new HashSet<string>(StringComparer.Ordinal);
    }

    private AudioClip? Load(string clipName)
    {
        try
        {
            return Engine.Clips.Load(clipName);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"{nameof(SfxModule)}: sound clip {clipName} failed to build", e);
            return null;
        }
    }
}
