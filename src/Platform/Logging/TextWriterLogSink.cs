namespace Frostpeak.Platform.Logging;

/// <summary>Writes lines to a text writer (standard error, or a file opened for append).</summary>
public sealed class TextWriterLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly LogLevel _minimum;
    private readonly object _gate = new();

    public TextWriterLogSink(TextWriter writer, LogLevel minimum = LogLevel.Debug, bool ownsWriter = false)
    {
        _writer = writer;
        _minimum = minimum;
        _ownsWriter = ownsWriter;
    }

    public static TextWriterLogSink ForFile(string path, LogLevel minimum = LogLevel.Debug)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var writer = new StreamWriter(stream) { AutoFlush = true };
        return new TextWriterLogSink(writer, minimum, ownsWriter: true);
    }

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
        if (_ownsWriter)
        {
            _writer.Dispose();
        }
    }
}
