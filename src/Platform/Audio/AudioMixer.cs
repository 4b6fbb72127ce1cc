using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Audio;

/// <summary>
/// The game's software mixer: every playing <see cref="AudioSource"/> is summed into one mono
/// stream at <see cref="SampleRate"/> Hz, scaled by <see cref="MasterVolume"/>, clipped to [-1, 1]
/// and pushed to the sink. At the end of every frame it mixes that frame's real time worth of
/// samples, so sources advance (and finish) on real time with or without a sound device; with none
/// (the <see cref="NullAudioSink"/>) the sources only move on, as the mix would move them, and no
/// sample is worked out. Steady-state mixing allocates nothing.
/// </summary>
public sealed class AudioMixer : EngineSystem
{
    public override int Order => SystemOrder.Audio;

    public const int SampleRate = 44100;

    public const int Channels = 1;

    /// <summary>Samples mixed per pass; a frame's worth is mixed in passes of this size.</summary>
    public const int ChunkSamples = 1024;

    private readonly List<AudioSource> _sources = new();
    private readonly float[] _chunk = new float[ChunkSamples];
    private readonly float[] _sum = new float[ChunkSamples];
    private readonly float[] _voice = new float[ChunkSamples];
    private IAudioSink _sink = new NullAudioSink();
    private float _masterVolume = 1f;
    private float _appliedMaster = 1f;
    private float _duck = 1f;
    private double _owedSamples;
    private bool _wasSounding;

    /// <summary>The engine's mixer (added on first use).</summary>
    public static AudioMixer Of(Engine engine) => engine.GetOrAddSystem(() => new AudioMixer());

    /// <summary>Gain over everything, 0 .. 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _masterVolume;
    }

    /// <summary>
    /// A second gain over everything, 0 .. 1, for whoever takes the screen from the game (a full-window
    /// ad), so the game's own <see cref="MasterVolume"/> setting is never touched.
    /// </summary>
    public float Duck
    {
        get => _duck;
        set => _duck = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _duck;
    }

    public IAudioSink Sink => _sink;

    /// <summary>Sources being mixed (playing, or fading or echoing out).</summary>
    public int ActiveSourceCount => _sources.Count;

    /// <summary>Samples mixed since the mixer was made.</summary>
    public long SamplesMixed { get; private set; }

    /// <summary>The largest absolute sample value mixed before clipping, since the last reset; for level checks (frames with no device mix nothing).</summary>
    public float PeakLevel { get; private set; }

    /// <summary>Puts the mix on a device; none goes back to discarding it.</summary>
    public void SetSink(IAudioSink? sink) => _sink = sink ?? new NullAudioSink();

    public void ResetPeak() => PeakLevel = 0f;

    /// <summary>Mixes the next buffer's worth of samples into <paramref name="buffer"/> (replacing its contents), advancing every source.</summary>
    public void Render(float[] buffer) => Render(buffer.AsSpan());

    public void Render(Span<float> buffer)
    {
        for (int offset = 0; offset < buffer.Length; offset += ChunkSamples)
        {
            Span<float> part = buffer.Slice(offset, Math.Min(ChunkSamples, buffer.Length - offset));
            MixChunk(part);
        }
    }

    internal void Add(AudioSource source)
    {
        source.InMixer = true;
        _sources.Add(source);
    }

    /// <summary>Adds <paramref name="input"/> × gain into <paramref name="output"/>, gliding the gain to the target; returns the gain reached.</summary>
    internal static float AddWithRamp(Span<float> output, ReadOnlySpan<float> input, float gain, float target)
    {
        int i = 0;
        if (gain != target)
        {
            float step = (target - gain) / AudioSource.RampSamples;
            for (; i < output.Length && gain != target; i++)
            {
                gain += step;
                if ((step > 0f && gain > target) || (step < 0f && gain < target))
                {
                    gain = target;
                }

                output[i] += input[i] * gain;
            }
        }

        for (; i < output.Length; i++)
        {
            output[i] += input[i] * gain;
        }

        return gain;
    }

    /// <summary>The gain <see cref="AddWithRamp"/> reaches over <paramref name="samples"/>, with nothing added.</summary>
    internal static float Ramp(float gain, float target, int samples)
    {
        if (gain != target)
        {
            float step = (target - gain) / AudioSource.RampSamples;
            for (int i = 0; i < samples && gain != target; i++)
            {
                gain += step;
                if ((step > 0f && gain > target) || (step < 0f && gain < target))
                {
                    gain = target;
                }
            }
        }

        return gain;
    }

    protected internal override void OnEndOfFrame()
    {
        _owedSamples += Engine.Time.UnscaledDeltaTime * (double)SampleRate;
        int due = (int)_owedSamples;
        _owedSamples -= due;

        // with no device nobody hears the mix: the sources move on as if mixed, in the same chunks
        bool heard = _sink is not NullAudioSink;
        while (due > 0)
        {
            int n = Math.Min(due, ChunkSamples);
            Span<float> part = _chunk.AsSpan(0, n);
            if (heard)
            {
                MixChunk(part);
            }
            else
            {
                AdvanceChunk(n);
                part.Clear();
            }

            _sink.Write(part);
            due -= n;
        }
    }

    private void AdvanceChunk(int samples)
    {
        if (!_wasSounding)
        {
            _appliedMaster = _masterVolume * _duck;
        }

        _wasSounding = _sources.Count > 0;
        if (_wasSounding)
        {
            for (int i = _sources.Count - 1; i >= 0; i--)
            {
                AudioSource source = _sources[i];
                if (!source.Advance(samples))
                {
                    Drop(i);
                }
            }

            _appliedMaster = Ramp(_appliedMaster, _masterVolume * _duck, samples);
        }

        SamplesMixed += samples;
    }

    // the last source takes the place of the one that finished
    private void Drop(int index)
    {
        _sources[index].InMixer = false;
        int last = _sources.Count - 1;
        _sources[index] = _sources[last];
        _sources.RemoveAt(last);
    }

    private void MixChunk(Span<float> output)
    {
        output.Clear();
        if (!_wasSounding)
        {
            // nothing was heard: a new master volume takes hold at once, with no glide to hear
            _appliedMaster = _masterVolume * _duck;
        }

        _wasSounding = _sources.Count > 0;
        if (!_wasSounding)
        {
            SamplesMixed += output.Length;
            return;
        }

        Span<float> sum = _sum.AsSpan(0, output.Length);
        sum.Clear();
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            AudioSource source = _sources[i];
            if (!source.MixInto(sum, _voice))
            {
                Drop(i);
            }
        }

        _appliedMaster = AddWithRamp(output, sum, _appliedMaster, _masterVolume * _duck);
        float peak = PeakLevel;
        for (int i = 0; i < output.Length; i++)
        {
            float v = output[i];
            float a = MathF.Abs(v);
            if (a > peak)
            {
                peak = a;
            }

            if (a > 1f)
            {
                output[i] = v > 0f ? 1f : -1f;
            }
        }

        PeakLevel = peak;
        SamplesMixed += output.Length;
    }
}
