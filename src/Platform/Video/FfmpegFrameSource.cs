using System.Collections.Concurrent;
using System.Globalization;
using System.Threading.Channels;

namespace Frostpeak.Platform.Video;

/// <summary>
/// Decodes a clip's pictures with the ffmpeg program on a thread of its own, as raw RGBA at a fixed
/// size, bottom row first, at a constant frame rate, into a short queue the player reads without
/// waiting. The queue's bound holds the decoder back when the player is slow, so memory stays flat.
/// A looping clip starts the program again after each pass. A program that fails, or a pass that
/// yields no picture, ends the stream with a failure instead of trying forever.
/// </summary>
internal sealed class FfmpegFrameSource : IVideoFrameSource
{
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    private readonly FfmpegOptions _options;
    private readonly string _input;
    private readonly double _frameRate;
    private readonly int _frameBytes;
    private readonly Channel<VideoPacket> _queue;
    private readonly ConcurrentBag<VideoFrame> _spare = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private ToolProcess? _running;
    private volatile bool _loop;
    private int _disposed;

    public FfmpegFrameSource(FfmpegOptions options, string input, int width, int height, double frameRate)
    {
        _options = options;
        _input = input;
        _frameRate = frameRate;
        Width = width;
        Height = height;
        _frameBytes = checked(width * height * 4);
        _queue = Channel.CreateBounded<VideoPacket>(new BoundedChannelOptions(Math.Max(1, options.QueuedFrames))
        {
            SingleReader = true,
            SingleWriter = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _thread = new Thread(Run) { IsBackground = true, Name = "video decode" };
    }

    public int Width { get; }

    public int Height { get; }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public void Start() => _thread.Start();

    public bool TryPeek(out VideoPacket packet) => _queue.Reader.TryPeek(out packet);

    public bool TryTake(out VideoPacket packet) => _queue.Reader.TryRead(out packet);

    public void Recycle(VideoFrame frame)
    {
        if (frame.Pixels.Length == _frameBytes && Volatile.Read(ref _disposed) == 0)
        {
            _spare.Add(frame);
        }
    }

    /// <summary>Waits (off the main thread) for the first packet; used to know a picture is ready.</summary>
    public VideoPacket WaitFirst(CancellationToken cancellation)
    {
        while (true)
        {
            if (_queue.Reader.TryPeek(out VideoPacket packet))
            {
                return packet;
            }

            if (!_queue.Reader.WaitToReadAsync(cancellation).AsTask().GetAwaiter().GetResult())
            {
                return VideoPacket.Failure(0, "the decoder stopped before the first picture");
            }
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _stop.Cancel();
        // the decoding thread owns the process; killing it ends the thread's read at once
        Volatile.Read(ref _running)?.Kill();
        if (_thread.IsAlive)
        {
            _thread.Join(ExitWait);
        }

        while (_queue.Reader.TryRead(out _))
        {
        }

        _spare.Clear();
    }

    internal IReadOnlyList<string> Arguments() => new[]
    {
        "-nostdin", "-v", "error",
        "-protocol_whitelist", "file",
        "-format_whitelist", FfmpegOptions.AllowedFormats,
        "-i", _input,
        "-map", "0:v:0", "-an", "-sn", "-dn",
        "-vf", $"scale={Width}:{Height}:flags=bilinear,vflip",
        "-pix_fmt", "rgba",
        "-fps_mode", "cfr",
        "-r", _frameRate.ToString("R", CultureInfo.InvariantCulture),
        "-f", "rawvideo", "pipe:1",
    };

    private void Run()
    {
        CancellationToken token = _stop.Token;
        try
        {
            for (int pass = 0; !token.IsCancellationRequested; pass++)
            {
                VideoPacket end = DecodePass(pass, token);
                Write(end, token);
                if (end.Kind == VideoPacketKind.Failed || !_loop)
                {
                    break;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // stopped by Dispose
        }
        catch (Exception e) when (token.IsCancellationRequested && e is ChannelClosedException or ObjectDisposedException or InvalidOperationException or IOException)
        {
            // the race of a stop with a read or an exit wait
        }
        finally
        {
            _queue.Writer.TryComplete();
        }
    }

    private VideoPacket DecodePass(int pass, CancellationToken token)
    {
        ToolProcess process;
        try
        {
            process = ToolProcess.Start(_options.FfmpegPath, Arguments());
        }
        catch (VideoDecodeException e)
        {
            return VideoPacket.Failure(pass, e.Message);
        }

        Volatile.Write(ref _running, process);
        using (process)
        {
            if (token.IsCancellationRequested)
            {
                return VideoPacket.Failure(pass, "stopped");
            }

            int index = 0;
            while (true)
            {
                VideoFrame frame = Rent();
                int read;
                try
                {
                    read = process.Output.ReadAtLeast(frame.Pixels, _frameBytes, throwOnEndOfStream: false);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    read = 0;
                }

                token.ThrowIfCancellationRequested();
                if (read < _frameBytes)
                {
                    Recycle(frame);
                    break;
                }

                frame.Pass = pass;
                frame.Index = index++;
                Write(VideoPacket.OfFrame(frame), token);
            }

            int exit = process.WaitForExit(ExitWait);
            Interlocked.CompareExchange(ref _running, null, process);
            if (index == 0)
            {
                string why = process.ErrorTail;
                return VideoPacket.Failure(pass, $"the decoder gave no picture (exit code {exit}{(why.Length > 0 ? ": " + why : string.Empty)})");
            }

            // a clip damaged part way still plays the pictures before the damage
            return VideoPacket.EndOfPass(pass, index);
        }
    }

    private VideoFrame Rent() => _spare.TryTake(out VideoFrame? frame) ? frame : new VideoFrame(new byte[_frameBytes]);

    private void Write(VideoPacket packet, CancellationToken token)
    {
        while (!_queue.Writer.TryWrite(packet))
        {
            if (!_queue.Writer.WaitToWriteAsync(token).AsTask().GetAwaiter().GetResult())
            {
                throw new OperationCanceledException();
            }
        }
    }
}
