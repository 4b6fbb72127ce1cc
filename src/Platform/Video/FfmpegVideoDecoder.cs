/*
 * Turns a file path into a prepared clip in a fixed order: probe the file, decode its sound if it
 * has any, then start the picture thread and wait for its first packet. Each step blocks the
 * caller, and the probe's facts decide whether sound is decoded and at what size and rate pictures
 * are made. A step that fails leaves Open as an exception, so the caller gets a whole clip or
 * none. The options are the only state kept between calls.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Frostpeak.Platform.Video;

/// <summary>
/// Decodes with the ffmpeg programs out of process, so a hostile or broken file can at worst make
/// the program fail, never the game. Only local files in the allowed formats are read (no network
/// or other protocols, no playlists). The sound track is decoded whole, mono at the mixer's rate,
/// before the clip counts as prepared (the player's clock runs on it); pictures stream.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    /// <summary>
    /// Bounds the wait for a program to exit once its output has been read; past it the program is
    /// killed and the exit code reads as -1.
    /// </summary>
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    private readonly FfmpegOptions _options;

    public FfmpegVideoDecoder(FfmpegOptions? options = null)
    {
        _options = options ?? new FfmpegOptions();
    }

    public string Name => "ffmpeg";

    public FfmpegOptions Options => _options;

    /// <summary>The largest picture size that keeps the clip's aspect within the side limit, in even pixels.</summary>
    public static (int Width, int Height) PictureSize(int width, int height, int maxSide)
    {
        maxSide = Math.Max(2, maxSide);
        // The cap of 1 keeps small clips from being enlarged to the limit. For 1920x1080 and a
        // limit of 1024 the scale is 0.533, giving 1024x576. Halving, rounding and doubling lands
        // on even numbers, and the floor of 2 keeps a very thin clip from losing a side: a height
        // of 1 becomes 2.
        double scale = Math.Min(1.0, maxSide / (double)Math.Max(width, height));
        int w = Math.Max(2, (int)Math.Round(width * scale / 2, MidpointRounding.AwayFromZero) * 2);
        int h = Math.Max(2, (int)Math.Round(height * scale / 2, MidpointRounding.AwayFromZero) * 2);
        return (Math.Min(w, maxSide), Math.Min(h, maxSide));
    }

    public VideoMedia Open(string path, CancellationToken cancellation)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new VideoDecodeException($"'{path}' is not a usable file path");
        }

        if (!File.Exists(full))
        {
            throw new VideoDecodeException($"{full} does not exist");
        }

        // "file:" keeps a name that looks like a protocol or an option from being read as one
        string input = "file:" + full;
        // Probing comes first so an unplayable file is refused before any decoding. The width and
        // height it returns are already swapped for clips turned by a quarter.
        VideoInfo info = Probe(input, cancellation);
        // Null means the clip has no sound track; a track that decodes to nothing gives an empty
        // array instead.
        float[]? audio = info.HasAudio ? DecodeAudio(input, cancellation) : null;
        (int w, int h) = PictureSize(info.Width, info.Height, _options.MaxPictureSide);
        var frames = new FfmpegFrameSource(_options, input, w, h, info.FrameRate);
        try
        {
            frames.Start();
            // WaitFirst only peeks, so the first picture stays queued for the player. A pass
            // without pictures ends in a failure packet, which is how a clip that probes well but
            // does not decode is refused here.
            VideoPacket first = frames.WaitFirst(cancellation);
            if (first.Kind == VideoPacketKind.Failed)
            {
                throw new VideoDecodeException(first.Error ?? "the decoder failed");
            }

            return new VideoMedia(info, audio, frames);
        }
        catch
        {
            // The source belongs to this method until VideoMedia is returned, so a failure or
            // cancellation must stop its thread and program here.
            frames.Dispose();
            throw;
        }
    }

    private VideoInfo Probe(string input, CancellationToken cancellation)
    {
        string[] arguments =
        {
            "-v", "error",
            "-protocol_whitelist", "file",
            "-format_whitelist", FfmpegOptions.AllowedFormats,
            "-print_format", "json",
            "-show_streams", "-show_format",
            input,
        };
        using ToolProcess probe = ToolProcess.Start(_options.FfprobePath, arguments);
        // The output is read to its end before the exit wait, because a program facing a full pipe
        // would block and not exit.
        byte[] output = probe.ReadAll(_options.MaxProbeBytes, cancellation, "the probe answer");
        int exit = probe.WaitForExit(ExitWait);
        if (exit != 0)
        {
            string why = probe.ErrorTail;
            throw new VideoDecodeException($"not a playable video (probe exit code {exit}{(why.Length > 0 ? ": " + why : string.Empty)})");
        }

        return ProbeReader.Read(Encoding.UTF8.GetString(output));
    }

    private float[] DecodeAudio(string input, CancellationToken cancellation)
    {
        string[] arguments =
        {
            "-nostdin", "-v", "error",
            "-protocol_whitelist", "file",
            "-format_whitelist", FfmpegOptions.AllowedFormats,
            "-i", input,
            "-map", "0:a:0", "-vn", "-sn", "-dn",
            "-ac", "1", "-ar", Audio.AudioMixer.SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-f", "f32le", "pipe:1",
        };
        // Seconds times samples per second times 4 bytes, for one channel. The upper bound keeps
        // both the cast and the later int arithmetic on the length in range.
        int maxBytes = (int)Math.Min(int.MaxValue / 2, _options.MaxAudioSeconds * Audio.AudioMixer.SampleRate * sizeof(float));
        using ToolProcess decoder = ToolProcess.Start(_options.FfmpegPath, arguments);
        using CancellationTokenRegistration kill = cancellation.Register(decoder.Kill);
        var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        bool cut = false;
        while (true)
        {
            int n = decoder.Output.Read(chunk, 0, chunk.Length);
            if (n <= 0)
            {
                break;
            }

            // Room stays above zero, because a chunk that exactly fills it also ends the loop:
            // with 10 bytes left, a read of 10 is stored and the track is cut.
            int room = maxBytes - (int)bytes.Length;
            if (n >= room)
            {
                bytes.Write(chunk, 0, room);
                cut = true;
                decoder.Kill();
                break;
            }

            bytes.Write(chunk, 0, n);
        }

        // Cancelling kills the program, which looks like a normal end of output to the loop.
        // Without this check a shortened track would be returned as if complete.
        cancellation.ThrowIfCancellationRequested();
        // After a cut the program was killed on purpose, so its exit code says nothing about the
        // file. Otherwise a failing code matters only when no sound arrived; a track damaged part
        // way keeps what was decoded.
        int exit = cut ? 0 : decoder.WaitForExit(ExitWait);
        if (exit != 0 && bytes.Length == 0)
        {
            string why = decoder.ErrorTail;
            throw new VideoDecodeException($"the sound track could not be decoded (exit code {exit}{(why.Length > 0 ? ": " + why : string.Empty)})");
        }

        // Drops a trailing partial sample, so 10 bytes become 8, or two samples. GetBuffer can be
        // longer than the data, hence the explicit slice.
        int whole = (int)(bytes.Length / sizeof(float)) * sizeof(float);
        float[] samples = MemoryMarshal.Cast<byte, float>(bytes.GetBuffer().AsSpan(0, whole)).ToArray();
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN and infinities become silence, so they cannot spread through later arithmetic on
            // the samples.
            if (!float.IsFinite(samples[i]))
            {
                samples[i] = 0f;
            }
        }

        return samples;
    }
}
