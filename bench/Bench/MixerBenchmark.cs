/*
 * Measures the audio mixer alone, by calling Render directly on a buffer of one frame's length
 * without stepping the engine. Run repeats the measurement for two source counts, each in a fresh
 * host, so no sources carry over from one to the next. Measure sets up the sources, warms the
 * mixer up, then reports time and bytes per rendered buffer.
 */
using System.Diagnostics;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.Bench;

/// <summary>The software mixer: one frame's worth of samples with many sources playing, some with echo.</summary>
public sealed class MixerBenchmark : IBenchmark
{
    /// <summary>
    /// Integer division: a sample rate that is not a multiple of 60 loses the remainder.
    /// </summary>
    private const int FrameSamples = AudioMixer.SampleRate / 60;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 3000;

    public string Name => "mixer";

    public string Description => "audio mix of one 60 Hz frame with 8 and 32 sources (a quarter echoed, pitched 1.3)";

    public void Run(IReadOnlyList<string> args)
    {
        foreach (int sources in new[] { 8, 32 })
        {
            Measure(sources);
        }
    }

    private static void Measure(int sourceCount)
    {
        using var host = HeadlessHost.Start(seed: 1);
        var clip = new AudioClip("tone", Tone(22050, 2.0), 22050);
        for (int i = 0; i < sourceCount; i++)
        {
            var go = new GameObject(host.Engine, $"source {i}");
            AudioSource source = go.AddComponent<AudioSource>();
            source.Clip = clip;
            // Needed to keep every source sounding: warm-up and measurement render 3120 frames,
            // about 52 seconds, from a clip of 2 seconds.
            source.Loop = true;
            source.Pitch = 1.3f;
            source.Volume = 0.1f;
            // Gives an echo to 2 of 8 sources, or 8 of 32.
            if (i % 4 == 0)
            {
                go.AddComponent(new AudioEcho { Delay = 0.12f, DecayRatio = 0.4f });
            }

            source.Play();
        }

        AudioMixer mixer = AudioMixer.Of(host.Engine);
        var buffer = new float[FrameSamples];
        for (int i = 0; i < WarmupFrames; i++)
        {
            mixer.Render(buffer);
        }

        var samples = new List<double>(MeasuredFrames);
        var watch = new Stopwatch();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            mixer.Render(buffer);
            samples.Add(watch.Elapsed.TotalMilliseconds);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // Playing time of one buffer, about 16.7 ms. A median of 0.167 ms would therefore print as
        // about 1 %.
        double realTimeMs = 1000.0 * FrameSamples / AudioMixer.SampleRate;
        Console.WriteLine($"bench mixer  sources={sourceCount} samples/frame={FrameSamples} frames={MeasuredFrames} (+{WarmupFrames} warm-up)");
        Console.WriteLine($"frame ms     median {Stats.Median(samples):0.0000}  mean {Stats.Mean(samples):0.0000}  p99 {Stats.Percentile(samples, 0.99):0.0000}  ({100 * Stats.Median(samples) / realTimeMs:0.00} % of the {realTimeMs:0.0} ms it covers; target < 0.2 ms)");
        Console.WriteLine($"alloc/frame  {allocated / (double)MeasuredFrames:0} B  (target 0 B)");
    }

    private static float[] Tone(int rate, double seconds)
    {
        var data = new float[(int)(rate * seconds)];
        for (int i = 0; i < data.Length; i++)
        {
            // Half-amplitude 440 Hz sine. Two seconds hold exactly 880 cycles, so the loop joins
            // without a jump.
            data[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / rate);
        }

        return data;
    }
}
