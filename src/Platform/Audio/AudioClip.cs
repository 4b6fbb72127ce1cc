namespace Frostpeak.Platform.Audio;

/// <summary>A named sound: mono float samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public double LengthSeconds => SampleRate <= 0 ? 0 : Samples.Length / (double)SampleRate;

    public override string ToString() => $"{Name} (AudioClip {LengthSeconds:0.###} s)";
}
