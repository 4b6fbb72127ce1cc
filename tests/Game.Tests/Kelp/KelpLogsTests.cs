/*
 * Checks which lines KelpLogs passes to the host's log at each filter level, and that the filter
 * belongs to one engine. Each test gets its logger through KelpLogs.Of.
 */
using Frostpeak.Game.Kelp;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.Game.Tests.Kelp;

public sealed class KelpLogsTests
{
    // filter level, message level, message shown, error shown
    [Theory]
    [InlineData(LogLevel.SOME_EVENTS, LogLevel.ALL_EVENTS, false, true)]
    [InlineData(LogLevel.SOME_EVENTS, LogLevel.SOME_EVENTS, true, true)]
    [InlineData(LogLevel.SOME_EVENTS, LogLevel.FEW_EVENTS, true, true)]
    [InlineData(LogLevel.FEW_EVENTS, LogLevel.SOME_EVENTS, false, true)]
    [InlineData(LogLevel.ALL_EVENTS, LogLevel.ALL_EVENTS, true, true)]
    [InlineData(LogLevel.NONE, LogLevel.FEW_EVENTS, false, false)]
    public void Messages_pass_at_or_above_the_filter_and_errors_unless_silenced(LogLevel filter, LogLevel level, bool shown, bool errorShown)
    {
        using HeadlessHost host = HeadlessHost.Start();
        KelpLogs logs = KelpLogs.Of(host.Engine);
        logs.SetLevel(filter);

        // Under SOME_EVENTS a FEW_EVENTS message passes and an ALL_EVENTS one is dropped.
        logs.Log("the message", level);
        // Errors carry no level; of the filters tried, only NONE stops them.
        logs.LogError("the error");

        Assert.Equal(shown, host.LogSink.Lines.Contains("[info] the message"));
        Assert.Equal(errorShown, host.LogSink.Lines.Contains("[error] the error"));
    }

    [Fact]
    public void Each_engine_has_its_own_filter()
    {
        using HeadlessHost one = HeadlessHost.Start();
        using HeadlessHost two = HeadlessHost.Start();
        // The first engine is silenced before the second engine's logger is fetched, so a shared
        // level would show up as NONE there.
        KelpLogs.Of(one.Engine).SetLevel(LogLevel.NONE);

        Assert.Equal(KelpLogs.InitialLevel, KelpLogs.Of(two.Engine).levelToDisplay);
    }
}
