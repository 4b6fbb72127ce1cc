/*
 * Tests the WAV writer by parsing its bytes back and comparing header and samples with the clip
 * that went in. Made-up clips cover empty, rounding and out-of-range input, and one clip from the
 * sound bank covers real material.
 */
using Frostpeak.Content.Audio;
using Frostpeak.Platform.Audio;

namespace Frostpeak.Content.Tests.Audio;

public sealed class WavWriterTests
{
    [Theory]
    [InlineData(22050, 0)]
    [InlineData(22050, 3)]
    [InlineData(44100, 1000)]
    public void TheHeaderDescribesSixteenBitMonoPcm(int sampleRate, int count)
    {
        var clip = new AudioClip("tone", new float[count], sampleRate);

        var wav = new WavReader(WavWriter.ToBytes(clip));

        wav.AssertPcm16Mono(sampleRate, count);
    }

    [Fact]
    public void SamplesRoundToTheNearestStepAndClampInsteadOfWrapping()
    {
        float[] samples = { 0f, 0.5f, -0.5f, 1f, -1f, 1.5f, -2f, float.NaN, 1f / 32767 };
        var clip = new AudioClip("edges", samples, 22050);

        short[] pcm = new WavReader(WavWriter.ToBytes(clip)).Samples;

        // Full scale is 32767 on both sides, so -1 gives -32767 and -32768 is not used. 0.5 scales
        // to 16383.5 and rounds to 16384, while NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767, 0, 1 }, pcm);
    }

    [Fact]
    public void WriteSendsTheSameBytesToAStream()
    {
        var clip = new AudioClip("ramp", Enumerable.Range(0, 50).Select(i => i / 50f).ToArray(), 22050);
        using var stream = new MemoryStream();

        WavWriter.Write(stream, clip);

        Assert.Equal(WavWriter.ToBytes(clip), stream.ToArray());
    }

    [Fact]
    public void ARealClipRoundTripsWithinOneStep()
    {
        AudioClip clip = new SoundBank().Build("hitIce")!;

        var wav = new WavReader(WavWriter.ToBytes(clip));

        wav.AssertPcm16Mono(SoundBank.SampleRate, clip.Samples.Length);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Rounding costs at most half a step; a full step is allowed, which leaves room for
            // floating-point error.
            Assert.InRange(wav.Samples[i] / 32767.0 - clip.Samples[i], -1.0 / 32767, 1.0 / 32767);
        }
    }
}
