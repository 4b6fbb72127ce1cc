/*
 * Collects each logged line with its level under one lock, so threads may write while a test
 * reads.
 */
namespace Frostpeak.Platform.Logging;

/// <summary>Keeps every line in memory so tests can assert on diagnostics.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> _entries = new();
    private readonly object _gate = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Entries
    {
        get
        {
            lock (_gate)
            {
                // The copy lets a caller enumerate while other threads write; a held result
                // doesn't grow with later lines.
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Lines => Entries.Select(e => e.Line);

    /// <summary>
    /// Case-sensitive, and matches the level tag and prefix too, since Log adds them before the
    /// sink.
    /// </summary>
    public bool Contains(string fragment) => Entries.Any(e => e.Line.Contains(fragment, StringComparison.Ordinal));

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            _entries.Add((level, line));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }
}
