/*
 * Fills a headless host with spinning objects, steps it through an untimed warm-up, then times
 * each further step separately. The samples become median, mean and p99, while the bytes allocated
 * over the whole measured loop are averaged per frame. Objects are created before the warm-up, so
 * their start-up cost stays out of both figures.
 */
using System.Diagnostics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.Bench;

/// <summary>A headless frame with 10,000 active objects, each with one updating component.</summary>
public sealed class EngineBenchmark : IBenchmark
{
    private const int ObjectCount = 10_000;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 1200;

    public string Name => "engine";

    public string Description => "headless frame with 10,000 updating components";

    public void Run(IReadOnlyList<string> args)
    {
        using var host = HeadlessHost.Start(seed: 1);
        for (int i = 0; i < ObjectCount; i++)
        {
            new GameObject(host.Engine, "spinner").AddComponent(new Spinner());
        }

        // Sized up front so that Add never has to grow the list while bytes are being counted.
        var samples = new List<double>(MeasuredFrames);
        host.Step(WarmupFrames);
        // Covers this thread only; allocations made on other threads do not enter the figure.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            host.Engine.Step(HeadlessHost.FrameSeconds);
            samples.Add(watch.Elapsed.TotalMilliseconds);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Console.WriteLine($"bench engine  objects={ObjectCount} frames={MeasuredFrames} (+{WarmupFrames} warm-up)");
        Console.WriteLine($"frame ms     median {Stats.Median(samples):0.000}  mean {Stats.Mean(samples):0.000}  p99 {Stats.Percentile(samples, 0.99):0.000}  (target median < 1 ms)");
        Console.WriteLine($"alloc/frame  {allocated / (double)MeasuredFrames:0} B  (target < 1 KB)");
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 90f * Engine.Time.DeltaTime;
            // One subtraction is enough while a frame adds less than 360 degrees, that is, lasts
            // under 4 seconds.
            if (_angle > 360f)
            {
                _angle -= 360f;
            }
        }
    }
}
