/*
 * Feeds JSON text to the remote configuration parser and checks both outcomes. A valid document
 * gives its fields, with 0 or false for those left out, while one bad field or broken syntax gives
 * no document at all, only a problem text.
 */
using Frostpeak.Game.Shell;

namespace Frostpeak.Game.Tests.Shell;

public sealed class RemoteConfigDocumentTests
{
    [Theory]
    [InlineData("{}", 0, false)]                                            // missing fields read as 0 and false
    [InlineData("{\"roundsBeforeInterstitial\": 4, \"disableBanners\": true}", 4, true)]
    [InlineData("{\"roundsBeforeInterstitial\": 4.0}", 4, false)]            // a whole number written as a decimal
    [InlineData("{\"roundsBeforeInterstitial\": 4e0}", 4, false)]
    [InlineData("{\"roundsBeforeInterstitial\": -2}", -2, false)]
    [InlineData("{\"other\": [1, {\"x\": null}], \"roundsBeforeInterstitial\": 1}", 1, false)]
    public void Valid_documents_read_their_fields(string json, int rounds, bool disableBanners)
    {
        // The problem text doubles as the assertion message, so a row that fails to parse shows
        // the parser's own reason.
        Assert.True(RemoteConfigDocument.TryParse(json, out RemoteConfigDocument? document, out string problem), problem);

        Assert.Equal(rounds, document!.RoundsBeforeInterstitial);
        Assert.Equal(disableBanners, document.DisableBanners);
        // No row carries this field, so it has to read as 0 beside fields that are present.
        Assert.Equal(0, document.LevelModeUsers);
    }

    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("{\"a\": 1,}", "not JSON")]
    [InlineData("null", "object")]
    [InlineData("\"text\"", "object")]
    [InlineData("{\"timeBeforeRate\": \"600\"}", "timeBeforeRate")]
    [InlineData("{\"timeBeforeRate\": null}", "timeBeforeRate")]
    [InlineData("{\"timeBeforeRate\": 1.5}", "timeBeforeRate")]
    [InlineData("{\"timeBeforeRate\": 3000000000}", "timeBeforeRate")]
    [InlineData("{\"75_gems_users\": true}", "75_gems_users")]
    [InlineData("{\"interstitialAtLaunch\": \"true\"}", "interstitialAtLaunch")]
    [InlineData("{\"interstitialOnPlayAgain\": 0}", "interstitialOnPlayAgain")]
    public void Malformed_documents_fail_whole_and_say_why(string json, string named)
    {
        // The second column is a fragment of the expected problem: the kind of failure, or the
        // name of the offending field. For example, 3000000000 is above the int maximum of
        // 2147483647, so timeBeforeRate must be named.
        Assert.False(RemoteConfigDocument.TryParse(json, out RemoteConfigDocument? document, out string problem));

        Assert.Null(document);
        Assert.Contains(named, problem);
    }
}
