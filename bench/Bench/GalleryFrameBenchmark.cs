/*
 * Loads the gallery scene into a headless host and steps it, first untimed and then with a
 * stopwatch around each frame. Both loops fire the same periodic haptic impact, so the measured
 * frames repeat work the warm-up has already done. It then prints the median, p99 and bytes per
 * frame.
 */
using System.Diagnostics;
using Frostpeak.Content.Labs;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Bench;

/// <summary>The gallery scene stepped headless, particles running and a haptic impact every 20 frames.</summary>
public sealed class GalleryFrameBenchmark : IBenchmark
{
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 1200;

    public string Name => "gallery-frame";

    public string Description => "headless frame of the gallery with particles and haptics: time and bytes";

    public void Run(IReadOnlyList<string> args)
    {
        using var host = HeadlessHost.Start(seed: 1);
        Gallery.Register(host.Engine);
        host.Engine.LoadSceneNow(Gallery.SceneName);
        Haptics haptics = Haptics.Of(host.Engine);
        for (int i = 0; i < WarmupFrames; i++)
        {
            // Fires on frames 0, 20, up to 580. As 600 is a multiple of 20, the spacing carries on
            // unbroken into the measured loop.
            if (i % 20 == 0)
            {
                haptics.Medium();
            }

            host.Engine.Step(HeadlessHost.FrameSeconds);
        }

        var samples = new List<double>(MeasuredFrames);
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            // Restarted before the impact, so the 60 measured frames that trigger one include its
            // cost.
            watch.Restart();
            if (i % 20 == 0)
            {
                haptics.Medium();
            }

            host.Engine.Step(HeadlessHost.FrameSeconds);
            samples.Add(watch.Elapsed.TotalMilliseconds);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Summed only after the byte count is closed, so the query's own allocations are left out.
        // It is the count after the last frame, not an average.
        int particles = RenderWorld.Of(host.Engine).ParticleSystems.Sum(p => p.ParticleCount);
        Console.WriteLine($"bench gallery-frame  frames={MeasuredFrames} (+{WarmupFrames} warm-up), {particles} live particles, an impact every 20 frames");
        Console.WriteLine($"frame ms     median {Stats.Median(samples):0.000}  p99 {Stats.Percentile(samples, 0.99):0.000}");
        Console.WriteLine($"alloc/frame  {allocated / (double)MeasuredFrames:0.0} B  (target 0)");
    }
}
