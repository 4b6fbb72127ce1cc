using System.Text;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Progression;

/// <summary>
/// Which characters the player has, as stored under "characters": one digit per global index, a
/// digit above 0 meaning available. A string shorter than 20 characters (or none) stands for the
/// default, where only character 0 is available; the second wheel (12 to 18) is always available.
/// </summary>
public static class CharacterAvailability
{
    /// <summary>A 1 followed by 31 zeros: a fresh install has character 0 only.</summary>
    public const string Default = "10000000000000000000000000000000";

    /// <summary>Stored strings shorter than this are ignored in favour of <see cref="Default"/>.</summary>
    public const int MinimumLength = 20;

    public const int FirstOfSecondWheel = 12;

    public const int Total = 19;

    /// <summary>The availability string in force: the stored one, or the default when it is too short.</summary>
    public static string Current(IPersistentStore store)
    {
        string stored = store.GetString(PrefKeys.Characters);
        return stored.Length < MinimumLength ? Default : stored;
    }

    /// <summary>
    /// Whether character <paramref name="index"/> may be chosen. A position holding anything but a
    /// digit reads as locked, as does an index outside 0 to 18.
    /// </summary>
    public static bool IsAvailable(IPersistentStore store, int index)
    {
        if (index < 0 || index >= Total)
        {
            return false;
        }

        if (index >= FirstOfSecondWheel)
        {
            return true;
        }

        string digits = Current(store);
        char c = digits[index];
        return c is > '0' and <= '9';
    }

    /// <summary>Available characters among 0 to 18 (<paramref name="all"/>) or among the first wheel's 0 to 11.</summary>
    public static int Count(IPersistentStore store, bool all)
    {
        int last = all ? Total : FirstOfSecondWheel;
        int count = 0;
        for (int i = 0; i < last; i++)
        {
            if (IsAvailable(store, i))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Stores the string in force with the digit at <paramref name="index"/> set to 1.</summary>
    public static void MakeAvailable(IPersistentStore store, int index)
    {
        string digits = Current(store);
        if (index < 0 || index >= digits.Length)
        {
            return;
        }

        var builder = new StringBuilder(digits) { [index] = '1' };
        store.SetString(PrefKeys.Characters, builder.ToString());
    }
}
