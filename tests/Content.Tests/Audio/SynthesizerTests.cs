/*
 * Checks the synthesiser's building blocks by measuring the sample buffers they return or change,
 * without playing anything. A typical test renders a short signal at one shared sample rate and
 * passes it to a helper that reduces it to a single number: a dominant frequency, a gain or an
 * energy ratio. That number is then held to a tolerance, since the exact samples are not the
 * contract. Noise sources get fixed seeds, so runs repeat. The filters, the envelope and the delay
 * work in place, so a test that also needs the untouched signal must copy it first.
 */
using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Tests.Audio;

public sealed class SynthesizerTests
{
    /// <summary>
    /// Puts the Nyquist limit at 11025 Hz; the test frequencies and the sample offsets below are
    /// chosen for this rate.
    /// </summary>
    private const int Rate = 22050;

    [Theory]
    [InlineData(Waveform.Sine, 441)]
    [InlineData(Waveform.Triangle, 220.5)]
    [InlineData(Waveform.Saw, 1000)]
    [InlineData(Waveform.Square, 3000)]
    public void AnOscillatorRunsAtItsFrequencyWithinUnitRange(Waveform waveform, double hz)
    {
        float[] wave = Oscillator.Render(waveform, Contour.Constant(hz), 1.0, Rate, 0.1);

        // The search window stops short of the octave on both sides, so a strong harmonic cannot
        // be taken for the fundamental. The mean check further down catches a constant offset,
        // which neither pitch nor peak would reveal.
        Assert.InRange(DominantFrequency(wave, hz * 0.8, hz * 1.25), hz * 0.99, hz * 1.01);
        Assert.InRange(Signal.Peak(wave), 0.8, 1.15);
        Assert.InRange(wave.Average(x => (double)x), -0.02, 0.02);
    }

    [Fact]
    public void APitchSweepEndsWhereItsContourEnds()
    {
        float[] wave = Oscillator.Render(Waveform.Sine, Contour.Glide(200, 800, 0.5), 1.0, Rate);

        Assert.InRange(DominantFrequency(wave[..2000], 150, 300), 195, 260);
        // The glide ends at 0.5 s and the last 8000 samples start near 0.64 s, so the pitch has
        // settled at 800 Hz and 1 % is enough. The opening 2000 samples are still rising, hence
        // their wider range.
        Assert.InRange(DominantFrequency(wave[^8000..], 600, 1000), 792, 808);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARenderedContourMatchesItsPointValues(bool exponential)
    {
        // Two points share the time 0.2, which makes a jump from 900 to 300. The buffer lasts 0.6
        // s, beyond the last point at 0.5 s, and starts before the first at 0.01 s, so the final
        // asserts also prove that the end values are held.
        var contour = new Contour(exponential, (0.01, 100), (0.2, 900), (0.2, 300), (0.5, 40));

        float[] rendered = contour.Render(Rate * 6 / 10, Rate);

        // The stride of 97 passes over the jump at sample 4410, landing on 4365 and 4462, so
        // rounding at the discontinuity cannot fail the test.
        for (int i = 0; i < rendered.Length; i += 97)
        {
            double expected = contour.At(i / (double)Rate);
            Assert.InRange(rendered[i], expected * 0.999 - 1e-3, expected * 1.001 + 1e-3);
        }

        Assert.Equal(100, rendered[0], 3);
        Assert.Equal(40, rendered[^1], 3);
    }

    [Theory]
    [InlineData(FilterType.LowPass, 500, 0.707, 100, 4000)]
    [InlineData(FilterType.HighPass, 2000, 0.707, 8000, 200)]
    [InlineData(FilterType.BandPass, 1000, 4, 1000, 5000)]
    [InlineData(FilterType.BandPass, 1000, 4, 1000, 200)]
    public void AFilterPassesItsBandAndCutsTheRest(FilterType type, double cutoff, double q, double passHz, double stopHz)
    {
        double pass = GainThrough(type, cutoff, q, passHz);
        double stop = GainThrough(type, cutoff, q, stopHz);

        // The stop tones lie far enough out for a two-pole filter to clear 0.1 easily: 4000 Hz is
        // three octaves above the 500 Hz low-pass, which leaves about 1/64. The band-pass is tried
        // at five times and at one fifth of its centre to cover both slopes.
        Assert.InRange(pass, 0.85, 1.15);
        Assert.True(stop < 0.1, $"{type} at {cutoff} Hz lets {stopHz} Hz through at {stop:0.000}");
    }

    [Theory]
    [InlineData(220)]
    [InlineData(659.26)]
    [InlineData(1318.5)]
    public void APluckedStringIsInTune(double hz)
    {
        // The highest note needs a period of 22050 / 1318.5 = 16.72 samples. A delay rounded to 17
        // would sound at 1297 Hz, 1.6 % flat, and fail the 0.5 % limit.
        float[] note = PluckedString.Render(hz, 0.8, Rate, new NoiseSource(3), 0.55, 1.5);

        // the fractional delay keeps high notes in tune: within 0.5 % (under 10 cents)
        Assert.InRange(DominantFrequency(note[2000..], hz * 0.9, hz * 1.1), hz * 0.995, hz * 1.005);
    }

    [Fact]
    public void NoiseRepeatsForASeedAndDiffersBetweenSeeds()
    {
        float[] a = new NoiseSource(42).Render(NoiseColor.White, 1000);
        float[] b = new NoiseSource(42).Render(NoiseColor.White, 1000);
        float[] c = new NoiseSource(43).Render(NoiseColor.White, 1000);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.All(a, x => Assert.InRange(x, -1f, 1f));
    }

    [Fact]
    public void PinkAndBrownNoiseLeanTowardsTheLows()
    {
        // One seed serves all three colours, so the colour is the only difference between the
        // buffers. Loudness does not matter, because the measure is a ratio.
        double white = HighShare(new NoiseSource(5).Render(NoiseColor.White, 20000));
        double pink = HighShare(new NoiseSource(5).Render(NoiseColor.Pink, 20000));
        double brown = HighShare(new NoiseSource(5).Render(NoiseColor.Brown, 20000));

        Assert.True(white > pink && pink > brown, $"high-frequency share: white {white:0.000}, pink {pink:0.000}, brown {brown:0.000}");
    }

    [Fact]
    public void AnEnvelopeAppliedToABufferFollowsItsShape()
    {
        var adsr = new Adsr(0.05, 0.1, 0.6, 0.2);
        // A buffer of ones turns into the envelope itself once it is applied. It lasts 0.5 s, past
        // the 0.25 s hold and the 0.2 s release, so the last sample must be zero.
        float[] ones = Enumerable.Repeat(1f, Rate / 2).ToArray();

        adsr.Apply(ones, 0.25, Rate);

        for (int i = 0; i < ones.Length; i += 53)
        {
            Assert.Equal(adsr.At(i / (double)Rate, 0.25), ones[i], 3);
        }

        Assert.Equal(0f, ones[0]);
        Assert.Equal(0.6f, ones[(int)(0.2 * Rate)], 3);
        Assert.Equal(0f, ones[^1]);
    }

    [Fact]
    public void AModeAboveTheNyquistGuardIsLeftOut()
    {
        // 10500 Hz is still below the Nyquist limit of 11025 Hz, so this shows that the guard cuts
        // in earlier than the limit. The 1000 Hz mode proves that the silence comes from the
        // frequency and not from the other settings.
        float[] high = ModalBody.Render(new[] { new Mode(10500, 1, 0.2) }, 0.2, Rate);
        float[] low = ModalBody.Render(new[] { new Mode(1000, 1, 0.2) }, 0.2, Rate);

        Assert.Equal(0, Signal.Peak(high));
        Assert.InRange(DominantFrequency(low, 500, 1500), 990, 1010);
    }

    [Fact]
    public void AVowelMovesTheVoicesEnergyWhereItsFormantsAre()
    {
        // "ee" has its second formant near 2.3 kHz, "oo" has nothing strong above 1 kHz
        double ee = ShareAbove(Voice(Vowel.I), 1600);
        double oo = ShareAbove(Voice(Vowel.U), 1600);

        Assert.True(ee > oo * 2, $"energy share above 1.6 kHz: ee {ee:0.000}, oo {oo:0.000}");
    }

    [Fact]
    public void AFeedbackDelayRepeatsTheSignalQuieterEachTime()
    {
        // With a single impulse as input, whatever is non-zero at later multiples of the delay is
        // an echo. The delay is 2205 samples, and only the falling order of the echoes is checked,
        // not their exact levels.
        var buffer = new float[Rate];
        buffer[0] = 1;

        FeedbackDelay.Apply(buffer, Rate, 0.1, 0.5, 1.0, 11000);

        int step = (int)(0.1 * Rate);
        Assert.Equal(1f, buffer[0]);
        Assert.True(buffer[step] > 0.5 && buffer[2 * step] < buffer[step] && buffer[3 * step] < buffer[2 * step]);
    }

    [Theory]
    [InlineData(0.1, 300)]
    [InlineData(0.0, 200)]
    [InlineData(-0.05, 150)]
    public void ASequencePlacesEachPartAfterThePreviousPlusTheGap(double gapSeconds, int secondStart)
    {
        var first = new float[200];
        var second = new float[100];
        first[0] = 1;
        second[0] = 2;

        // 1000 samples a second keeps the arithmetic readable
        float[] joined = Signal.Sequence(1000, gapSeconds, first, second);

        Assert.Equal(1f, joined[0]);
        // The start is 200 + gap × 1000. A gap of -0.05 s gives 150, so the parts overlap for 50
        // samples; the first part is zero there, which leaves the marker 2 unchanged. The length
        // is then 250, the end of the second part.
        Assert.Equal(2f, joined[secondStart]);
        Assert.Equal(Math.Max(200, secondStart + 100), joined.Length);
    }

    /// <summary>
    /// Pitch, loudness and seed are fixed and breathiness is zero, so two results differ only
    /// through the vowel.
    /// </summary>
    private static float[] Voice(Vowel vowel) => new FormantVoice
    {
        Seconds = 0.5,
        Pitch = Contour.Constant(150),
        Vowels = VowelPath.Steady(vowel),
        Loudness = Contour.Constant(1),
        Breathiness = 0,
    }.Render(Rate, new NoiseSource(9));

    private static double GainThrough(FilterType type, double cutoff, double q, double hz)
    {
        float[] tone = Oscillator.Render(Waveform.Sine, Contour.Constant(hz), 0.5, Rate);
        Biquad.Apply(tone, type, cutoff, q, Rate);
        // A full-scale sine has an RMS of 1/√2, so multiplying by √2 makes an unchanged tone read
        // as a gain of 1.
        return Signal.Rms(tone, Rate / 4) * Math.Sqrt(2);
    }

    /// <summary>Share of the energy above <paramref name="hz"/> (a steep high-pass of four poles).</summary>
    private static double ShareAbove(float[] s, double hz)
    {
        // The filter overwrites its input, and the unfiltered signal is still needed for the
        // total.
        float[] high = (float[])s.Clone();
        Biquad.Apply(high, FilterType.HighPass, hz, 0.707, Rate);
        Biquad.Apply(high, FilterType.HighPass, hz, 0.707, Rate);
        double all = Signal.Rms(s, Rate / 10);
        double above = Signal.Rms(high, Rate / 10);
        // Energy goes with the square of RMS. The floor makes a silent buffer give 0 instead of
        // dividing by zero.
        return above * above / Math.Max(all * all, 1e-12);
    }

    /// <summary>Share of energy in the sample-to-sample differences: a crude but monotonic brightness measure.</summary>
    private static double HighShare(float[] s)
    {
        double total = 0;
        double diff = 0;
        for (int i = 1; i < s.Length; i++)
        {
            total += s[i] * (double)s[i];
            double d = s[i] - s[i - 1];
            diff += d * d;
        }

        // The result is not a fraction and may pass 1: white noise comes out near 2, since the
        // difference of two independent samples carries twice the energy of one. Slowly moving
        // signals approach 0.
        return diff / Math.Max(total, 1e-12);
    }

    /// <summary>The strongest frequency in a range by a direct Fourier sum, to 0.1 % steps.</summary>
    private static double DominantFrequency(float[] s, double fromHz, double toHz)
    {
        double best = fromHz;
        // Starts below any possible power, so the first candidate is always taken and silence
        // returns the lower bound.
        double bestPower = -1;
        for (double hz = fromHz; hz <= toHz; hz *= 1.001)
        {
            double w = 2 * Math.PI * hz / Rate;
            double re = 0;
            double im = 0;
            // Reading alternate samples halves the work but lowers the usable limit to about 5512
            // Hz. The highest search bound in these tests is 3750 Hz; searching above the limit
            // would report folded frequencies.
            for (int i = 0; i < s.Length; i += 2)
            {
                re += s[i] * Math.Cos(w * i);
                im += s[i] * Math.Sin(w * i);
            }

            double power = re * re + im * im;
            if (power > bestPower)
            {
                bestPower = power;
                best = hz;
            }
        }

        return best;
    }
}
