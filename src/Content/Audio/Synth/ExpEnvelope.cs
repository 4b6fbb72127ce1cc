using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// A short linear attack followed by an exponential decay, the natural shape of anything struck.
/// The decay is given as the time to fall 60 dB.
/// </summary>
public static class ExpEnvelope
{
    private const double Ln1000 = 6.907755278982137;

    /// <summary>Multiplies <paramref name="signal"/> in place, starting <paramref name="startSeconds"/> in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(float[] signal, int sampleRate, double attackSeconds, double decaySeconds, double startSeconds = 0)
    {
        double k = Math.Exp(-Ln1000 / (Math.Max(decaySeconds, 1e-4) * sampleRate));
        int start = (int)(startSeconds * sampleRate);
        int attack = (int)(attackSeconds * sampleRate);
        double level = 1;
        for (int i = 0; i < signal.Length; i++)
        {
            int n = i - start;
            if (n < 0)
            {
                signal[i] = 0;
            }
            else if (n < attack)
            {
                signal[i] *= (float)(n / (double)attack);
            }
            else
            {
                signal[i] *= (float)level;
                level *= k;
            }
        }
    }
}
