using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// A small Schroeder room: four parallel damped combs and two all-passes in series. Enough
/// for a cave, a ghost's hollow and the music's air; not a concert hall.
/// </summary>
public static class Reverb
{
    private static readonly double[] s_combSeconds = { 0.0297, 0.0371, 0.0411, 0.0437 };
    private static readonly double[] s_allPassSeconds = { 0.0050, 0.0017 };

    /// <summary>Mixes the room into <paramref name="signal"/> in place; <paramref name="size"/> stretches the room.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(float[] signal, int sampleRate, double decaySeconds, double wet, double size = 1, double dampingHz = 5000)
    {
        var wetBuffer = new double[signal.Length];
        var lines = new double[4][];
        var ptr = new int[4];
        var feedback = new double[4];
        for (int k = 0; k < 4; k++)
        {
            int delay = Math.Max(1, (int)(s_combSeconds[k] * size * sampleRate));
            lines[k] = new double[delay];
            feedback[k] = Math.Pow(0.001, delay / (Math.Max(decaySeconds, 0.05) * sampleRate));
        }

        // the four combs run in one loop: four independent chains keep the core busy
        double a = 1 - Math.Exp(-2 * Math.PI * Math.Clamp(dampingHz, 1, sampleRate * 0.49) / sampleRate);
        double d0 = 0, d1 = 0, d2 = 0, d3 = 0;
        double[] l0 = lines[0], l1 = lines[1], l2 = lines[2], l3 = lines[3];
        int p0 = 0, p1 = 0, p2 = 0, p3 = 0;
        double f0 = feedback[0], f1 = feedback[1], f2 = feedback[2], f3 = feedback[3];
        for (int i = 0; i < signal.Length; i++)
        {
            double x = signal[i];
            double y0 = l0[p0], y1 = l1[p1], y2 = l2[p2], y3 = l3[p3];
            d0 += a * (y0 - d0);
            d1 += a * (y1 - d1);
            d2 += a * (y2 - d2);
            d3 += a * (y3 - d3);
            l0[p0] = x + d0 * f0;
            l1[p1] = x + d1 * f1;
            l2[p2] = x + d2 * f2;
            l3[p3] = x + d3 * f3;
            wetBuffer[i] = (y0 + y1 + y2 + y3) * 0.25;
            p0 = p0 + 1 == l0.Length ? 0 : p0 + 1;
            p1 = p1 + 1 == l1.Length ? 0 : p1 + 1;
            p2 = p2 + 1 == l2.Length ? 0 : p2 + 1;
            p3 = p3 + 1 == l3.Length ? 0 : p3 + 1;
        }

        foreach (double seconds in s_allPassSeconds)
        {
            int delay = Math.Max(1, (int)(seconds * size * sampleRate));
            var line = new double[delay];
            int p = 0;
            const double g = 0.6;
            for (int i = 0; i < wetBuffer.Length; i++)
            {
                double delayed = line[p];
                double v = wetBuffer[i] + g * delayed;
                line[p] = v;
                wetBuffer[i] = delayed - g * v;
                p = p + 1 == delay ? 0 : p + 1;
            }
        }

        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] = (float)(signal[i] + wetBuffer[i] * wet);
        }
    }
}
