using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Raylib_cs;

namespace Frostpeak.Platform.Raylib.Audio;

/// <summary>
/// Plays the engine's mix on the sound device through a raylib audio stream. The mixer pushes each
/// frame's samples into a ring; whenever the device has used up one of its buffers the next block is
/// copied in. With no device the game runs silently on the mixer's null sink.
/// </summary>
public sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    /// <summary>Frames per device buffer (raylib keeps two): about 46 ms of latency each.</summary>
    public const int BufferFrames = 2048;

    private const int RingSamples = BufferFrames * 8;

    private readonly AudioMixer _mixer;
    private readonly float[] _ring = new float[RingSamples];
    private readonly float[] _block = new float[BufferFrames];
    private AudioStream _stream;
    private int _read;
    private int _count;
    private bool _disposed;

    private RaylibAudioSink(AudioStream stream, AudioMixer mixer)
    {
        _stream = stream;
        _mixer = mixer;
    }

    public string Name => "raylib";

    /// <summary>Samples lost because the device fell behind, and device buffers that found too little mixed.</summary>
    public long DroppedSamples { get; private set; }

    public long Underruns { get; private set; }

    /// <summary>
    /// Opens the sound device: none when it is ready, else the line that says why there is no
    /// sound. It needs no window, so it can run on another thread while the window opens.
    /// </summary>
    public static DeviceProblem? OpenDevice()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            return Raylib_cs.Raylib.IsAudioDeviceReady() ? null : new DeviceProblem(LogLevel.Info, "sound is off: no audio device");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DeviceProblem(LogLevel.Warning, $"sound is off: raylib audio is not available ({e.Message})");
        }
    }

    /// <summary>Puts the engine's mix on the device <see cref="OpenDevice"/> opened; none (and one line) when there is no sound.</summary>
    public static RaylibAudioSink? TryStart(Engine engine, Log log, DeviceProblem? device)
    {
        if (device != null)
        {
            log.Write(device.Level, device.Line);
            return null;
        }

        try
        {
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            AudioStream stream = Raylib_cs.Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                log.Warning("sound is off: the audio device refused a 44100 Hz float stream");
                Raylib_cs.Raylib.CloseAudioDevice();
                return null;
            }

            Raylib_cs.Raylib.PlayAudioStream(stream);
            AudioMixer mixer = AudioMixer.Of(engine);
            var sink = new RaylibAudioSink(stream, mixer);
            mixer.SetSink(sink);
            log.Info($"sound is on: {AudioMixer.SampleRate} Hz mono, {BufferFrames}-frame buffers");
            return sink;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"sound is off: raylib audio is not available ({e.Message})");
            return null;
        }
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_disposed)
        {
            return;
        }

        foreach (float s in samples)
        {
            if (_count == RingSamples)
            {
                // the device is behind: forget the oldest sample rather than grow the delay
                _read = (_read + 1) % RingSamples;
                _count--;
                DroppedSamples++;
            }

            _ring[(_read + _count) % RingSamples] = s;
            _count++;
        }

        Feed();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (ReferenceEquals(_mixer.Sink, this))
        {
            _mixer.SetSink(null);
        }

        Raylib_cs.Raylib.StopAudioStream(_stream);
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        Raylib_cs.Raylib.CloseAudioDevice();
        _stream = default;
    }

    private void Feed()
    {
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(_stream))
        {
            if (_count < BufferFrames)
            {
                // wait for a whole block: a part-filled one would put a gap in the middle of the sound
                Underruns++;
                return;
            }

            for (int i = 0; i < BufferFrames; i++)
            {
                _block[i] = _ring[_read];
                _read = (_read + 1) % RingSamples;
            }

            _count -= BufferFrames;
            fixed (float* data = _block)
            {
                Raylib_cs.Raylib.UpdateAudioStream(_stream, data, BufferFrames);
            }
        }
    }

    /// <summary>Why a sound device did not open, as the line the log gets.</summary>
    public sealed record DeviceProblem(LogLevel Level, string Line);
}
