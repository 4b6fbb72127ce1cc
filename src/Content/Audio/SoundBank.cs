using Frostpeak.Content.Audio.Synth;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Content.Audio;

/// <summary>
/// The game's sounds, synthesised from code: every clip the sound table names, the gameplay
/// music, the idle shiver, the volcano and the picker's button sounds. Synthesis is
/// deterministic: the same name gives the same samples on every build.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Every clip is made at this rate; 22.05 kHz keeps the bank small and is ample for effects.</summary>
    public const int SampleRate = 22050;

    /// <summary>Raised whenever a recipe or the synthesiser changes what it produces.</summary>
    public const int SynthesizerVersion = 2;

    /// <summary>The looping gameplay music.</summary>
    public const string MusicClip = "gameplayMusic";

    /// <summary>The climber's shiver when left idle.</summary>
    public const string ShakeClip = "idleShake";

    /// <summary>The volcano's eruption, played each time its fire starts.</summary>
    public const string VolcanoClip = "volcanoEruption";

    /// <summary>The character picker's button press.</summary>
    public const string PickerButtonPressClip = "pickerButtonPress";

    /// <summary>The character picker's button release.</summary>
    public const string PickerButtonReleaseClip = "pickerButtonRelease";

    private readonly Log _log;
    private readonly SoundBankCache? _cache;

    /// <param name="log">Where problems are reported; none drops them.</param>
    /// <param name="cacheDirectory">
    /// A folder to keep synthesised clips in between runs, or none to synthesise every time.
    /// The bank owns the "synth-v…" folders inside it.
    /// </param>
    public SoundBank(Log? log = null, string? cacheDirectory = null)
    {
        _log = log ?? Log.Null;
        if (!string.IsNullOrWhiteSpace(cacheDirectory))
        {
            _cache = new SoundBankCache(cacheDirectory, _log);
        }
    }

    /// <summary>Every clip name of the bank, each once.</summary>
    public static IReadOnlyList<string> Names => ClipCatalog.Names;

    /// <summary>Peak level of an effect clip (−6 dBFS).</summary>
    public static double EffectPeak => ClipMastering.EffectPeak;

    /// <summary>Peak level of the music (−14 dBFS).</summary>
    public static double MusicPeak => ClipMastering.MusicPeak;

    public static bool Contains(string name) => ClipCatalog.ByName.ContainsKey(name);

    /// <summary>True for clips meant to play on loop, whose end runs on into their start.</summary>
    public static bool IsLooping(string name) =>
        ClipCatalog.ByName.TryGetValue(name, out ClipDefinition? definition) && definition.Role != ClipRole.Effect;

    /// <summary>Synthesises one clip; a name the bank does not know gives none and a log line.</summary>
    public AudioClip? Build(string name)
    {
        if (!ClipCatalog.ByName.TryGetValue(name, out ClipDefinition? definition))
        {
            _log.Warning($"sound bank: no clip named '{name}'");
            return null;
        }

        float[]? cached = _cache?.TryLoad(name);
        return cached != null ? new AudioClip(name, cached, SampleRate) : Synthesise(name, definition);
    }

    /// <summary>
    /// The whole bank in <see cref="Names"/> order: the cached clips read in turn on this thread,
    /// then the rest synthesised on a few cores, the longest first.
    /// </summary>
    public IReadOnlyList<AudioClip> BuildAll()
    {
        IReadOnlyList<string> names = Names;
        var built = new AudioClip?[names.Count];
        var missing = new List<int>();
        for (int i = 0; i < names.Count; i++)
        {
            // reading is a copy from the page cache: on many threads at once the copies only
            // wait for each other's allocations
            float[]? cached = _cache?.TryLoad(names[i]);
            if (cached != null)
            {
                built[i] = new AudioClip(names[i], cached, SampleRate);
            }
            else
            {
                missing.Add(i);
            }
        }

        if (missing.Count > 0)
        {
            // the music is by far the longest job: starting it first keeps the other cores busy around it
            IEnumerable<int> longestFirst = missing.OrderBy(i => IsLooping(names[i]) ? 0 : 1);
            var options = new ParallelOptions { MaxDegreeOfParallelism = SynthesisThreads };
            Parallel.ForEach(longestFirst, options, i => built[i] = Synthesise(names[i], ClipCatalog.ByName[names[i]]));
        }

        return built.OfType<AudioClip>().ToArray();
    }

    /// <summary>
    /// How many clips are synthesised at once. Synthesis allocates a buffer per voice and step, and
    /// past a few threads they queue for the allocator (and slow the window opening beside them)
    /// more than they gain.
    /// </summary>
    internal static int SynthesisThreads => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private AudioClip? Synthesise(string name, ClipDefinition definition)
    {
        try
        {
            var context = new SynthContext(SampleRate, Seed(name));
            float[] samples = ClipMastering.Finish(definition.Render(context), definition.Role, SampleRate);
            _cache?.Store(name, samples);
            return new AudioClip(name, samples, SampleRate);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a broken recipe must not take the game down: that clip is just silent
            _log.Error($"sound bank: clip '{name}' failed to synthesise", e);
            return null;
        }
    }

    /// <summary>
    /// Builds every clip (in parallel, from the cache when there is one) and registers it under
    /// its name, so the sound table's load at start finds them all ready.
    /// </summary>
    public void RegisterAll(AudioClipRegistry registry)
    {
        foreach (AudioClip clip in BuildAll())
        {
            registry.Register(clip);
        }
    }

    /// <summary>A stable 64-bit FNV-1a hash of the name; string.GetHashCode changes from run to run.</summary>
    internal static ulong Seed(string name)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char ch in name)
        {
            hash ^= ch;
            hash *= 1099511628211UL;
        }

        return hash;
    }
}
