/*
 * Gathers the definitions of the clip groups into one read-only look-up that enumerates in the
 * order in which the groups are chained. Collect walks them once, refuses duplicate names and
 * hands the list to OrderedLookup, which pairs it with a hash map. ByName and Names both read the
 * single result held by s_byName. No sound is synthesised here, since Render is not called.
 */
using Frostpeak.Content.Audio.Clips;

namespace Frostpeak.Content.Audio;

/// <summary>Every clip recipe of the bank by name, in a fixed order.</summary>
internal static class ClipCatalog
{
    private static readonly Lazy<IReadOnlyDictionary<string, ClipDefinition>> s_byName = new(Collect);

    public static IReadOnlyDictionary<string, ClipDefinition> ByName => s_byName.Value;

    /// <summary>
    /// Must stay below s_byName: static initialisers run in textual order and this one reads its
    /// Value. It also means the catalogue is collected as soon as the type is initialised.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = s_byName.Value.Keys.ToArray();

    private static IReadOnlyDictionary<string, ClipDefinition> Collect()
    {
        IEnumerable<ClipDefinition> all = StrikeClips.Definitions()
            .Concat(LandingClips.Definitions())
            .Concat(HumanVoiceClips.Definitions())
            .Concat(AnimalVoiceClips.Definitions())
            .Concat(SpookyVoiceClips.Definitions())
            .Concat(HazardClips.Definitions())
            .Concat(RewardClips.Definitions())
            .Concat(InterfaceClips.Definitions())
            .Concat(AmbientClips.Definitions())
            .Concat(MusicClips.Definitions());

        // insertion order is kept by building the list first; the dictionary is for look-ups
        var ordered = new List<ClipDefinition>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (ClipDefinition definition in all)
        {
            // The comparison is ordinal, so names that differ only in case count as two clips. A
            // repeated name stops the whole collection, and the message says which one it was.
            if (!seen.Add(definition.Name))
            {
                throw new InvalidOperationException($"sound bank: clip '{definition.Name}' is defined twice");
            }

            ordered.Add(definition);
        }

        return new OrderedLookup(ordered);
    }

    /// <summary>A read-only dictionary whose keys enumerate in definition order.</summary>
    private sealed class OrderedLookup : IReadOnlyDictionary<string, ClipDefinition>
    {
        private readonly List<ClipDefinition> _ordered;
        private readonly Dictionary<string, ClipDefinition> _map;

        /// <summary>
        /// Keeps the caller's list without copying it. The list must not change afterwards, or
        /// enumeration and look-ups would disagree.
        /// </summary>
        public OrderedLookup(List<ClipDefinition> ordered)
        {
            _ordered = ordered;
            _map = ordered.ToDictionary(d => d.Name, StringComparer.Ordinal);
        }

        public ClipDefinition this[string key] => _map[key];

        public IEnumerable<string> Keys => _ordered.Select(d => d.Name);

        public IEnumerable<ClipDefinition> Values => _ordered;

        public int Count => _ordered.Count;

        public bool ContainsKey(string key) => _map.ContainsKey(key);

        public bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out ClipDefinition value) => _map.TryGetValue(key, out value);

        public IEnumerator<KeyValuePair<string, ClipDefinition>> GetEnumerator() =>
            _ordered.Select(d => new KeyValuePair<string, ClipDefinition>(d.Name, d)).GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
