using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// A source-filter voice: a buzzing glottal source (band-limited saw with vibrato, jitter,
/// roughness and growl) plus breath noise, through four parallel formant band-passes that
/// follow a <see cref="VowelPath"/>. Cries, grunts, moos and meows are all settings of it.
/// </summary>
public sealed class FormantVoice
{
    private const int ControlStep = 32;

    /// <summary>Length of the rendered voice.</summary>
    public double Seconds { get; init; } = 0.5;

    /// <summary>Fundamental frequency in Hz over time.</summary>
    public Contour Pitch { get; init; } = Contour.Constant(120);

    /// <summary>Amplitude over time, 0 to 1.</summary>
    public Contour Loudness { get; init; } = Contour.Points((0, 0), (0.03, 1), (0.4, 0.8), (0.5, 0));

    public VowelPath Vowels { get; init; } = VowelPath.Steady(Vowel.A);

    /// <summary>Multiplies every formant: 1 for a man, about 1.2 a woman, 1.4 a child, more for small animals.</summary>
    public double FormantScale { get; init; } = 1;

    /// <summary>Share of breath noise in the excitation, 0 to 1.</summary>
    public double Breathiness { get; init; } = 0.06;

    /// <summary>Period-doubling harshness, 0 to 1: strained screams, squeals, squawks.</summary>
    public double Roughness { get; init; }

    /// <summary>Slow random amplitude flutter, 0 to 1: growls, grunts, snorts.</summary>
    public double Growl { get; init; }

    /// <summary>Rate of the growl flutter in Hz.</summary>
    public double GrowlHz { get; init; } = 45;

    public double VibratoHz { get; init; } = 5.5;

    /// <summary>Vibrato depth as a fraction of the pitch (0.03 = 3 %).</summary>
    public double VibratoDepth { get; init; }

    /// <summary>Random pitch wander as a fraction of the pitch.</summary>
    public double Jitter { get; init; } = 0.008;

    /// <summary>Cutoff of the source's tilt filter in Hz; lower is duller.</summary>
    public double SourceCutoffHz { get; init; } = 3500;

    /// <summary>Level of the unfiltered low source mixed in, which keeps the fundamental audible.</summary>
    public double Chest { get; init; } = 0.25;

    /// <summary>Formant sharpness: 1 normal, higher narrower.</summary>
    public double Resonance { get; init; } = 1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render(int sampleRate, NoiseSource noise)
    {
        int length = (int)Math.Round(Seconds * sampleRate);
        var output = new float[length];
        var glottis = new Oscillator(Waveform.Saw, sampleRate);
        var tilt = new OnePole(SourceCutoffHz, sampleRate);
        var chest = new OnePole(Math.Min(400, SourceCutoffHz), sampleRate);
        var jitterFilter = new OnePole(12, sampleRate);
        var growlFilter = new OnePole(GrowlHz, sampleRate);
        var breathTilt = new OnePole(4000, sampleRate);
        var formants = new Biquad[4];
        for (int k = 0; k < formants.Length; k++)
        {
            formants[k] = new Biquad(FilterType.BandPass, 500, 5, sampleRate);
        }

        double[] gains = new double[4];
        float[] pitch = Pitch.Render(length, sampleRate);
        float[] loudness = Loudness.Render(length, sampleRate);

        // vibrato from a rotating unit vector: a sine without a sine call per sample
        double vibCos = Math.Cos(2 * Math.PI * VibratoHz / sampleRate);
        double vibSin = Math.Sin(2 * Math.PI * VibratoHz / sampleRate);
        double vibRe = 1;
        double vibIm = 0;
        double halfPhase = 0;
        double dt = 1.0 / sampleRate;
        double breath = Math.Clamp(Breathiness, 0, 1);
        for (int i = 0; i < length; i++)
        {
            if (i % ControlStep == 0)
            {
                SetFormants(formants, gains, Vowels.At(i * dt), sampleRate);
            }

            double wander = jitterFilter.LowPass(noise.NextSigned()) * 8 * Jitter;
            double vibrato = VibratoDepth * vibIm;
            double nextRe = vibRe * vibCos - vibIm * vibSin;
            vibIm = vibRe * vibSin + vibIm * vibCos;
            vibRe = nextRe;
            double f0 = pitch[i] * (1 + vibrato + wander);
            double pulse = glottis.Next(f0);

            // a square at half the pitch lowers every other period: a subharmonic rasp
            halfPhase += f0 * 0.5 * dt;
            halfPhase -= Math.Floor(halfPhase);
            double rough = 1 - Roughness * 0.55 * (halfPhase < 0.5 ? 1 : 0);

            double flutter = 1 - Growl * Math.Min(1, Math.Abs(growlFilter.LowPass(noise.NextSigned())) * 6);
            double voiced = tilt.LowPass(pulse) * rough * flutter;
            double air = breathTilt.LowPass(noise.NextSigned()) * 1.6;
            double excitation = voiced * (1 - breath) + air * breath * (0.6 + 0.4 * Math.Abs(pulse));

            double sum = chest.LowPass(voiced) * Chest * (1 - breath);
            for (int k = 0; k < formants.Length; k++)
            {
                sum += formants[k].Process(excitation) * gains[k];
            }

            output[i] = (float)(sum * loudness[i]);
        }

        return output;
    }

    private void SetFormants(Biquad[] formants, double[] gains, Vowel vowel, int sampleRate)
    {
        // the source falls about 6 dB an octave; lifting the upper formants by the square root of
        // their frequency brings their levels near those measured in real vowels
        double s = FormantScale;
        SetBand(formants[0], gains, 0, vowel.F1 * s, 90 * s, 1.0, sampleRate);
        SetBand(formants[1], gains, 1, vowel.F2 * s, 110 * s, vowel.Gain2 * Lift(vowel.F2 * s), sampleRate);
        SetBand(formants[2], gains, 2, vowel.F3 * s, 160 * s, vowel.Gain3 * Lift(vowel.F3 * s), sampleRate);
        SetBand(formants[3], gains, 3, 3400 * s, 250 * s, 0.4 * vowel.Gain3 * Lift(3400 * s), sampleRate);
    }

    private static double Lift(double hz) => Math.Sqrt(Math.Max(hz, 600) / 600);

    private void SetBand(Biquad band, double[] gains, int index, double hz, double bandwidthHz, double gain, int sampleRate)
    {
        // a formant above the Nyquist guard would fold back down as a whistle: drop it
        double guard = sampleRate * 0.45;
        gains[index] = hz < guard ? gain * 2.5 : 0;
        band.Set(Math.Min(hz, guard), hz / bandwidthHz * Resonance);
    }
}
