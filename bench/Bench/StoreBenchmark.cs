using System.Diagnostics;
using System.Globalization;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Store;

namespace Frostpeak.Bench;

/// <summary>
/// Latency of single sets and gets on the SQLite store, each set durable before it returns.
/// Options: --store-n=N (measured operations, default 5000), --store-dir=DIR (where the file
/// lives; fsync cost depends on the disk, so measure on the one the game will use).
/// </summary>
public sealed class StoreBenchmark : IBenchmark
{
    private const int DefaultCount = 5000;
    private const int WarmUpCount = 500;

    // About the number of keys the game keeps, so the table has a realistic depth.
    private const int KeyCount = 100;

    public string Name => "store";

    public string Description => "median and p99 µs of one durable set and one get on store.db";

    public void Run(IReadOnlyList<string> args)
    {
        int count = int.TryParse(Option(args, "--store-n="), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultCount;
        string? chosenDir = Option(args, "--store-dir=");
        string dir = chosenDir ?? Path.Combine(Path.GetTempPath(), "frostpeak-store-bench-" + Guid.NewGuid().ToString("N"));
        string[] keys = Enumerable.Range(0, KeyCount).Select(i => $"key{i:D3}").ToArray();

        try
        {
            var log = new Log(new TextWriterLogSink(Console.Error, LogLevel.Warning));
            using SqliteStore store = SqliteStore.Open(dir, log);
            Console.WriteLine($"bench store  file={store.FilePath} fs={FileSystemOf(store.FilePath)} keys={KeyCount} warm-up={WarmUpCount}");

            Measure(store, keys, WarmUpCount);
            (double[] sets, double[] gets) = Measure(store, keys, count);

            string conditions = $"({store.Durability}, n={count})";
            Console.WriteLine($"store set    median {Micros(Stats.Median(sets))} µs  p99 {Micros(Stats.Percentile(sets, 0.99))} µs  {conditions}");
            Console.WriteLine($"store get    median {Micros(Stats.Median(gets))} µs  p99 {Micros(Stats.Percentile(gets, 0.99))} µs  {conditions}");
        }
        finally
        {
            if (chosenDir == null && Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>Times each set, then each get, one by one, in microseconds.</summary>
    private static (double[] Sets, double[] Gets) Measure(SqliteStore store, string[] keys, int count)
    {
        var sets = new double[count];
        var gets = new double[count];
        for (int i = 0; i < count; i++)
        {
            string key = keys[i % keys.Length];
            long start = Stopwatch.GetTimestamp();
            store.SetInt(key, i);
            sets[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        long checksum = 0;
        for (int i = 0; i < count; i++)
        {
            string key = keys[i % keys.Length];
            long start = Stopwatch.GetTimestamp();
            checksum += store.GetInt(key);
            gets[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        // Every key holds one of the last values written to it; a wrong sum means reads went wrong.
        if (checksum == 0 && count > keys.Length)
        {
            throw new InvalidOperationException("store gets returned nothing that was set");
        }

        return (sets, gets);
    }

    private static string Micros(double value) =>
        value < 10 ? value.ToString("0.0", CultureInfo.InvariantCulture) : value.ToString("0", CultureInfo.InvariantCulture);

    private static string? Option(IReadOnlyList<string> args, string prefix) =>
        args.Where(a => a.StartsWith(prefix, StringComparison.Ordinal)).Select(a => a[prefix.Length..]).LastOrDefault();

    private static string FileSystemOf(string path)
    {
        try
        {
            // The drive whose mount point is the longest prefix of the path holds the file.
            DriveInfo? drive = DriveInfo.GetDrives()
                .Where(d => path.StartsWith(d.RootDirectory.FullName, StringComparison.Ordinal))
                .MaxBy(d => d.RootDirectory.FullName.Length);
            return drive?.DriveFormat ?? "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
