/*
 * Times the building of the synthesised sound bank and prints one line per figure to the console.
 * Run goes through its stages in a fixed order: one cold build, repeated warm builds, a cache fill
 * followed by reads from that cache, then each clip built alone in sequence. Repeat supplies the
 * samples for the warm and cached stages, while the cold build and the fill are timed once. The
 * clips from the cold build are kept to the end, where their sample memory and length are added
 * up.
 */
using System.Diagnostics;
using Frostpeak.Content.Audio;
using Frostpeak.Platform.Audio;

namespace Frostpeak.Bench;

/// <summary>
/// Start-up cost of the synthesised sound bank: the whole bank built in parallel with cold code
/// (the first build in the process), then warm, then through the disk cache (first run writes it,
/// later runs read it), plus one core's sequential total and the bank's sample memory.
/// </summary>
public sealed class SoundBankBenchmark : IBenchmark
{
    /// <summary>
    /// Passes per repeated figure; it must be at least 1, because Min throws on an empty list.
    /// </summary>
    private const int Runs = 5;

    public string Name => "soundbank";

    public string Description => "synthesised sound bank: whole-bank build ms (cold, warm, from disk cache) and memory MB";

    public void Run(IReadOnlyList<string> args)
    {
        Console.WriteLine($"bench soundbank  clips={SoundBank.Names.Count} rate={SoundBank.SampleRate} Hz version={SoundBank.SynthesizerVersion} runs={Runs}");

        // must stay first: it is the only build that meets un-jitted code, as a fresh game does
        var watch = Stopwatch.StartNew();
        IReadOnlyList<AudioClip> clips = new SoundBank().BuildAll();
        double cold = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"cold build   {cold:0.0} ms  (first build in the process, parallel; target < 300 ms)");

        var warm = Repeat(() => new SoundBank().BuildAll());
        Console.WriteLine($"warm build   median {Stats.Median(warm):0.0} ms  min {warm.Min():0.0} ms  (parallel synthesis, code jitted)");

        // The process id keeps benchmarks running at the same time out of each other's folder.
        string cache = Path.Combine(Path.GetTempPath(), "frostpeak-bench-sounds-" + Environment.ProcessId);
        try
        {
            // Timed once only, since a second pass would find the files already written.
            watch.Restart();
            new SoundBank(cacheDirectory: cache).BuildAll();
            Console.WriteLine($"cache fill   {watch.Elapsed.TotalMilliseconds:0.0} ms  (synthesis plus writing {SoundBank.Names.Count} files)");

            var fromCache = Repeat(() => new SoundBank(cacheDirectory: cache).BuildAll());
            Console.WriteLine($"cached build median {Stats.Median(fromCache):0.0} ms  min {fromCache.Min():0.0} ms  (every clip read back from the cache)");

            var register = Repeat(() => new SoundBank(cacheDirectory: cache).RegisterAll(new AudioClipRegistry()));
            Console.WriteLine($"registerAll  median {Stats.Median(register):0.0} ms  (from the cache, into a fresh registry)");
        }
        finally
        {
            // If the fill failed before creating the folder, an unchecked Delete would throw and
            // hide the first exception.
            if (Directory.Exists(cache))
            {
                Directory.Delete(cache, recursive: true);
            }
        }

        var bank = new SoundBank();
        var perClip = new List<(string Name, double Ms)>();
        watch.Restart();
        foreach (string name in SoundBank.Names)
        {
            // This inner watch times one clip while the outer one keeps running for the total.
            var one = Stopwatch.StartNew();
            bank.Build(name);
            perClip.Add((name, one.Elapsed.TotalMilliseconds));
        }

        Console.WriteLine($"one core     {watch.Elapsed.TotalMilliseconds:0.0} ms  (every clip in turn; slowest: {string.Join(", ", perClip.OrderByDescending(p => p.Ms).Take(3).Select(p => $"{p.Name} {p.Ms:0.0} ms"))})");

        // Summed as long because Sum over int throws on overflow. At 4 bytes a sample, 1,048,576
        // samples print as 1,048,576 * 4 / 1,048,576 = 4.00 MB.
        long samples = clips.Sum(c => (long)c.Samples.Length);
        double seconds = clips.Sum(c => c.LengthSeconds);
        Console.WriteLine($"memory       {samples * sizeof(float) / (1024.0 * 1024.0):0.00} MB  ({samples} float samples, {seconds:0.0} s of sound; music {clips.First(c => c.Name == SoundBank.MusicClip).LengthSeconds:0.0} s)");
    }

    private static List<double> Repeat(Action action)
    {
        var times = new List<double>();
        for (int run = 0; run < Runs; run++)
        {
            var watch = Stopwatch.StartNew();
            action();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }

        return times;
    }
}
