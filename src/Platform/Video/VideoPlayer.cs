using System.Diagnostics;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Video;

/// <summary>
/// Plays a local video file into a texture, and its sound into an audio source when one is given.
/// <see cref="Prepare"/> opens the file in the background; once <see cref="IsPrepared"/>, the texture
/// holds the first picture and <see cref="Play"/> starts. The sound is the clock: each frame the
/// picture whose time the sound has reached is shown (without sound, or after it ended, real time
/// moves the clock). <see cref="CurrentFrame"/> counts the frames of the current pass shown so far,
/// the one on screen included, so a clip that does not loop ends with it equal to <see cref="FrameCount"/>.
/// A file that cannot be opened within <see cref="PrepareTimeoutSeconds"/>, a missing decoder or a
/// decoder that fails or stalls puts the player in <see cref="VideoPlayerState.Failed"/> with one log line.
/// </summary>
public sealed class VideoPlayer : Component
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private IVideoDecoder? _decoder;
    private VideoMedia? _media;
    private Task<VideoMedia>? _opening;
    private CancellationTokenSource? _openCancel;
    private double _prepareDeadline;
    private bool _playWhenPrepared;
    private AudioSource? _audioOutput;
    private bool _audioEnabled = true;
    private AudioClip? _audioClip;
    private bool _loop;
    private double _time;
    private double _heard;
    private int _pass;
    private bool _passEnded;
    private double _lastProgress;
    private bool _warnedInactive;
    private VideoInfo? _info;

    /// <summary>The local file to play.</summary>
    public string? Url { get; set; }

    public bool IsLooping
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_media != null)
            {
                _media.Frames.Loop = value;
            }

            if (_audioOutput != null && ReferenceEquals(_audioOutput.Clip, _audioClip))
            {
                _audioOutput.Loop = value;
            }
        }
    }

    /// <summary>Real seconds a <see cref="Prepare"/> may take before it counts as failed.</summary>
    public double PrepareTimeoutSeconds { get; set; } = 5;

    /// <summary>Real seconds a playing clip's decoder may deliver nothing before the clip counts as failed.</summary>
    public double StallTimeoutSeconds { get; set; } = 5;

    /// <summary>The decoder this player uses; the engine's when none is set.</summary>
    public IVideoDecoder Decoder
    {
        get => _decoder ?? VideoDecoding.Of(Engine).Decoder;
        set => _decoder = value;
    }

    public VideoPlayerState State { get; private set; } = VideoPlayerState.Idle;

    /// <summary>Why the player failed; none otherwise.</summary>
    public string? Error { get; private set; }

    public bool IsPrepared => State is VideoPlayerState.Prepared or VideoPlayerState.Playing or VideoPlayerState.Paused or VideoPlayerState.Finished;

    public bool IsPlaying => State == VideoPlayerState.Playing;

    /// <summary>The picture, at the decoded size; none until prepared. Its pixels change as the clip plays.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The clip's own picture size as shown (0 until prepared).</summary>
    public int Width => _info?.Width ?? 0;

    public int Height => _info?.Height ?? 0;

    public double FrameRate => _info?.FrameRate ?? 0;

    /// <summary>Frames in one pass: the file's count until a pass was decoded to its end, then the count decoded. 0 when unknown.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames of the current pass shown so far, the one on screen included.</summary>
    public long CurrentFrame { get; private set; }

    /// <summary>Seconds into the current pass.</summary>
    public double Time => _time;

    /// <summary>The sound track as a clip, once prepared; none without one.</summary>
    public AudioClip? AudioClip => _audioClip;

    public AudioSource? AudioOutput => _audioOutput;

    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>The last frame of a pass was shown (the end of a clip that does not loop, or each time round).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Sends the sound track to that source (track 0 is the only one played).</summary>
    public void SetTargetAudioSource(int track, AudioSource? source)
    {
        if (track == 0)
        {
            _audioOutput = source;
        }
    }

    public void EnableAudioTrack(int track, bool enabled)
    {
        if (track == 0)
        {
            _audioEnabled = enabled;
        }
    }

    /// <summary>Opens <see cref="Url"/> in the background; a clip being played or opened is dropped first.</summary>
    public void Prepare()
    {
        Release();
        _playWhenPrepared = false;
        Error = null;
        if (string.IsNullOrWhiteSpace(Url))
        {
            Fail("no file to play");
            return;
        }

        string path = Url;
        IVideoDecoder decoder = Decoder;
        var cancel = new CancellationTokenSource();
        _openCancel = cancel;
        _prepareDeadline = _wall.Elapsed.TotalSeconds + Math.Max(0, PrepareTimeoutSeconds);
        State = VideoPlayerState.Preparing;
        _opening = Task.Run(() => decoder.Open(path, cancel.Token));
    }

    /// <summary>Plays; prepares first when needed (and plays as soon as prepared).</summary>
    public void Play()
    {
        switch (State)
        {
            case VideoPlayerState.Idle:
            case VideoPlayerState.Finished:
            case VideoPlayerState.Failed:
                Prepare();
                _playWhenPrepared = State == VideoPlayerState.Preparing;
                break;
            case VideoPlayerState.Preparing:
                _playWhenPrepared = true;
                break;
            case VideoPlayerState.Prepared:
                StartPlaying();
                break;
            case VideoPlayerState.Paused:
                State = VideoPlayerState.Playing;
                _lastProgress = _wall.Elapsed.TotalSeconds;
                if (OwnsAudio)
                {
                    _audioOutput!.UnPause();
                }

                break;
        }
    }

    public void Pause()
    {
        if (State != VideoPlayerState.Playing)
        {
            return;
        }

        State = VideoPlayerState.Paused;
        if (OwnsAudio)
        {
            _audioOutput!.Pause();
        }
    }

    /// <summary>Stops and lets go of the file and the decoder; the texture keeps its last picture and the frame count its last value.</summary>
    public void Stop()
    {
        Release();
        _playWhenPrepared = false;
        Error = null;
        State = VideoPlayerState.Idle;
    }

    public override string ToString() => base.ToString() + (string.IsNullOrEmpty(Url) ? string.Empty : $" [{Path.GetFileName(Url)}]");

    protected internal override void Update()
    {
        if (State == VideoPlayerState.Preparing)
        {
            PollOpening();
        }
        else if (State == VideoPlayerState.Playing)
        {
            Present(Engine.Time.UnscaledDeltaTime);
        }
    }

    protected internal override void OnDisable()
    {
        if (State is VideoPlayerState.Preparing or VideoPlayerState.Playing or VideoPlayerState.Paused or VideoPlayerState.Prepared)
        {
            Stop();
        }
    }

    protected internal override void OnDestroy() => Release();

    protected override void OnCloned()
    {
        _media = null;
        _opening = null;
        _openCancel = null;
        _audioClip = null;
        Texture = null;
        _info = null;
        State = VideoPlayerState.Idle;
        CurrentFrame = 0;
        FrameCount = 0;
    }

    private bool OwnsAudio => _audioOutput != null && _audioClip != null && _audioOutput.Exists && ReferenceEquals(_audioOutput.Clip, _audioClip);

    private void PollOpening()
    {
        Task<VideoMedia> opening = _opening!;
        if (!opening.IsCompleted)
        {
            if (_wall.Elapsed.TotalSeconds >= _prepareDeadline)
            {
                Fail($"not prepared within {PrepareTimeoutSeconds:0.##} s");
            }

            return;
        }

        _opening = null;
        _openCancel?.Dispose();
        _openCancel = null;
        if (!opening.IsCompletedSuccessfully)
        {
            Exception? e = opening.Exception?.GetBaseException();
            Fail(e is VideoDecodeException or OperationCanceledException ? e.Message : $"the decoder failed ({e?.GetType().Name}: {e?.Message})");
            return;
        }

        Prepared(opening.Result);
    }

    private void Prepared(VideoMedia media)
    {
        _media = media;
        _info = media.Info;
        media.Frames.Loop = _loop;
        FrameCount = media.Info.FrameCount;
        CurrentFrame = 0;
        _time = 0;
        _pass = 0;
        _passEnded = false;
        int w = media.Frames.Width;
        int h = media.Frames.Height;
        if (Texture == null || Texture.Width != w || Texture.Height != h)
        {
            Texture = new Texture2D(w, h) { Name = Path.GetFileNameWithoutExtension(Url) ?? "video" };
        }

        // the first picture shows from the start; playing takes it from the queue as usual
        if (media.Frames.TryPeek(out VideoPacket first) && first.Kind == VideoPacketKind.Frame)
        {
            Show(first.Frame!);
        }

        _audioClip = media.AudioSamples is { Length: > 0 } samples ? new AudioClip(Texture.Name + " sound", samples, AudioMixer.SampleRate) : null;
        State = VideoPlayerState.Prepared;
        Raise(() => PrepareCompleted?.Invoke(this), "prepare completed");
        if (_playWhenPrepared && State == VideoPlayerState.Prepared)
        {
            StartPlaying();
        }
    }

    private void StartPlaying()
    {
        _playWhenPrepared = false;
        _heard = 0;
        State = VideoPlayerState.Playing;
        _lastProgress = _wall.Elapsed.TotalSeconds;
        if (_audioEnabled && _audioOutput != null && _audioClip != null && _audioOutput.Exists)
        {
            if (!_audioOutput.IsActiveAndEnabled && !_warnedInactive)
            {
                _warnedInactive = true;
                Engine.Log.Warning($"{this}: its audio output is inactive; the clip plays without sound");
            }

            _audioOutput.Clip = _audioClip;
            _audioOutput.Loop = _loop;
            _audioOutput.Play();
        }

        Present(0);
    }

    private void Present(double delta)
    {
        IVideoFrameSource frames = _media!.Frames;
        double now = _wall.Elapsed.TotalSeconds;
        bool audioClock = OwnsAudio && _audioOutput!.IsPlaying;
        if (audioClock)
        {
            // the clock moves as far as the sound did; a looping sound that went round counts its whole length
            double heard = _audioOutput!.Time;
            double moved = heard - _heard;
            if (moved < -0.25 && _audioClip != null)
            {
                moved += _audioClip.LengthSeconds;
            }

            _heard = heard;
            _time += Math.Max(0, moved);
        }
        else
        {
            _time += delta;
        }

        int target = (int)Math.Floor(_time * FrameRate + 1e-6);
        VideoFrame? latest = null;
        while (frames.TryPeek(out VideoPacket packet) && packet.Pass <= _pass)
        {
            if (packet.Pass == _pass && packet.Kind == VideoPacketKind.Frame && packet.Frame!.Index > target)
            {
                break;
            }

            frames.TryTake(out _);
            _lastProgress = now;
            if (packet.Pass < _pass)
            {
                // left over from a pass the sound already wrapped past
                if (packet.Frame != null)
                {
                    frames.Recycle(packet.Frame);
                }

                continue;
            }

            switch (packet.Kind)
            {
                case VideoPacketKind.Frame:
                    if (latest != null)
                    {
                        frames.Recycle(latest);
                    }

                    latest = packet.Frame;
                    break;
                case VideoPacketKind.EndOfPass:
                    _passEnded = true;
                    FrameCount = packet.FrameCount;
                    break;
                default:
                    if (latest != null)
                    {
                        frames.Recycle(latest);
                    }

                    Fail(packet.Error ?? "the decoder failed");
                    return;
            }
        }

        if (latest != null)
        {
            Show(latest);
            CurrentFrame = latest.Index + 1;
            frames.Recycle(latest);
        }

        if (_passEnded && CurrentFrame >= FrameCount)
        {
            if (!_loop)
            {
                Finish();
            }
            else if (FrameRate > 0 && _time >= FrameCount / FrameRate)
            {
                // round again on the picture's own length; a decoder running late carries its lag over, at most one pass
                double length = FrameCount / FrameRate;
                _time = Math.Clamp(_time - length, 0, length * 0.999);
                NextPass();
            }

            return;
        }

        if (_passEnded)
        {
            return;
        }

        if (frames.TryPeek(out _))
        {
            // the next picture is there, just not due yet
            _lastProgress = now;
        }
        else if (now - _lastProgress > StallTimeoutSeconds)
        {
            Fail($"the decoder delivered nothing for {StallTimeoutSeconds:0.##} s");
        }
    }

    private void NextPass()
    {
        _pass++;
        _passEnded = false;
        CurrentFrame = 0;
        Raise(() => LoopPointReached?.Invoke(this), "loop point");
    }

    private void Finish()
    {
        State = VideoPlayerState.Finished;
        StopAudio();
        _media?.Dispose();
        _media = null;
        Raise(() => LoopPointReached?.Invoke(this), "loop point");
    }

    private void Show(VideoFrame frame)
    {
        Texture2D? texture = Texture;
        if (texture == null || frame.Pixels.Length != texture.PixelBuffer.Length)
        {
            return;
        }

        frame.Pixels.AsSpan().CopyTo(texture.PixelBuffer);
        texture.Apply();
    }

    private void Fail(string reason)
    {
        Release();
        Error = reason;
        State = VideoPlayerState.Failed;
        Engine.Log.Warning($"video {Url}: {reason}; it will not play");
        Raise(() => ErrorReceived?.Invoke(this, reason), "error");
    }

    private void StopAudio()
    {
        if (OwnsAudio)
        {
            _audioOutput!.Stop();
        }
    }

    /// <summary>Drops the clip being opened or played (an open still running is cancelled and its result freed).</summary>
    private void Release()
    {
        StopAudio();
        if (_opening != null)
        {
            _openCancel?.Cancel();
            CancellationTokenSource? cancel = _openCancel;
            _opening.ContinueWith(
                t =>
                {
                    if (t.IsCompletedSuccessfully)
                    {
                        t.Result.Dispose();
                    }

                    cancel?.Dispose();
                },
                TaskScheduler.Default);
            _opening = null;
            _openCancel = null;
        }

        _media?.Dispose();
        _media = null;
    }

    private void Raise(Action raise, string what)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"{this}: exception in a handler of {what}", e);
        }
    }
}
