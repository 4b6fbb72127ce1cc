/*
 * Checks which addresses an UrlOpener hands to the external opener program and which it turns
 * away. Each test builds its opener through Opener(), which wires in a launcher that records calls
 * instead of starting a process, and a log sink held in memory. A test then compares the returned
 * bool with the recorded calls, and for refusals and failures also with the log. xUnit makes a new
 * instance of the class for each case, so the recorded calls start out empty.
 */
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Services;

namespace Frostpeak.Platform.Tests.Services;

public sealed class UrlOpenerTests
{
    private readonly RecordingLauncher _launcher = new();
    private readonly MemoryLogSink _sink = new();

    private UrlOpener Opener() => new(_launcher, new Log(_sink), opener: "xdg-open", storeWebPage: "https://store.example.test/app?id=");

    [Theory]
    [InlineData("https://example.test/privacy?a=1&b=two", "https://example.test/privacy?a=1&b=two")]
    [InlineData("http://example.test/", "http://example.test/")]
    [InlineData("https://example.test/a'b;c$(d)", "https://example.test/a'b;c$(d)")]
    [InlineData("market://details?id=com.frostpeak.climber", "https://store.example.test/app?id=com.frostpeak.climber")]
    public void Allowed_addresses_go_to_the_opener_as_one_argument(string url, string opened)
    {
        Assert.True(Opener().OpenUrl(url));

        // Single() throws on zero or several calls, so this also proves the program was started
        // exactly once.
        Assert.Equal(("xdg-open", opened), _launcher.Calls.Single());
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.test/x")]
    [InlineData("market://details?id=a;rm -rf ~")]
    [InlineData("market://details?id=")]
    [InlineData("market://search?q=climb")]
    [InlineData("https://example.test/a b")]
    [InlineData("https://example.test/\n--new-window")]
    [InlineData("--help")]
    [InlineData("")]
    public void Other_addresses_are_refused_and_nothing_starts(string url)
    {
        Assert.False(Opener().OpenUrl(url));

        Assert.Empty(_launcher.Calls);
        Assert.Contains(_sink.Lines, l => l.Contains("not opening"));
    }

    [Theory]
    [InlineData("com.frostpeak.climber", true)]
    [InlineData("1234567890", true)]
    [InlineData("../../x", false)]
    [InlineData("com.x&y=1", false)]
    public void Store_pages_open_by_app_id(string appId, bool opens)
    {
        Assert.Equal(opens, Opener().OpenStorePage(appId));

        // A refused id must leave no call at all. "com.x&y=1" would otherwise add a second query
        // parameter to the store page address.
        Assert.Equal(opens ? new[] { "https://store.example.test/app?id=" + appId } : Array.Empty<string>(), _launcher.Calls.Select(c => c.Argument));
    }

    [Fact]
    public void A_failing_opener_is_reported()
    {
        _launcher.Succeeds = false;

        Assert.False(Opener().OpenUrl("https://example.test/"));
        Assert.Contains(_sink.Lines, l => l.Contains("did not start"));
    }

    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<(string Program, string Argument)> Calls { get; } = new();

        /// <summary>
        /// Set to false to play an opener that cannot be started; the call is recorded either way.
        /// </summary>
        public bool Succeeds { get; set; } = true;

        public bool Launch(string program, string argument)
        {
            Calls.Add((program, argument));
            return Succeeds;
        }
    }
}
