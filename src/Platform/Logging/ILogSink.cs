/*
 * Receives finished log lines from Log, tag and prefix included.
 */
namespace Frostpeak.Platform.Logging;

public interface ILogSink
{
    /// <summary>
    /// Throwing here makes Log drop the sink.
    /// </summary>
    void Write(LogLevel level, string line);
}
