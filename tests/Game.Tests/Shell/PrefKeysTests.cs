using System.Reflection;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Shell;

public sealed class PrefKeysTests
{
    private static readonly string[] s_constants = typeof(PrefKeys)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    [Fact]
    public void Every_key_is_written_once_and_has_a_type()
    {
        Assert.Equal(s_constants.Length, s_constants.Distinct().Count());
        Assert.All(s_constants, key => Assert.NotNull(PrefKeys.KindOf(key)));
        Assert.Equal(s_constants.Order(), PrefKeys.All.Order());
    }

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
        Assert.Equal("RVCharVideosWatched12", PrefKeys.RVCharVideosWatchedFor(12));
        Assert.Equal("date_video.mp4", PrefKeys.DateFor("video.mp4"));
    }
}
