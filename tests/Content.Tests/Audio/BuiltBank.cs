using Frostpeak.Content.Audio;
using Frostpeak.Platform.Audio;

namespace Frostpeak.Content.Tests.Audio;

/// <summary>The whole bank built once (in parallel, as the game builds it) and shared by the tests that only read it.</summary>
public sealed class BuiltBank
{
    public BuiltBank()
    {
        Clips = new SoundBank().BuildAll().ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    public IReadOnlyDictionary<string, AudioClip> Clips { get; }

    public AudioClip this[string name] => Clips.TryGetValue(name, out AudioClip? clip)
        ? clip
        : throw new Xunit.Sdk.XunitException($"the bank built no clip named '{name}'");

    /// <summary>Every clip of the bank: the table's and the ones played outside it.</summary>
    public static IEnumerable<object[]> AllNames => SoundBank.Names.Select(n => new object[] { n });

    /// <summary>Clips heard once per play, which must start and end in silence.</summary>
    public static IEnumerable<object[]> OneShotNames => SoundBank.Names.Where(n => n != SoundBank.MusicClip).Select(n => new object[] { n });
}
