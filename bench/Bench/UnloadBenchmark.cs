/*
 * Times the destruction of objects in two ways: a whole world within one frame, and ten roots per
 * frame out of 20,000. Run does both on worlds made by Populate, which returns only the roots; the
 * children hang below them. Each round needs a new host, since destroying uses the world up.
 */
using System.Diagnostics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.Bench;

/// <summary>Destroying every object of a big world at once, and a stream that destroys a few objects per frame.</summary>
public sealed class UnloadBenchmark : IBenchmark
{
    /// <summary>
    /// The heading printed by Run spells out the 5, so change both together.
    /// </summary>
    private const int Rounds = 5;

    public string Name => "unload";

    public string Description => "destroy 10,000 and 20,000 objects in one frame; a frame destroying 10 of 20,000";

    public void Run(IReadOnlyList<string> args)
    {
        Console.WriteLine("bench unload  each object has one component and two children; best of 5 rounds");
        foreach (int count in new[] { 10_000, 20_000 })
        {
            double best = double.MaxValue;
            for (int round = 0; round < Rounds; round++)
            {
                using var host = HeadlessHost.Start(seed: 1);
                List<GameObject> roots = Populate(host.Engine, count);
                // Runs the first frame after creation outside the timing.
                host.Step(1);
                var watch = Stopwatch.StartNew();
                foreach (GameObject root in roots)
                {
                    host.Engine.Destroy(root);
                }

                // The step belongs to the timing, so that destruction work left to the frame is
                // counted as well.
                host.Engine.Step(HeadlessHost.FrameSeconds);
                best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
            }

            // A root and its two children make 3 objects. Milliseconds per root times 1000 gives
            // µs: 20 ms for 10,000 roots is 2 µs.
            Console.WriteLine($"unload {count,6} roots ({count * 3} objects)  {best:0.00} ms  ({best / count * 1000:0.00} µs per root)");
        }

        using (var host = HeadlessHost.Start(seed: 1))
        {
            List<GameObject> roots = Populate(host.Engine, 20_000);
            host.Step(60);
            var samples = new List<double>();
            var watch = new Stopwatch();
            for (int frame = 0; frame < 600; frame++)
            {
                watch.Restart();
                for (int i = 0; i < 10; i++)
                {
                    // Frame 0 takes roots 0 to 9 and frame 599 takes 5990 to 5999, so no root is
                    // destroyed twice and 14,000 remain. More frames or destroys must stay within
                    // the 20,000.
                    host.Engine.Destroy(roots[(frame * 10) + i]);
                }

                host.Engine.Step(HeadlessHost.FrameSeconds);
                samples.Add(watch.Elapsed.TotalMilliseconds);
            }

            Console.WriteLine($"stream       10 destroys per frame in a world of 20,000 roots: median {Stats.Median(samples):0.000} ms  p99 {Stats.Percentile(samples, 0.99):0.000} ms");
        }
    }

    private static List<GameObject> Populate(Engine engine, int count)
    {
        var roots = new List<GameObject>(count);
        for (int i = 0; i < count; i++)
        {
            var root = new GameObject(engine, "piece");
            root.AddComponent(new Marker());
            for (int c = 0; c < 2; c++)
            {
                new GameObject(engine, "part").Transform.SetParent(root.Transform);
            }

            roots.Add(root);
        }

        return roots;
    }

    /// <summary>
    /// Empty on purpose of the count: it gives each root one component without adding work of its
    /// own.
    /// </summary>
    private sealed class Marker : Component
    {
    }
}
