using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Shell;

/// <summary>
/// Every key of the persistent store, written once. Each key's type is in its comment and in
/// <see cref="KindOf"/>; a key read with another type reads as that type's zero, so use the type named.
/// Keys made per item (a character index, a file name) are built by the methods at the end.
/// </summary>
public static class PrefKeys
{
    // ---- run and progress ----

    /// <summary>int: height score of the current run.</summary>
    public const string Score = "score";

    /// <summary>int: best score of the current mode (level mode: of the current level).</summary>
    public const string BestScore = "bestScore";

    /// <summary>int: the endless-mode best, held aside while in level mode.</summary>
    public const string BestScoreEndless = "bestScoreEndless";

    /// <summary>int: number of new records so far.</summary>
    public const string BestScoreCounter = "bestScoreCounter";

    /// <summary>int: score of the last finished run.</summary>
    public const string LastScore = "lastScore";

    /// <summary>int: sum of the run scores since the last level finish (the Average mark divides it by "gamesPlayedScore").</summary>
    public const string TotalScore = "totalScore";

    /// <summary>int: runs started.</summary>
    public const string GamesPlayed = "gamesPlayed";

    /// <summary>int: runs started since the last level finish.</summary>
    public const string GamesPlayedScore = "gamesPlayedScore";

    /// <summary>int: runs started, counted by the menu.</summary>
    public const string TotalRoundsCounter = "totalRoundsCounter";

    /// <summary>int: strikes made, ever.</summary>
    public const string Hits = "hits";

    /// <summary>int: icicles struck by the hammer.</summary>
    public const string IciclesDestroyed = "iciclesDestroyed";

    /// <summary>int: icicles that fell past the climber.</summary>
    public const string IciclesAvoided = "iciclesAvoided";

    /// <summary>int: current level of level mode, 1-based.</summary>
    public const string Level = "level";

    /// <summary>bool: level mode (true) or endless mode (false).</summary>
    public const string LevelMode = "levelMode";

    /// <summary>bool: the player has been in a cave at least once.</summary>
    public const string WasInCave = "wasInCave";

    /// <summary>int: index of the selected character.</summary>
    public const string CurrentCharacter = "currentCharacter";

    /// <summary>int: the gem currency.</summary>
    public const string Gems = "gems";

    /// <summary>string: kind of the pending rewarded-video reward ("gems", "gemsGift", "revive", "RVChars").</summary>
    public const string AdReward = "adReward";

    /// <summary>bool: request to animate the character button.</summary>
    public const string AnimateCharButton = "animateCharButton";

    /// <summary>string: one character per character index, "1" = unlocked.</summary>
    public const string Characters = "characters";

    /// <summary>int, per character: prefix of the rewarded videos watched towards it; see <see cref="RVCharVideosWatchedFor"/>.</summary>
    public const string RVCharVideosWatched = "RVCharVideosWatched";

    /// <summary>long, file time: when the last free gift was taken.</summary>
    public const string LastGiftTime = "lastGiftTime";

    /// <summary>int: free gifts taken.</summary>
    public const string GiftsCount = "giftsCount";

    /// <summary>int: index into the word list of the word being collected.</summary>
    public const string WordUnlocked = "wordUnlocked";

    /// <summary>int: letters of that word collected so far.</summary>
    public const string LetterUnlocked = "letterUnlocked";

    /// <summary>long, file time: when the last word was completed.</summary>
    public const string LastWordTime = "lastWordTime";

    // ---- settings and prompts ----

    /// <summary>float: master volume, 0 or 1.</summary>
    public const string Vol = "vol";

    /// <summary>bool: vibration off.</summary>
    public const string NoVibro = "noVibro";

    /// <summary>bool: the first-run hint has been dismissed.</summary>
    public const string TutorialFinished = "tutorialFinished";

    /// <summary>bool: never show the rating prompt again.</summary>
    public const string NeverAskToRate = "neverAskToRate";

    /// <summary>bool: the player pressed the rate button.</summary>
    public const string Rated = "rated";

    /// <summary>int: 1 once the player gave data consent.</summary>
    public const string AgreedGdpr = "agreed_gdpr";

    /// <summary>bool: the player followed the first social page.</summary>
    public const string ClickedFacebook = "clickedFacebook";

    /// <summary>bool: the player followed the second social page.</summary>
    public const string ClickedInsta = "clickedInsta";

    // ---- remote configuration ----

    /// <summary>bool: a remote configuration has been applied once.</summary>
    public const string ConfigInitialized = "config_initialized";

    /// <summary>int.</summary>
    public const string ConfigRoundsBeforeRate = "config_roundsBeforeRate";

    /// <summary>int.</summary>
    public const string ConfigTimeBeforeRate = "config_timeBeforeRate";

    /// <summary>int, seconds.</summary>
    public const string ConfigTimeBetweenInterstitials = "config_timeBetweenInterstitials";

    /// <summary>int.</summary>
    public const string ConfigRoundsBeforeInterstitial = "config_roundsBeforeInterstitial";

    /// <summary>int, days.</summary>
    public const string ConfigNotificationAfterDays = "config_notificationAfterDays";

    /// <summary>int, percent.</summary>
    public const string ConfigAmplitudeUsers = "config_amplitude_users";

    /// <summary>int, percent.</summary>
    public const string ConfigAdFrequencyABtestUsers = "config_ad_frequency_ABtest_users";

    /// <summary>int.</summary>
    public const string ConfigLevelProgressionBeforeAd = "config_level_progression_before_ad";

    /// <summary>bool: analytics tracking on.</summary>
    public const string ConfigTrackAmplitude = "config_trackAmplitude";

    /// <summary>bool.</summary>
    public const string ConfigBanners = "config_banners";

    /// <summary>bool.</summary>
    public const string ConfigBannersDisabled = "config_bannersDisabled";

    /// <summary>bool.</summary>
    public const string ConfigInterstitialAtLaunch = "config_interstitialAtLaunch";

    /// <summary>bool.</summary>
    public const string ConfigInterstitialOnPlayAgain = "config_interstitialOnPlayAgain";

    /// <summary>bool: ad pacing depends on progress (test group).</summary>
    public const string ConfigAdDependsOnProgress = "config_adDependsOnProgress";

    /// <summary>bool: rewarded-video character unlocks (test group).</summary>
    public const string ConfigRVUsers = "config_RVUsers";

    /// <summary>bool: a rewarded video pays 75 gems rather than 25 (test group).</summary>
    public const string Config75Gems = "config_75gems";

    /// <summary>bool: the new level set (test group).</summary>
    public const string ConfigNewLevels = "config_new_levels";

    // ---- cross-promotion kit ----

    /// <summary>string: the cached campaign configuration.</summary>
    public const string KelpNatives = "kelpnatives";

    /// <summary>string: the kit's generated device identifier.</summary>
    public const string Udid = "udid";

    /// <summary>string, per creative: prefix of a creative's last-modified date; see <see cref="DateFor"/>.</summary>
    public const string DatePrefix = "date_";

    private static readonly Dictionary<string, StoreValueKind> s_kinds = new(StringComparer.Ordinal)
    {
        [Score] = StoreValueKind.Int,
        [BestScore] = StoreValueKind.Int,
        [BestScoreEndless] = StoreValueKind.Int,
        [BestScoreCounter] = StoreValueKind.Int,
        [LastScore] = StoreValueKind.Int,
        [TotalScore] = StoreValueKind.Int,
        [GamesPlayed] = StoreValueKind.Int,
        [GamesPlayedScore] = StoreValueKind.Int,
        [TotalRoundsCounter] = StoreValueKind.Int,
        [Hits] = StoreValueKind.Int,
        [IciclesDestroyed] = StoreValueKind.Int,
        [IciclesAvoided] = StoreValueKind.Int,
        [Level] = StoreValueKind.Int,
        [LevelMode] = StoreValueKind.Bool,
        [WasInCave] = StoreValueKind.Bool,
        [CurrentCharacter] = StoreValueKind.Int,
        [Gems] = StoreValueKind.Int,
        [AdReward] = StoreValueKind.String,
        [AnimateCharButton] = StoreValueKind.Bool,
        [Characters] = StoreValueKind.String,
        [RVCharVideosWatched] = StoreValueKind.Int,
        [LastGiftTime] = StoreValueKind.Long,
        [GiftsCount] = StoreValueKind.Int,
        [WordUnlocked] = StoreValueKind.Int,
        [LetterUnlocked] = StoreValueKind.Int,
        [LastWordTime] = StoreValueKind.Long,
        [Vol] = StoreValueKind.Float,
        [NoVibro] = StoreValueKind.Bool,
        [TutorialFinished] = StoreValueKind.Bool,
        [NeverAskToRate] = StoreValueKind.Bool,
        [Rated] = StoreValueKind.Bool,
        [AgreedGdpr] = StoreValueKind.Int,
        [ClickedFacebook] = StoreValueKind.Bool,
        [ClickedInsta] = StoreValueKind.Bool,
        [ConfigInitialized] = StoreValueKind.Bool,
        [ConfigRoundsBeforeRate] = StoreValueKind.Int,
        [ConfigTimeBeforeRate] = StoreValueKind.Int,
        [ConfigTimeBetweenInterstitials] = StoreValueKind.Int,
        [ConfigRoundsBeforeInterstitial] = StoreValueKind.Int,
        [ConfigNotificationAfterDays] = StoreValueKind.Int,
        [ConfigAmplitudeUsers] = StoreValueKind.Int,
        [ConfigAdFrequencyABtestUsers] = StoreValueKind.Int,
        [ConfigLevelProgressionBeforeAd] = StoreValueKind.Int,
        [ConfigTrackAmplitude] = StoreValueKind.Bool,
        [ConfigBanners] = StoreValueKind.Bool,
        [ConfigBannersDisabled] = StoreValueKind.Bool,
        [ConfigInterstitialAtLaunch] = StoreValueKind.Bool,
        [ConfigInterstitialOnPlayAgain] = StoreValueKind.Bool,
        [ConfigAdDependsOnProgress] = StoreValueKind.Bool,
        [ConfigRVUsers] = StoreValueKind.Bool,
        [Config75Gems] = StoreValueKind.Bool,
        [ConfigNewLevels] = StoreValueKind.Bool,
        [KelpNatives] = StoreValueKind.String,
        [Udid] = StoreValueKind.String,
        [DatePrefix] = StoreValueKind.String,
    };

    /// <summary>Every fixed key and prefix above.</summary>
    public static IReadOnlyCollection<string> All => s_kinds.Keys;

    /// <summary>"RVCharVideosWatched" followed by the character index in decimal.</summary>
    public static string RVCharVideosWatchedFor(int characterIndex) => RVCharVideosWatched + characterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"date_" followed by a creative's file name.</summary>
    public static string DateFor(string fileName) => DatePrefix + fileName;

    /// <summary>The type of a key (per-item keys by their prefix), or none for a key the game does not own.</summary>
    public static StoreValueKind? KindOf(string key)
    {
        if (s_kinds.TryGetValue(key, out StoreValueKind kind))
        {
            return kind;
        }

        if (key.StartsWith(RVCharVideosWatched, StringComparison.Ordinal) && key.Length > RVCharVideosWatched.Length
            && key.AsSpan(RVCharVideosWatched.Length).IndexOfAnyExceptInRange('0', '9') < 0)
        {
            return StoreValueKind.Int;
        }

        return key.StartsWith(DatePrefix, StringComparison.Ordinal) && key.Length > DatePrefix.Length ? StoreValueKind.String : null;
    }
}
