/*
 * Checks the text and the highlight of the characters button, both worked out from the store
 * alone. The highlight needs a character still locked and either 400 gems or a pending animate
 * request.
 */
using Frostpeak.Game.Progression;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Progression;

public sealed class CharacterButtonTests
{
    // gems, stored characters (null: none), animate request, label, highlighted
    [Theory]
    [InlineData(50, null, false, "8 / 19", false)]
    [InlineData(400, null, false, "8 / 19", true)]
    [InlineData(399, null, false, "8 / 19", false)]
    [InlineData(399, null, true, "8 / 19", true)]
    [InlineData(900, "11111111111100000000000000000000", false, "19 / 19", false)]
    [InlineData(900, "11111111111000000000000000000000", false, "18 / 19", true)]
    public void The_label_counts_every_wheel_and_the_button_calls_when_a_character_is_affordable(int gems, string? characters, bool animate, string label, bool highlighted)
    {
        var store = new MemoryStore();
        store.SetInt(PrefKeys.Gems, gems);
        store.SetBool(PrefKeys.AnimateCharButton, animate);
        if (characters != null)
        {
            store.SetString(PrefKeys.Characters, characters);
        }

        Assert.Equal(label, CharacterButton.Count(store));
        // 400 gems light the button and 399 do not, unless the request is set. With all 19 owned
        // even 900 gems leave it dark, while 18 owned light it.
        Assert.Equal(highlighted, CharacterButton.ShouldHighlight(store));
    }
}
