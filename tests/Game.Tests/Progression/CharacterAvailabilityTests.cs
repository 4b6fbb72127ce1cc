/*
 * Checks how the stored string of digits decides which of the 19 characters can be played. Indexes
 * 0 to 11 form the first wheel and follow their digits; 12 to 18 form the second and are available
 * regardless. A string shorter than 20 is ignored in favour of the default, which opens only
 * character 0 of the first wheel. Every test uses a fresh in-memory store.
 */
using Frostpeak.Game.Progression;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Progression;

public sealed class CharacterAvailabilityTests
{
    // stored string (null: none), index, available
    [Theory]
    [InlineData(null, 0, true)]
    [InlineData(null, 1, false)]
    [InlineData(null, 12, true)]
    [InlineData(null, 18, true)]
    [InlineData("0000000000000000000", 0, true)]           // 19 long: ignored, the default stands
    [InlineData("01000000000000000000", 0, false)]         // 20 long: taken as it is
    [InlineData("01000000000000000000", 1, true)]
    [InlineData("00000000000000000000", 15, true)]         // the second wheel whatever the string says
    [InlineData("10x00000000000000000", 2, false)]         // not a digit: locked
    [InlineData("10900000000000000000", 2, true)]          // any digit above 0
    [InlineData(null, 19, false)]
    [InlineData(null, -1, false)]
    public void A_character_is_available_by_its_digit_the_default_or_its_wheel(string? stored, int index, bool available)
    {
        var store = new MemoryStore();
        // A null row leaves the key unset, which is how a new player's store looks.
        if (stored != null)
        {
            store.SetString(PrefKeys.Characters, stored);
        }

        Assert.Equal(available, CharacterPicker.IsCharacterAvailable(store, index));
    }

    [Theory]
    [InlineData(null, 8, 1)]
    [InlineData("11110101011100000000000000000000", 16, 9)]
    [InlineData("111111111111", 8, 1)]
    public void Counts_cover_all_wheels_or_the_first(string? stored, int all, int first)
    {
        var store = new MemoryStore();
        if (stored != null)
        {
            store.SetString(PrefKeys.Characters, stored);
        }

        // The second wheel always adds seven: the default gives 1 + 7 = 8, and nine set digits
        // give 9 + 7 = 16. The twelve ones are too short a string, so they count as the default.
        Assert.Equal(all, CharacterPicker.AvailableCharsNumber(store, all: true));
        Assert.Equal(first, CharacterPicker.AvailableCharsNumber(store, all: false));
        Assert.Equal(19, CharacterPicker.TotalCharsAmount());
    }

    [Fact]
    public void Making_available_writes_the_full_default_length_with_one_digit_set()
    {
        var store = new MemoryStore();
        store.SetString(PrefKeys.Characters, "1111");

        CharacterAvailability.MakeAvailable(store, 3);

        // The short "1111" is dropped, not extended: digit 0 comes from the default, digit 3 from
        // the call, and digits 1 and 2 are locked again.
        Assert.Equal("10010000000000000000000000000000", store.GetString(PrefKeys.Characters));
    }
}
