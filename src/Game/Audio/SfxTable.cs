/*
 * Maps sound keys to clip names; it holds only text, and SfxModule loads the clips when it wakes,
 * walking Entries once and filing one clip under each key. Build joins the shared pairs with the
 * per-character grid a single time during static initialisation, and Entries and ClipNames both
 * come from that one result. Static fields initialise in textual order, so the event names, the
 * shared pairs and the grid must stay above the field that calls Build, and ClipNames below it.
 * Keys must be unique, because SfxModule adds them to a dictionary that throws on a repeat, while
 * clip names may repeat freely.
 */
namespace Frostpeak.Game.Audio;

/// <summary>
/// The sound table: every key the game plays and the clip it plays. Shared keys first, then for each
/// character (0 to 18) its seven event keys, built as the character index followed by the event name
/// ("12scream"), with character 10's panting loop right after its seven.
/// </summary>
public static class SfxTable
{
    /// <summary>
    /// Must match the rows of the clip grid: a higher count makes Build index past the grid and the
    /// type fails to initialise, while a row beyond the count is silently left out.
    /// </summary>
    public const int CharacterCount = 19;

    /// <summary>The key of character 10's extra looping sound.</summary>
    public const string DogLoopKey = "10looped";

    /// <summary>
    /// The value is a row index of the clip grid and also the prefix written out in DogLoopKey, so
    /// moving this character means changing both.
    /// </summary>
    private const int DogCharacter = 10;
    private const string DogLoopClip = "dogPanting";

    /// <summary>The character event names, in table order.</summary>
    public static readonly IReadOnlyList<string> CharacterEvents = new[]
    {
        "hammerHit", "charOugh", "scream", "bodyHitIce", "bodyHitStone", "hitStone", "hitIce",
    };

    /// <summary>
    /// Key and clip are separate names even where they look alike: the key "gemCollected" plays the
    /// clip "gemCollected2", while the clip "gemCollected" belongs to the key "gemDisappear". No
    /// key here starts with a digit, which keeps them apart from the character keys.
    /// </summary>
    private static readonly (string Key, string Clip)[] s_shared =
    {
        ("bodyHitSpikes", "bodyHitSpikes2"),
        ("eagleHit", "eagleHitAndCry"),
        ("eagleHitBody", "eagleHitBody"),
        ("hitIcicleHammer", "hitIcicleHammer"),
        ("hitIcicleGround", "icicleDestroy"),
        ("icicleLaunch", "musicIcicle"),
        ("avalanche", "avalanche"),
        ("avalancheStart", "avalancheStart"),
        ("spikesShake", "HammerHitSpikes"),
        ("flame", "flame1"),
        ("stonesFall0", "stonesFall0"),
        ("stonesFall1", "stonesFall1"),
        ("stonesFall2", "stonesFall2"),
        ("scream1", "scream0"),
        ("gemDisappear", "gemCollected"),
        ("gemCollected", "gemCollected2"),
        ("pickGem", "pickGem"),
        ("gameStart", "gameStart"),
        ("iceBreaks", "iceBreaks4"),
        ("iceBreaks2", "iceBreaks3"),
        ("click", "click"),
        ("buttonDown", "buttonDown"),
        ("buttonUp", "buttonUp"),
        ("hitGift", "hitGift"),
        ("revealCharacter", "revealCharacter"),
        ("intoCave", "intoCave"),
        ("interfaceBlink", "interfaceBlink"),
        ("letterTaken", "letterTaken"),
        ("won", "won"),
    };

    // rows: characters 0 to 18; columns: CharacterEvents
    private static readonly string[,] s_characterClips =
    {
        { "appearance1", "charOugh", "screamVolcano", "bodyHitIce2", "bodyHitStone", "hitStone", "hitIce" },
        { "hammerFiu", "cavemanHoller", "screamVolcano", "feetsHitIce2", "feetsHitStone", "stoneHitStone", "hitIceHammer" },
        { "appearance1", "catOugh", "catCry2", "pawsHitIce2", "pawsHitStone", "sausageHitStone", "iceHitWood" },
        { "appearance1", "oldManHoller", "oldmanCry", "shoesHitIce", "shoesHitStone", "woodHitStone", "woodHitIce2" },
        { "hammerFiu", "monsterCry", "cryManLong", "shoesHitStone", "bootsHitStone2", "axeHitsStone", "hitIce2" },
        { "clownHit", "charOugh", "clownLaugh", "bodyHitIce2", "bodyHitStone", "clownHammerHitStone2", "clownHammer" },
        { "appearance1", "penguinOugh", "penguinCry", "bodyHitIce2", "bodyHitStone", "hitStone", "hitIce" },
        { "appearance1", "oldWomanOugh", "oldWomanLaughCry", "bodyHitIce2", "oldWomanStone", "shoesHitStone", "hitIce" },
        { "appearance1", "manUgh", "presidentScream", "presidentHm2", "presidentHm1", "hitStone", "hitIce" },
        { "appearance1", "pigOugh", "pigScream", "pigIce", "pigStone", "woodHitStone", "hitIce" },
        { "appearance1", "dogOugh", "dogFalling", "bodyHitIceDog", "bodyHitStoneDog", "woodHitStone", "hitIce" },
        { "appearance1", "bullMoo", "bullMoooo", "bullHitIce", "bullHitStone", "hitStone", "hitIce" },
        { "appearance1", "babyCry", "babyCryLong", "feetsHitIce2", "feetsHitStone", "babyHammerHitStone", "hitIceBaby" },
        { "appearance1", "hammermanOugh", "hammermanScream", "hammermanChanIce", "hammermanChanStone", "axeHitsStone", "hitIce" },
        { "appearance1", "spacemanOugh", "spacemanScream", "hammermanChanIce", "spacemanStone", "axeHitsStone", "spacemanHammerIce" },
        { "appearance1", "rickOugh", "rickScream", "bodyHitIce2", "bodyHitStone", "sausageHitStone", "hitIce" },
        { "appearance1", "charOugh", "screamVolcano", "bodyHitIce2", "bodyHitStone", "hitStone", "hitIce" },
        { "appearance1", "ghostOugh", "ghostLongCry", "ghostLanding1", "ghostLanding2", "ghostHammerStone", "chainHitIce" },
        { "appearance1", "skeletonOugh", "skeletonCry", "skeletonIce", "skeletonStone", "skeletonLegStone", "skeletonLegIce" },
    };

    /// <summary>
    /// Runs Build at this point of the initialisation, so the fields it reads must already be set;
    /// moved above them, it would meet nulls.
    /// </summary>
    private static readonly IReadOnlyList<(string Key, string Clip)> s_entries = Build();

    /// <summary>All 163 (key, clip name) pairs, in table order.</summary>
    public static IReadOnlyList<(string Key, string Clip)> Entries => s_entries;

    /// <summary>Every clip name the table loads, each once, in first-use order.</summary>
    public static IReadOnlyList<string> ClipNames { get; } = s_entries.Select(e => e.Clip).Distinct(StringComparer.Ordinal).ToArray();

    /// <summary>The key of a character's sound: "5" + "hammerHit" = "5hammerHit".</summary>
    public static string CharacterKey(int characterIndex, string eventName)
    {
        // The index is not checked against CharacterCount: 19 with "scream" gives "19scream",
        // which has no entry, so SfxModule logs it once and plays nothing. The invariant culture
        // keeps the key text independent of the machine's language.
        return characterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + eventName;
    }

    private static IReadOnlyList<(string Key, string Clip)> Build()
    {
        // Copies the 29 shared pairs, so the additions below leave the source array as it was.
        var entries = new List<(string Key, string Clip)>(s_shared);
        for (int character = 0; character < CharacterCount; character++)
        {
            for (int e = 0; e < CharacterEvents.Count; e++)
            {
                // Column e of the grid belongs to event e, so reordering the events without the
                // columns would swap sounds without an error. Character 12 with e = 2 gives
                // "12scream" and "babyCryLong".
                entries.Add((CharacterKey(character, CharacterEvents[e]), s_characterClips[character, e]));
            }

            // The extra entry lands at index 106 (29 shared + 11 characters × 7) and shifts the
            // later characters by one, so positions are not a plain multiple of seven.
            if (character == DogCharacter)
            {
                entries.Add((DogLoopKey, DogLoopClip));
            }
        }

        return entries.AsReadOnly();
    }
}
