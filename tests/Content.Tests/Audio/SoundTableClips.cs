/*
 * Holds the expected clip names as plain data, from which the tests draw a flat list and theory
 * rows. The shared pairs and the character grid are joined with the looped clip into one array,
 * built once when the class is initialised, and the theory rows wrap that array's names. Static
 * initialisers run in the order they are written, so the two tables must stay above the list that
 * reads them; below it, they would still be null. Keys matter only to a reader, because the list
 * takes the clip side: key "gemCollected" contributes "gemCollected2", while the clip
 * "gemCollected" comes from key "gemDisappear".
 */
namespace Frostpeak.Content.Tests.Audio;

/// <summary>
/// The clip names of the game's sound table, written out as the table has them (shared keys,
/// then one row per character), and the few clips the game plays outside that table.
/// </summary>
public static class SoundTableClips
{
    /// <summary>Shared keys and the clip each plays.</summary>
    public static readonly (string Key, string Clip)[] Shared =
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

    /// <summary>Columns: hammerHit, charOugh, scream, bodyHitIce, bodyHitStone, hitStone, hitIce; one row per character 0–18.</summary>
    public static readonly string[][] Characters =
    {
        new[] { "appearance1", "charOugh", "screamVolcano", "bodyHitIce2", "bodyHitStone", "hitStone", "hitIce" },
        new[] { "hammerFiu", "cavemanHoller", "screamVolcano", "feetsHitIce2", "feetsHitStone", "stoneHitStone", "hitIceHammer" },
        new[] { "appearance1", "catOugh", "catCry2", "pawsHitIce2", "pawsHitStone", "sausageHitStone", "iceHitWood" },
        new[] { "appearance1", "oldManHoller", "oldmanCry", "shoesHitIce", "shoesHitStone", "woodHitStone", "woodHitIce2" },
        new[] { "hammerFiu", "monsterCry", "cryManLong", "shoesHitStone", "bootsHitStone2", "axeHitsStone", "hitIce2" },
        new[] { "clownHit", "charOugh", "clownLaugh", "bodyHitIce2", "bodyHitStone", "clownHammerHitStone2", "clownHammer" },
        new[] { "appearance1", "penguinOugh", "penguinCry", "bodyHitIce2", "bodyHitStone", "hitStone", "hitIce" },
        new[] { "appearance1", "oldWomanOugh", "oldWomanLaughCry", "bodyHitIce2", "oldWomanStone", "shoesHitStone", "hitIce" },
        new[] { "appearance1", "manUgh", "presidentScream", "presidentHm2", "presidentHm1", "hitStone", "hitIce" },
        new[] { "appearance1", "pigOugh", "pigScream", "pigIce", "pigStone", "woodHitStone", "hitIce" },
        new[] { "appearance1", "dogOugh", "dogFalling", "bodyHitIceDog", "bodyHitStoneDog", "woodHitStone", "hitIce" },
        new[] { "appearance1", "bullMoo", "bullMoooo", "bullHitIce", "bullHitStone", "hitStone", "hitIce" },
        new[] { "appearance1", "babyCry", "babyCryLong", "feetsHitIce2", "feetsHitStone", "babyHammerHitStone", "hitIceBaby" },
        new[] { "appearance1", "hammermanOugh", "hammermanScream", "hammermanChanIce", "hammermanChanStone", "axeHitsStone", "hitIce" },
        new[] { "appearance1", "spacemanOugh", "spacemanScream", "hammermanChanIce", "spacemanStone", "axeHitsStone", "spacemanHammerIce" },
        new[] { "appearance1", "rickOugh", "rickScream", "bodyHitIce2", "bodyHitStone", "sausageHitStone", "hitIce" },
        new[] { "appearance1", "charOugh", "screamVolcano", "bodyHitIce2", "bodyHitStone", "hitStone", "hitIce" },
        new[] { "appearance1", "ghostOugh", "ghostLongCry", "ghostLanding1", "ghostLanding2", "ghostHammerStone", "chainHitIce" },
        new[] { "appearance1", "skeletonOugh", "skeletonCry", "skeletonIce", "skeletonStone", "skeletonLegStone", "skeletonLegIce" },
    };

    /// <summary>Character 10's extra "looped" key plays this clip.</summary>
    public const string LoopedDogClip = "dogPanting";

    /// <summary>Every distinct clip name of the table, in table order.</summary>
    public static IReadOnlyList<string> TableClipNames { get; } = Shared.Select(s => s.Clip)
        .Concat(Characters.SelectMany(row => row))
        .Append(LoopedDogClip)
        .Distinct(StringComparer.Ordinal)
        .ToArray();

    /// <summary>
    /// Wraps each name in a one-element array, the row shape xUnit's member data expects, so a
    /// theory fed from here takes a single string parameter. The first row holds "bodyHitSpikes2"
    /// and the last "dogPanting". Names were already made distinct by ordinal comparison, keeping
    /// the first occurrence: "appearance1" fills many cells yet gives one row, and character 16,
    /// whose cells equal those of character 0, adds none. A clip used by several characters is
    /// therefore tested once. The query is lazy, so each enumeration makes fresh arrays over the
    /// same stored names.
    /// </summary>
    public static IEnumerable<object[]> TableClips => TableClipNames.Select(n => new object[] { n });
}
