namespace Frostpeak.Platform.Logging;

/// <summary>
/// The engine's log: every line goes to each sink with its level. Errors are counted so a run
/// report can say how many there were. Safe to call from any thread.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();
    private int _errorCount;
    private int _warningCount;

    public Log(params ILogSink[] sinks)
    {
        _sinks.AddRange(sinks);
    }

    /// <summary>A log that drops everything; for code paths that need one but have no engine.</summary>
    public static Log Null { get; } = new();

    public int ErrorCount => Volatile.Read(ref _errorCount);

    public int WarningCount => Volatile.Read(ref _warningCount);

    /// <summary>Optional prefix source, e.g. the frame number, put in front of every line.</summary>
    public Func<string>? Prefix { get; set; }

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Error(string message, Exception exception) => Write(LogLevel.Error, message + Environment.NewLine + exception);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref _errorCount);
        }
        else if (level == LogLevel.Warning)
        {
            Interlocked.Increment(ref _warningCount);
        }

        string prefix = Prefix?.Invoke() ?? string.Empty;
        string line = $"{LevelTag(level)} {prefix}{message}";
        ILogSink[] sinks;
        lock (_gate)
        {
            if (_sinks.Count == 0)
            {
                return;
            }

            sinks = _sinks.ToArray();
        }

        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(level, line);
            }
            catch (Exception e)
            {
                // A log that cannot be written (a full disk, a file gone) must never take down the code
                // that logged: the sink is dropped and the others say so once.
                Drop(sink, e);
            }
        }
    }

    private void Drop(ILogSink sink, Exception failure)
    {
        ILogSink[] others;
        lock (_gate)
        {
            if (!_sinks.Remove(sink))
            {
                return;
            }

            others = _sinks.ToArray();
        }

        string line = $"{LevelTag(LogLevel.Warning)} log: {sink} failed ({failure.GetType().Name}: {failure.Message}); its lines are dropped from now on";
        Interlocked.Increment(ref _warningCount);
        foreach (ILogSink other in others)
        {
            try
            {
                other.Write(LogLevel.Warning, line);
            }
            catch (Exception)
            {
                // the others are tried on their own next line
            }
        }
    }

    private static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug]",
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warn]",
        _ => "[error]",
    };
}
