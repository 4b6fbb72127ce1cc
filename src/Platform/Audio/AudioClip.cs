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

    /// <summary>Set once the samples were checked before their first play.</summary>
    internal bool Checked { get; private set; }

    /// <summary>
    /// Before the first play: a broken sample (NaN or infinite) would poison the whole mix and the
    /// echoes after it, so such samples become silence, with one log line.
    /// </summary>
    internal void CheckOnce(Logging.Log log)
    {
        if (Checked)
        {
            return;
        }

        Checked = true;
        int broken = 0;
        for (int i = 0; i < Samples.Length; i++)
        {
            if (!float.IsFinite(Samples[i]))
            {
                Samples[i] = 0f;
                broken++;
            }
        }

        if (broken > 0)
        {
            log.Warning($"clip {Name}: {broken} samples were not numbers; they play as silence");
        }

        if (SampleRate <= 0)
        {
            log.Warning($"clip {Name}: sample rate {SampleRate} is not positive; it plays as nothing");
        }
    }

    public override string ToString() => $"{Name} (AudioClip {LengthSeconds:0.###} s)";
}
