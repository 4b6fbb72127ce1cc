using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>An echo: the signal fed back through a delay line, each repeat quieter and darker.</summary>
public static class FeedbackDelay
{
    /// <summary>Adds echoes into <paramref name="signal"/> in place; leave room at its end for the tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(float[] signal, int sampleRate, double delaySeconds, double feedback, double wet, double dampingHz = 4000)
    {
        int delay = Math.Max(1, (int)Math.Round(delaySeconds * sampleRate));
        var line = new double[delay];
        var damp = new OnePole(dampingHz, sampleRate);
        int ptr = 0;
        for (int i = 0; i < signal.Length; i++)
        {
            double echoed = line[ptr];
            line[ptr] = signal[i] + damp.LowPass(echoed) * feedback;
            signal[i] = (float)(signal[i] + echoed * wet);
            ptr++;
            if (ptr == delay)
            {
                ptr = 0;
            }
        }
    }
}
