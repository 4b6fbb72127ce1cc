using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// A struck object as a sum of exponentially decaying sines (modal synthesis): bells, chimes,
/// metal, wood and bone. Each mode is a complex rotator, so a mode costs a few multiplies per
/// sample and no trigonometry. Modes at or above the Nyquist guard are left out.
/// </summary>
public static class ModalBody
{
    private const double Ln1000 = 6.907755278982137;

    /// <summary>Renders the modes struck at time 0 into a new buffer.</summary>
    public static float[] Render(IReadOnlyList<Mode> modes, double seconds, int sampleRate)
    {
        var output = new float[(int)Math.Round(seconds * sampleRate)];
        Strike(output, 0, modes, sampleRate);
        return output;
    }

    /// <summary>Adds the modes struck at <paramref name="startSample"/> into <paramref name="output"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Strike(float[] output, int startSample, IReadOnlyList<Mode> modes, int sampleRate, double gain = 1)
    {
        double guard = sampleRate * 0.45;
        foreach (Mode mode in modes)
        {
            if (mode.FrequencyHz <= 0 || mode.FrequencyHz >= guard || mode.Amplitude == 0)
            {
                continue;
            }

            double w = 2 * Math.PI * mode.FrequencyHz / sampleRate;
            double damping = Math.Exp(-Ln1000 / (Math.Max(mode.DecaySeconds, 1e-4) * sampleRate));
            double cr = Math.Cos(w) * damping;
            double ci = Math.Sin(w) * damping;
            double re = mode.Amplitude * gain;
            double im = 0;
            int end = Math.Min(output.Length, startSample + (int)(mode.DecaySeconds * 1.2 * sampleRate) + 1);
            for (int i = Math.Max(0, startSample); i < end; i++)
            {
                // the imaginary part starts at zero: a sine strike, no click at the onset
                output[i] += (float)im;
                double nr = re * cr - im * ci;
                im = re * ci + im * cr;
                re = nr;
            }
        }
    }
}
