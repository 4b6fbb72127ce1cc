/*
 * Measures what 10,000 running tweens add to a headless frame. Run calls Best twice, first with
 * bare objects and then with a tween on each, and prints both results side by side. Best repeats
 * Measure and keeps the run with the lowest median. Measure builds a new world each time, warms it
 * up, then samples the frames, so no run inherits objects from the one before.
 */
using System.Diagnostics;
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Bench;

/// <summary>
/// 10,000 endless tweens on 10,000 objects (moves, rotations, scales and value tweens, mixed eases),
/// headless frames. The same frame with the objects but no tweens is measured too, so the tweens'
/// own share of time and allocation can be read off.
/// </summary>
public sealed class TweenBenchmark : IBenchmark
{
    private const int ObjectCount = 10_000;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 1200;
    private const int Runs = 3;

    private static readonly Ease[] s_eases =
    {
        Ease.Linear, Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, Ease.OutBack,
    };

    public string Name => "tweens";

    public string Description => "10,000 running tweens on 10,000 objects: frame ms and bytes allocated per frame";

    public void Run(IReadOnlyList<string> args)
    {
        Console.WriteLine($"bench tweens  objects={ObjectCount} tweens={ObjectCount} frames={MeasuredFrames} runs={Runs} (+1 warm-up each)");
        (double baseMedian, double baseAlloc) = Best(withTweens: false);
        (double median, double alloc) = Best(withTweens: true);
        Console.WriteLine($"frame ms     median {median:0.000}  (no tweens {baseMedian:0.000}; target < 2 ms)");
        Console.WriteLine($"alloc/frame  {alloc:0} B  (no tweens {baseAlloc:0} B; target < 1 KB)");
    }

    /// <summary>The best of several runs (the lowest median, with its allocation).</summary>
    private static (double Median, double AllocPerFrame) Best(bool withTweens)
    {
        (double Median, double Alloc) best = (double.MaxValue, 0);
        // The starting median is double.MaxValue, so the first run replaces it.
        for (int run = 0; run < Runs; run++)
        {
            (double median, double alloc, double p99) = Measure(withTweens);
            // Allocation travels with the median of the same run; it is not the lowest allocation
            // seen.
            if (median < best.Median)
            {
                best = (median, alloc);
            }

            Console.WriteLine($"  run {run + 1} {(withTweens ? "tweens" : "empty ")}  median {median:0.000} ms  p99 {p99:0.000} ms  alloc/frame {alloc:0} B");
        }

        return best;
    }

    private static (double Median, double AllocPerFrame, double P99) Measure(bool withTweens)
    {
        using var host = HeadlessHost.Start(seed: 1);
        float sink = 0f;
        for (int i = 0; i < ObjectCount; i++)
        {
            var go = new GameObject(host.Engine, "box");
            // A grid 100 wide: i = 250 lands at x 50, y 2, by whole-number division.
            go.Transform.Position = new Vector3(i % 100, i / 100, 0f);
            if (!withTweens)
            {
                continue;
            }

            // Seven lengths from 0.5 to 1.1 s keep the tweens from all turning round in the same
            // frame; i = 10 gives 0.8 s.
            float seconds = 0.5f + (i % 7) * 0.1f;
            Tween t = (i % 4) switch
            {
                0 => Tween.Move(go, go.Transform.Position + new Vector3(1f, 2f, 0f), seconds),
                1 => Tween.LocalRotate(go, new Vector3(0f, 0f, 170f), seconds),
                2 => Tween.Scale(go, 1.5f, seconds),
                _ => Tween.Value(go, 0f, 1f, seconds, v => sink += v),
            };
            // Endless loops keep the tween count constant while measuring. As 8 eases is a
            // multiple of 4 kinds, each kind meets just two eases: moves get Linear and InCubic.
            t.SetEase(s_eases[i % s_eases.Length]).SetLoops(-1, LoopType.PingPong);
        }

        host.Step(WarmupFrames);
        // Collects the garbage of set-up and warm-up now, so that it is less likely to cost time
        // in a measured frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Full capacity up front, so the list does not grow between the two allocation readings.
        var samples = new List<double>(MeasuredFrames);
        var watch = new Stopwatch();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            host.Engine.Step(HeadlessHost.FrameSeconds);
            watch.Stop();
            samples.Add(watch.Elapsed.TotalMilliseconds);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // A tween that ended or got lost would make the frames look cheaper, so a wrong count
        // stops the benchmark.
        if (withTweens && Tweener.Of(host.Engine).Count != ObjectCount)
        {
            throw new InvalidOperationException($"expected {ObjectCount} running tweens, found {Tweener.Of(host.Engine).Count}");
        }

        // Uses the sum that the value tweens write, so their callback has a result that is read.
        GC.KeepAlive(sink);
        return (Stats.Median(samples), allocated / (double)MeasuredFrames, Stats.Percentile(samples, 0.99));
    }
}
