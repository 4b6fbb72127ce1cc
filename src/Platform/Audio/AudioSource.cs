using System.Runtime.CompilerServices;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Audio;

/// <summary>
/// Plays a clip on its object: volume, pitch (playback rate), loop, play/stop/pause, extra
/// one-shot clips. Playback runs on real time through the engine's <see cref="AudioMixer"/>, with or
/// without a sound device, so a clip finishes after its length (divided by the pitch) of real time.
/// A finished source is free for the next Play. An <see cref="AudioEcho"/> on the same object echoes it.
/// Disabling the source (or its object) stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots a source can hold at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    /// <summary>Volume changes and stops glide over this many samples (about 1.5 ms) so they don't click.</summary>
    internal const int RampSamples = 64;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playing;
    private bool _paused;
    private double _position;
    private OneShot[] _oneShots = new OneShot[MaxOneShots];
    private int _nextOneShot;
    private Release _release;
    private float[] _echoLine = Array.Empty<float>();
    private int _echoIndex;
    private bool _echoLive;
    private bool _echoStale;
    private int _echoTail;
    private float _appliedGain;
    private bool _gainPrimed;
    private bool _warnedNoClip;
    private bool _warnedInactive;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            if (_playing || _paused)
            {
                Stop();
            }

            _clip = value;
            _position = 0;
        }
    }

    /// <summary>0 .. 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback rate: 2 plays twice as fast and an octave up (0.05 .. 4).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : _pitch;
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays the clip whenever the source becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True from the moment Play returns (with a clip set) until the clip ends, a Stop or a Pause; also while one-shots play.</summary>
    public bool IsPlaying => !_paused && (_playing || ActiveOneShots > 0);

    public bool IsPaused => _paused;

    /// <summary>Position in the clip, seconds.</summary>
    public float Time
    {
        get => _clip == null || _clip.SampleRate <= 0 ? 0f : (float)(_position / _clip.SampleRate);
        set
        {
            if (_clip == null || !float.IsFinite(value))
            {
                return;
            }

            _position = Math.Clamp(value * (double)_clip.SampleRate, 0, _clip.Samples.Length);
        }
    }

    internal bool InMixer { get; set; }

    /// <summary>Where the clip, the one-shots (summed) and a fading stop stand, in clip samples; for tests.</summary>
    internal (double Clip, double OneShots, double Release) Positions
    {
        get
        {
            double shots = 0;
            foreach (OneShot s in _oneShots)
            {
                shots += s.Clip != null ? s.Position : 0;
            }

            return (_position, shots, _release.Clip != null ? _release.Position : -1);
        }
    }

    private int ActiveOneShots
    {
        get
        {
            int n = 0;
            foreach (OneShot s in _oneShots)
            {
                if (s.Clip != null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        if (!CanPlay(_clip))
        {
            return;
        }

        StartRelease();
        _position = 0;
        _playing = true;
        _paused = false;
        Register();
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip))
        {
            return;
        }

        int slot = -1;
        for (int i = 0; i < _oneShots.Length; i++)
        {
            if (_oneShots[i].Clip == null)
            {
                slot = i;
                break;
            }
        }

        if (slot < 0)
        {
            slot = _nextOneShot;
            _nextOneShot = (_nextOneShot + 1) % _oneShots.Length;
        }

        _oneShots[slot] = new OneShot(clip, 0, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f);
        _paused = false;
        Register();
    }

    /// <summary>Stops the clip and the one-shots; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        StartRelease();
        _playing = false;
        _paused = false;
        _position = 0;
        Array.Clear(_oneShots);
        _echoTail = 0;
    }

    public void Pause()
    {
        if (_playing || ActiveOneShots > 0)
        {
            _paused = true;
        }
    }

    public void UnPause()
    {
        if (_paused)
        {
            _paused = false;
            Register();
        }
    }

    public override string ToString() => base.ToString() + (_clip == null ? string.Empty : $" [{_clip.Name}]");

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
    }

    protected override void OnCloned()
    {
        _oneShots = new OneShot[MaxOneShots];
        _echoLine = Array.Empty<float>();
        _release = default;
        _playing = false;
        _paused = false;
        _position = 0;
        _echoTail = 0;
        _echoLive = false;
        _gainPrimed = false;
        InMixer = false;
    }

    /// <summary>
    /// Adds <paramref name="output"/>.Length samples of this source to the output, advancing it.
    /// <paramref name="scratch"/> is working space at least as long. False once it has nothing left to play.
    /// </summary>
    internal bool MixInto(Span<float> output, Span<float> scratch)
    {
        int n = output.Length;
        Span<float> dry = scratch[..n];
        dry.Clear();
        if (!Exists)
        {
            _playing = false;
            return false;
        }

        bool sounding = false;
        if (!_paused)
        {
            if (_playing && _clip != null)
            {
                _playing = RenderVoice(_clip, ref _position, Loop, dry, 1f);
                sounding = true;
            }

            for (int i = 0; i < _oneShots.Length; i++)
            {
                ref OneShot shot = ref _oneShots[i];
                if (shot.Clip != null)
                {
                    sounding = true;
                    if (!RenderVoice(shot.Clip, ref shot.Position, false, dry, shot.Volume))
                    {
                        shot = default;
                    }
                }
            }
        }

        bool releasing = RenderRelease(dry);
        bool echoing = ApplyEcho(dry, sounding || releasing, n, silent: false);
        PrimeGain();
        _appliedGain = AudioMixer.AddWithRamp(output, dry, _appliedGain, GainTarget);
        return StillGoing(echoing);
    }

    /// <summary>
    /// Moves this source on by <paramref name="samples"/> as <see cref="MixInto"/> would (the same
    /// positions, ends, fades and echo tails) without working out a sample: for a mix nobody hears.
    /// </summary>
    internal bool Advance(int samples)
    {
        if (!Exists)
        {
            _playing = false;
            return false;
        }

        bool sounding = false;
        if (!_paused)
        {
            if (_playing && _clip != null)
            {
                _playing = AdvanceVoice(_clip, ref _position, Loop, samples);
                sounding = true;
            }

            for (int i = 0; i < _oneShots.Length; i++)
            {
                ref OneShot shot = ref _oneShots[i];
                if (shot.Clip != null)
                {
                    sounding = true;
                    if (!AdvanceVoice(shot.Clip, ref shot.Position, false, samples))
                    {
                        shot = default;
                    }
                }
            }
        }

        bool releasing = AdvanceRelease(samples);
        bool echoing = ApplyEcho(Span<float>.Empty, sounding || releasing, samples, silent: true);
        PrimeGain();
        _appliedGain = AudioMixer.Ramp(_appliedGain, GainTarget, samples);
        return StillGoing(echoing);
    }

    private float GainTarget => Mute ? 0f : _volume;

    private void PrimeGain()
    {
        if (!_gainPrimed)
        {
            _appliedGain = GainTarget;
            _gainPrimed = true;
        }
    }

    private bool StillGoing(bool echoing)
    {
        bool more = (!_paused && (_playing || ActiveOneShots > 0)) || _release.Clip != null || echoing;
        if (!more)
        {
            _gainPrimed = false;
        }

        return more;
    }

    private bool CanPlay(AudioClip? clip)
    {
        if (clip == null)
        {
            if (!_warnedNoClip && GameObjectOrNull != null)
            {
                _warnedNoClip = true;
                Engine.Log.Warning($"{this}: Play without a clip");
            }

            return false;
        }

        if (GameObjectOrNull == null || !IsActiveAndEnabled)
        {
            if (GameObjectOrNull != null && !_warnedInactive)
            {
                _warnedInactive = true;
                Engine.Log.Warning($"{this}: cannot play a disabled or inactive audio source");
            }

            return false;
        }

        clip.CheckOnce(Engine.Log);
        return true;
    }

    private void Register()
    {
        if (!InMixer)
        {
            AudioMixer.Of(Engine).Add(this);
        }
    }

    /// <summary>An interrupted clip fades out over a few samples instead of stopping dead.</summary>
    private void StartRelease()
    {
        if (_playing && !_paused && _clip != null && _gainPrimed && InMixer)
        {
            _release = new Release(_clip, _position, Loop, RampSamples);
        }
    }

    private bool RenderRelease(Span<float> dry)
    {
        if (_release.Clip == null)
        {
            return false;
        }

        int n = Math.Min(dry.Length, _release.Remaining);
        Span<float> part = dry[..n];
        double step = Step(_release.Clip);
        float[] samples = _release.Clip.Samples;
        for (int i = 0; i < n && _release.Position < samples.Length; i++)
        {
            float fade = (_release.Remaining - i) / (float)RampSamples;
            part[i] += Sample(samples, _release.Position, _release.Loop) * fade;
            _release.Position += step;
            if (_release.Position >= samples.Length && _release.Loop)
            {
                _release.Position %= samples.Length;
            }
        }

        _release.Remaining -= n;
        if (_release.Remaining <= 0 || _release.Position >= samples.Length)
        {
            _release = default;
        }

        return true;
    }

    private bool AdvanceRelease(int samples)
    {
        if (_release.Clip == null)
        {
            return false;
        }

        int n = Math.Min(samples, _release.Remaining);
        double step = Step(_release.Clip);
        int length = _release.Clip.Samples.Length;
        for (int i = 0; i < n && _release.Position < length; i++)
        {
            _release.Position += step;
            if (_release.Position >= length && _release.Loop)
            {
                _release.Position %= length;
            }
        }

        _release.Remaining -= n;
        if (_release.Remaining <= 0 || _release.Position >= length)
        {
            _release = default;
        }

        return true;
    }

    private bool ApplyEcho(Span<float> dry, bool sounding, int n, bool silent)
    {
        AudioEcho? echo = GameObject.GetComponent<AudioEcho>();
        if (echo == null || !echo.IsActiveAndEnabled)
        {
            _echoLive = false;
            _echoTail = 0;
            return false;
        }

        int delay = echo.DelaySamples;
        if (_echoLine.Length != delay)
        {
            _echoLine = new float[delay];
            _echoIndex = 0;
            _echoLive = true;
        }
        else if (!_echoLive)
        {
            // switched back on: start without echoes of what played before
            Array.Clear(_echoLine);
            _echoIndex = 0;
            _echoLive = true;
        }

        if (sounding)
        {
            _echoTail = echo.TailSamples;
        }
        else if (_echoTail <= 0)
        {
            return false;
        }

        if (silent)
        {
            // nothing heard goes into the line: the next heard mix starts it clean
            _echoStale = true;
        }
        else
        {
            if (_echoStale)
            {
                _echoStale = false;
                Array.Clear(_echoLine);
                _echoIndex = 0;
            }

            float decay = echo.DecayRatio;
            float wet = echo.WetMix;
            float dryGain = echo.DryMix;
            float[] line = _echoLine;
            int index = _echoIndex;
            for (int i = 0; i < dry.Length; i++)
            {
                float x = dry[i];
                float e = decay * line[index];
                line[index] = x + e;
                dry[i] = dryGain * x + wet * e;
                if (++index == line.Length)
                {
                    index = 0;
                }
            }

            _echoIndex = index;
        }
        if (!sounding)
        {
            _echoTail -= n;
            if (_echoTail <= 0)
            {
                Array.Clear(_echoLine);
                return false;
            }
        }

        return true;
    }

    /// <summary>Adds the clip from the position on, resampled to the mixer's rate by pitch; false when it ran out.</summary>
    private bool RenderVoice(AudioClip clip, ref double position, bool loop, Span<float> dry, float gain)
    {
        float[] samples = clip.Samples;
        int length = samples.Length;
        if (length == 0 || clip.SampleRate <= 0)
        {
            return false;
        }

        double step = Step(clip);
        for (int i = 0; i < dry.Length; i++)
        {
            dry[i] += Sample(samples, position, loop) * gain;
            if (!StepOn(ref position, step, length, loop))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One output sample's step through a clip of <paramref name="length"/> samples; false when a one-shot ran out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool StepOn(ref double position, double step, int length, bool loop)
    {
        position += step;
        if (position >= length)
        {
            if (!loop)
            {
                position = length;
                return false;
            }

            position %= length;
        }

        return true;
    }

    /// <summary>
    /// The position <see cref="RenderVoice"/> would reach over <paramref name="samples"/>, without the
    /// samples; false when it ran out. When the step and position are whole multiples of 2^-20 (a
    /// clip at half or the full mixer rate, pitch 1) every partial sum is exact, so the end and the
    /// position come in one go; otherwise the steps are added one by one as the mix adds them.
    /// </summary>
    private bool AdvanceVoice(AudioClip clip, ref double position, bool loop, int samples)
    {
        int length = clip.Samples.Length;
        if (length == 0 || clip.SampleRate <= 0)
        {
            return false;
        }

        if (samples <= 0)
        {
            return true;
        }

        double step = Step(clip);
        if (step > 0 && OnExactGrid(step) && OnExactGrid(position) && samples * step < 2147483648.0)
        {
            double reach = position + samples * step;
            if (reach < length)
            {
                position = reach;
                return true;
            }

            if (!loop)
            {
                position = length;
                return false;
            }

            position = reach % length;
            return true;
        }

        for (int i = 0; i < samples; i++)
        {
            if (!StepOn(ref position, step, length, loop))
            {
                return false;
            }
        }

        return true;
    }

    // a multiple of 2^-20 below 2^31: sums of two such values (and whole multiples below 2^31) stay exact in a double
    private static bool OnExactGrid(double value)
    {
        double scaled = value * 1048576.0;
        return value >= 0 && value < 2147483648.0 && scaled == Math.Floor(scaled);
    }

    private double Step(AudioClip clip) => _pitch * clip.SampleRate / (double)AudioMixer.SampleRate;

    /// <summary>Linear interpolation between neighbouring samples; past the end is silence (or the start when looping).</summary>
    private static float Sample(float[] samples, double position, bool loop)
    {
        int i = (int)position;
        if (i >= samples.Length)
        {
            return 0f;
        }

        float frac = (float)(position - i);
        float a = samples[i];
        float b = i + 1 < samples.Length ? samples[i + 1] : (loop ? samples[0] : 0f);
        return a + (b - a) * frac;
    }

    private struct OneShot
    {
        public AudioClip? Clip;
        public double Position;
        public float Volume;

        public OneShot(AudioClip? clip, double position, float volume)
        {
            Clip = clip;
            Position = position;
            Volume = volume;
        }
    }

    private struct Release
    {
        public AudioClip? Clip;
        public double Position;
        public bool Loop;
        public int Remaining;

        public Release(AudioClip clip, double position, bool loop, int remaining)
        {
            Clip = clip;
            Position = position;
            Loop = loop;
            Remaining = remaining;
        }
    }
}
