namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// What one clip's synthesis shares: the sample rate and a seeded random stream. Every layer
/// forks its own noise from it, so adding a layer at the end never changes the ones before.
/// </summary>
public sealed class SynthContext
{
    public SynthContext(int sampleRate, ulong seed)
    {
        SampleRate = sampleRate;
        Random = new NoiseSource(seed);
    }

    public int SampleRate { get; }

    /// <summary>Draws for variation inside a recipe (times, pitches, counts).</summary>
    public NoiseSource Random { get; }

    public int Samples(double seconds) => Signal.Samples(seconds, SampleRate);

    public NoiseSource NewNoise() => Random.Fork();

    /// <summary>An independent context for a part rendered on another thread; fork before starting the threads.</summary>
    public SynthContext Fork() => new(SampleRate, (ulong)(Random.NextDouble() * ulong.MaxValue));

    public float[] Noise(NoiseColor color, double seconds) => NewNoise().Render(color, Samples(seconds));

    public float[] Tone(Waveform waveform, Contour frequency, double seconds, double startPhase = 0) =>
        Oscillator.Render(waveform, frequency, seconds, SampleRate, startPhase);

    public float[] Voice(FormantVoice voice) => voice.Render(SampleRate, NewNoise());

    public float[] Modes(double seconds, params Mode[] modes) => ModalBody.Render(modes, seconds, SampleRate);

    public float[] Pluck(double frequencyHz, double seconds, double brightness = 0.5, double decaySeconds = 1.5) =>
        PluckedString.Render(frequencyHz, seconds, SampleRate, NewNoise(), brightness, decaySeconds);
}
