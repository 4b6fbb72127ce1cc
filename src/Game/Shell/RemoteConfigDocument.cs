using System.Text.Json;

namespace Frostpeak.Game.Shell;

/// <summary>
/// The remote configuration document, checked whole before anything is stored: one JSON object
/// whose known fields are integers (JSON numbers with a whole value) or booleans. A missing field
/// reads as 0 or false; a field of the wrong JSON type (a string, null, a fraction, an object) fails
/// the whole document, so a bad document never leaves half of its values in the store.
/// Unknown fields are ignored.
/// </summary>
public sealed class RemoteConfigDocument
{
    public const string RoundsBeforeRateField = "roundsBeforeRate";
    public const string TimeBeforeRateField = "timeBeforeRate";
    public const string TimeBetweenInterstitialsField = "timeBetweenInterstitials";
    public const string RoundsBeforeInterstitialField = "roundsBeforeInterstitial";
    public const string LevelModeUsersField = "levelmode_users";
    public const string AdFrequencyABtestUsersField = "ad_frequency_ABtest_users";
    public const string UnlockCharactersRvUsersField = "unlock_characters_rv_users";
    public const string Gems75UsersField = "75_gems_users";
    public const string NewLevelsUsersField = "new_levels_users";
    public const string DisableBannersField = "disableBanners";
    public const string InterstitialAtLaunchField = "interstitialAtLaunch";
    public const string InterstitialOnPlayAgainField = "interstitialOnPlayAgain";
    public const string LevelProgressionBeforeAdField = "level_progression_before_ad";

    private static readonly string[] s_intFields =
    {
        RoundsBeforeRateField, TimeBeforeRateField, TimeBetweenInterstitialsField, RoundsBeforeInterstitialField,
        LevelModeUsersField, AdFrequencyABtestUsersField, UnlockCharactersRvUsersField, Gems75UsersField,
        NewLevelsUsersField, LevelProgressionBeforeAdField,
    };

    private static readonly string[] s_boolFields =
    {
        DisableBannersField, InterstitialAtLaunchField, InterstitialOnPlayAgainField,
    };

    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, bool> _bools;

    private RemoteConfigDocument(Dictionary<string, int> ints, Dictionary<string, bool> bools)
    {
        _ints = ints;
        _bools = bools;
    }

    public int RoundsBeforeRate => Int(RoundsBeforeRateField);

    public int TimeBeforeRate => Int(TimeBeforeRateField);

    /// <summary>Seconds.</summary>
    public int TimeBetweenInterstitials => Int(TimeBetweenInterstitialsField);

    public int RoundsBeforeInterstitial => Int(RoundsBeforeInterstitialField);

    /// <summary>Percent of installations put in level mode.</summary>
    public int LevelModeUsers => Int(LevelModeUsersField);

    /// <summary>Percent of installations whose ad pacing depends on progress.</summary>
    public int AdFrequencyABtestUsers => Int(AdFrequencyABtestUsersField);

    /// <summary>Percent of installations with rewarded-video character unlocks.</summary>
    public int UnlockCharactersRvUsers => Int(UnlockCharactersRvUsersField);

    /// <summary>Percent of installations paid 75 gems per rewarded video.</summary>
    public int Gems75Users => Int(Gems75UsersField);

    /// <summary>Percent of installations on the new level set.</summary>
    public int NewLevelsUsers => Int(NewLevelsUsersField);

    public bool DisableBanners => Bool(DisableBannersField);

    public bool InterstitialAtLaunch => Bool(InterstitialAtLaunchField);

    public bool InterstitialOnPlayAgain => Bool(InterstitialOnPlayAgainField);

    public int LevelProgressionBeforeAd => Int(LevelProgressionBeforeAdField);

    /// <summary>Reads and checks the whole document; on failure <paramref name="problem"/> says why.</summary>
    public static bool TryParse(string json, out RemoteConfigDocument? document, out string problem)
    {
        document = null;
        JsonDocument parsed;
        try
        {
            parsed = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            problem = $"not JSON ({e.Message})";
            return false;
        }

        using (parsed)
        {
            JsonElement root = parsed.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object, found {root.ValueKind}";
                return false;
            }

            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (string field in s_intFields)
            {
                if (!root.TryGetProperty(field, out JsonElement value))
                {
                    continue;
                }

                if (!TryWholeNumber(value, out int number))
                {
                    problem = $"\"{field}\" should be a whole number, found {Describe(value)}";
                    return false;
                }

                ints[field] = number;
            }

            var bools = new Dictionary<string, bool>(StringComparer.Ordinal);
            foreach (string field in s_boolFields)
            {
                if (!root.TryGetProperty(field, out JsonElement value))
                {
                    continue;
                }

                if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    problem = $"\"{field}\" should be true or false, found {Describe(value)}";
                    return false;
                }

                bools[field] = value.GetBoolean();
            }

            document = new RemoteConfigDocument(ints, bools);
            problem = string.Empty;
            return true;
        }
    }

    private static bool TryWholeNumber(JsonElement value, out int number)
    {
        number = 0;
        if (value.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        if (value.TryGetInt32(out number))
        {
            return true;
        }

        // "5.0" or "1e2" are whole numbers too; fractions and values beyond int are not
        if (value.TryGetDouble(out double d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue)
        {
            number = (int)d;
            return true;
        }

        return false;
    }

    private static string Describe(JsonElement value)
    {
        string raw = value.GetRawText().ReplaceLineEndings(" ");
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    private int Int(string field) => _ints.GetValueOrDefault(field);

    private bool Bool(string field) => _bools.GetValueOrDefault(field);
}
