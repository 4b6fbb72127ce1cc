/*
 * Checks that trouble with a log sink stays away from the code that logs. A Log gets one broken
 * sink and one in memory; the memory sink must receive the three lines plus a single notice that
 * the other one has failed. A log file that cannot be opened is reported through a null result and
 * a reason.
 */
using Frostpeak.Platform.Logging;

namespace Frostpeak.Platform.Tests.Core;

public sealed class LogFailureTests
{
    public static TheoryData<string> FailingSinks => new()
    {
        "throws on write",
        "a file on a full disk",
        "a closed writer",
    };

    [Theory]
    [MemberData(nameof(FailingSinks))]
    public void A_sink_that_fails_never_throws_into_the_caller_and_the_others_say_so_once(string failure)
    {
        // On Linux, /dev/full can be opened but refuses writes as a full disk would; where it is
        // missing, the throwing sink takes its place.
        ILogSink broken = failure switch
        {
            "throws on write" => new ThrowingSink(),
            "a file on a full disk" => File.Exists("/dev/full") ? TextWriterLogSink.ForFile("/dev/full") : new ThrowingSink(),
            _ => ClosedWriter(),
        };
        var kept = new MemoryLogSink();
        // The broken sink comes first, so its failure must not keep a line from the next one.
        var log = new Log(broken, kept);

        log.Info("first");
        log.Error("second");
        log.Warning("third");

        Assert.Equal(new[] { "[info] first", "[error] second", "[warn] third" }, kept.Lines.Where(l => !l.Contains("log: ")));
        Assert.Single(kept.Lines, l => l.Contains("log: ") && l.Contains("its lines are dropped"));
        Assert.Equal(1, log.ErrorCount);
        (broken as IDisposable)?.Dispose();
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_none_with_the_reason()
    {
        string dir = Path.Combine(Path.GetTempPath(), "frostpeak-log-" + Guid.NewGuid().ToString("N"));
        // A directory bearing the log's name makes opening it as a file fail.
        Directory.CreateDirectory(Path.Combine(dir, "log.txt"));
        try
        {
            TextWriterLogSink? sink = TextWriterLogSink.TryForFile(Path.Combine(dir, "log.txt"), out string problem);

            Assert.Null(sink);
            Assert.NotEmpty(problem);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static TextWriterLogSink ClosedWriter()
    {
        // A StringWriter throws when written to after it is disposed.
        var writer = new StringWriter();
        writer.Dispose();
        return new TextWriterLogSink(writer);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string line) => throw new IOException("No space left on device");
    }
}
