namespace Frostpeak.Platform.Logging;

/// <summary>Writes lines to a text writer (standard error, or a file opened for append).</summary>
public sealed class TextWriterLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly LogLevel _minimum;
    private readonly object _gate = new();
    private readonly string _name;

    public TextWriterLogSink(TextWriter writer, LogLevel minimum = LogLevel.Debug, bool ownsWriter = false, string? name = null)
    {
        _writer = writer;
        _minimum = minimum;
        _ownsWriter = ownsWriter;
        _name = name ?? "log writer";
    }

    /// <summary>Opens (or creates) the file for append; throws when it cannot be opened.</summary>
    public static TextWriterLogSink ForFile(string path, LogLevel minimum = LogLevel.Debug)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var writer = new StreamWriter(stream) { AutoFlush = true };
        return new TextWriterLogSink(writer, minimum, ownsWriter: true, name: path);
    }

    /// <summary>The file's sink, or none with the reason when the file cannot be opened for append.</summary>
    public static TextWriterLogSink? TryForFile(string path, out string problem, LogLevel minimum = LogLevel.Debug)
    {
        try
        {
            problem = string.Empty;
            return ForFile(path, minimum);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    public override string ToString() => _name;

    public void Write(LogLevel level, string line)
    {
        if (level < _minimum)
        {
            return;
        }

        lock (_gate)
        {
            _writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        if (!_ownsWriter)
        {
            return;
        }

        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // the last flush of a file on a full disk: there is nothing left to tell
        }
    }
}
