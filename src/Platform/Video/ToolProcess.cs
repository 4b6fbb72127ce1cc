using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Frostpeak.Platform.Video;

/// <summary>
/// One run of an external program with its arguments as separate argv entries (never a shell string),
/// standard input closed, standard output read by the caller and standard error drained in the
/// background so the program never blocks on it; the last part of its errors is kept for log lines.
/// Disposing kills it if it still runs.
/// </summary>
internal sealed class ToolProcess : IDisposable
{
    private const int ErrorTailChars = 600;

    private readonly Process _process;
    private readonly StringBuilder _errors = new();
    private readonly object _gate = new();
    private int _disposed;

    private ToolProcess(Process process)
    {
        _process = process;
    }

    public Stream Output => _process.StandardOutput.BaseStream;

    /// <summary>The end of what the program wrote to standard error, on one line.</summary>
    public string ErrorTail
    {
        get
        {
            lock (_gate)
            {
                return _errors.ToString().Replace('\n', ' ').Replace('\r', ' ').Trim();
            }
        }
    }

    /// <summary>Starts the program; a program that cannot be started is a <see cref="VideoDecodeException"/>.</summary>
    public static ToolProcess Start(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new VideoDecodeException($"the decoder program '{program}' did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            throw new VideoDecodeException($"the decoder program '{program}' could not be started ({e.Message})", e);
        }

        var tool = new ToolProcess(process);
        process.StandardInput.Close();
        process.ErrorDataReceived += (_, e) => tool.AddError(e.Data);
        process.BeginErrorReadLine();
        return tool;
    }

    /// <summary>Reads the whole output, up to <paramref name="maxBytes"/>; more than that, a cancellation or a hang past the token is an error.</summary>
    public byte[] ReadAll(int maxBytes, CancellationToken cancellation, string what)
    {
        using CancellationTokenRegistration kill = cancellation.Register(Kill);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            int n = Output.Read(chunk, 0, chunk.Length);
            if (n <= 0)
            {
                break;
            }

            if (buffer.Length + n > maxBytes)
            {
                Kill();
                throw new VideoDecodeException($"{what}: more than {maxBytes} bytes");
            }

            buffer.Write(chunk, 0, n);
        }

        cancellation.ThrowIfCancellationRequested();
        return buffer.ToArray();
    }

    /// <summary>Waits for the exit after the output ended; the exit code, or -1 when it did not end in time (it is then killed).</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            return -1;
        }

        // the parameterless wait lets the error reader finish
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // already gone
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        Kill();
        _process.Dispose();
    }

    private void AddError(string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (_gate)
        {
            _errors.Append(line).Append(' ');
            if (_errors.Length > ErrorTailChars)
            {
                _errors.Remove(0, _errors.Length - ErrorTailChars);
            }
        }
    }
}
