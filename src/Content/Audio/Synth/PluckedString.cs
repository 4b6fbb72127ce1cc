using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// A Karplus–Strong plucked string: a noise burst circulating in a delay line one period long,
/// smoothed a little each pass. An all-pass stage supplies the fractional part of the period, so
/// high notes stay in tune. <c>brightness</c> (0–1) sets how long the overtones last.
/// </summary>
public static class PluckedString
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(double frequencyHz, double seconds, int sampleRate, NoiseSource noise, double brightness = 0.5, double decaySeconds = 1.5)
    {
        int length = (int)Math.Round(seconds * sampleRate);
        var output = new float[length];
        double period = sampleRate / Math.Clamp(frequencyHz, 20, sampleRate / 6.0);

        // the smoothing filter delays by `blend` samples; the all-pass takes the rest of the fraction
        double blend = Math.Clamp(0.5 * (1 - brightness), 0.02, 0.5);
        int size = (int)Math.Floor(period - blend - 0.1);
        double frac = period - blend - size;
        double c = (1 - frac) / (1 + frac);

        var line = new double[size];
        var excite = new OnePole(600 + 6000 * brightness, sampleRate);
        for (int i = 0; i < size; i++)
        {
            line[i] = excite.LowPass(noise.NextSigned());
        }

        double mean = 0;
        for (int i = 0; i < size; i++)
        {
            mean += line[i] / size;
        }

        for (int i = 0; i < size; i++)
        {
            line[i] -= mean;
        }

        double loss = Math.Pow(0.001, period / (Math.Max(decaySeconds, 0.01) * sampleRate));
        double previous = 0;
        double apIn = 0;
        double apOut = 0;
        int ptr = 0;
        for (int i = 0; i < length; i++)
        {
            double x = line[ptr];
            double smooth = (1 - blend) * x + blend * previous;
            previous = x;
            double y = c * smooth + apIn - c * apOut;
            apIn = smooth;
            apOut = y;
            output[i] = (float)x;
            line[ptr] = y * loss;
            ptr++;
            if (ptr == size)
            {
                ptr = 0;
            }
        }

        return output;
    }
}
