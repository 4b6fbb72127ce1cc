/*
 * Holds the stored key names and their value types to a hand-written list. The constants of
 * PrefKeys are read by reflection and compared with that list and with PrefKeys.All, so a key
 * added, dropped or respelled in only one place fails. The remaining tests cover keys made of a
 * prefix and an item, both how they are typed and how they are built.
 */
using System.Reflection;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Shell;

/// <summary>
/// A new fixed key needs a constant in PrefKeys, a kind from KindOf, a place in PrefKeys.All and a
/// row in Keys; leaving one out fails at least one test.
/// </summary>
public sealed class PrefKeysTests
{
    /// <summary>
    /// IsLiteral keeps const fields and drops static readonly ones, and the type test drops
    /// constants that are not strings. Only public constants are seen, so a private one would
    /// escape these checks.
    /// </summary>
    private static readonly string[] s_constants = typeof(PrefKeys)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    // Every key of the store as the game spells it, with its type.
    public static TheoryData<string, StoreValueKind> Keys => new()
    {
        { "score", StoreValueKind.Int },
        { "bestScore", StoreValueKind.Int },
        { "bestScoreEndless", StoreValueKind.Int },
        { "bestScoreCounter", StoreValueKind.Int },
        { "lastScore", StoreValueKind.Int },
        { "totalScore", StoreValueKind.Int },
        { "gamesPlayed", StoreValueKind.Int },
        { "gamesPlayedScore", StoreValueKind.Int },
        { "totalRoundsCounter", StoreValueKind.Int },
        { "hits", StoreValueKind.Int },
        { "iciclesDestroyed", StoreValueKind.Int },
        { "iciclesAvoided", StoreValueKind.Int },
        { "level", StoreValueKind.Int },
        { "levelMode", StoreValueKind.Bool },
        { "wasInCave", StoreValueKind.Bool },
        { "currentCharacter", StoreValueKind.Int },
        { "gems", StoreValueKind.Int },
        { "adReward", StoreValueKind.String },
        { "animateCharButton", StoreValueKind.Bool },
        { "characters", StoreValueKind.String },
        { "RVCharVideosWatched", StoreValueKind.Int },
        { "lastGiftTime", StoreValueKind.Long },
        { "giftsCount", StoreValueKind.Int },
        { "wordUnlocked", StoreValueKind.Int },
        { "letterUnlocked", StoreValueKind.Int },
        { "lastWordTime", StoreValueKind.Long },
        { "vol", StoreValueKind.Float },
        { "noVibro", StoreValueKind.Bool },
        { "tutorialFinished", StoreValueKind.Bool },
        { "neverAskToRate", StoreValueKind.Bool },
        { "rated", StoreValueKind.Bool },
        { "agreed_gdpr", StoreValueKind.Int },
        { "clickedFacebook", StoreValueKind.Bool },
        { "clickedInsta", StoreValueKind.Bool },
        { "config_initialized", StoreValueKind.Bool },
        { "config_roundsBeforeRate", StoreValueKind.Int },
        { "config_timeBeforeRate", StoreValueKind.Int },
        { "config_timeBetweenInterstitials", StoreValueKind.Int },
        { "config_roundsBeforeInterstitial", StoreValueKind.Int },
        { "config_notificationAfterDays", StoreValueKind.Int },
        { "config_amplitude_users", StoreValueKind.Int },
        { "config_ad_frequency_ABtest_users", StoreValueKind.Int },
        { "config_level_progression_before_ad", StoreValueKind.Int },
        { "config_trackAmplitude", StoreValueKind.Bool },
        { "config_banners", StoreValueKind.Bool },
        { "config_bannersDisabled", StoreValueKind.Bool },
        { "config_interstitialAtLaunch", StoreValueKind.Bool },
        { "config_interstitialOnPlayAgain", StoreValueKind.Bool },
        { "config_adDependsOnProgress", StoreValueKind.Bool },
        { "config_RVUsers", StoreValueKind.Bool },
        { "config_75gems", StoreValueKind.Bool },
        { "config_new_levels", StoreValueKind.Bool },
        { "kelpnatives", StoreValueKind.String },
        { "udid", StoreValueKind.String },
        { "date_", StoreValueKind.String },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_is_spelled_and_typed_as_the_store_holds_it(string key, StoreValueKind kind)
    {
        // The match is exact, including case: values are saved under this very text, so a
        // respelled key would no longer find what players already have stored.
        Assert.Contains(key, s_constants);
        Assert.Equal(kind, PrefKeys.KindOf(key));
    }

    [Fact]
    public void No_key_is_held_beyond_the_listed_ones()
    {
        // Both sides are sorted by ordinal value, so neither declaration order nor culture
        // matters. Sequence equality then fails on an extra, missing or repeated key on either
        // side.
        Assert.Equal(Keys.Select(row => (string)row[0]).Order(StringComparer.Ordinal), PrefKeys.All.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_key_is_written_once_and_has_a_type()
    {
        // Two constants with the same text would make two settings share one stored value; the
        // distinct count would then fall below the total.
        Assert.Equal(s_constants.Length, s_constants.Distinct().Count());
        // KindOf answers null for a key it does not know, so this catches a constant that was
        // added without a type.
        Assert.All(s_constants, key => Assert.NotNull(PrefKeys.KindOf(key)));
        Assert.Equal(s_constants.Order(), PrefKeys.All.Order());
    }

    /// <summary>
    /// A numbered key takes the type of its prefix only if a number follows: "RVCharVideosWatched7"
    /// is an Int, while the same prefix with "X" gives null. After "date_" the ending need not be
    /// numeric. Fixed keys must keep their own type, and unknown ones give null.
    /// </summary>
    [Theory]
    [InlineData("RVCharVideosWatched7", StoreValueKind.Int)]
    [InlineData("RVCharVideosWatched18", StoreValueKind.Int)]
    [InlineData("date_icon_12.png", StoreValueKind.String)]
    [InlineData("lastGiftTime", StoreValueKind.Long)]
    [InlineData("vol", StoreValueKind.Float)]
    [InlineData("agreed_gdpr", StoreValueKind.Int)]
    [InlineData("RVCharVideosWatchedX", null)]
    [InlineData("somethingElse", null)]
    public void Per_item_keys_take_the_type_of_their_prefix(string key, StoreValueKind? kind)
    {
        Assert.Equal(kind, PrefKeys.KindOf(key));
    }

    [Fact]
    public void Per_item_keys_append_the_item()
    {
        // The item is appended directly, 12 becoming the digits "12" with no separator; the
        // underscore in the date key is part of its prefix. Keys built this way have the shape
        // that KindOf recognises.
        Assert.Equal("RVCharVideosWatched12", PrefKeys.RVCharVideosWatchedFor(12));
        Assert.Equal("date_video.mp4", PrefKeys.DateFor("video.mp4"));
    }
}
