using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Frostpeak.Content;
using Frostpeak.Content.Scenes;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Time;

namespace Frostpeak.App;

/// <summary>
/// Proves the shipped levels: the autopilot plays every level packet (Level1–50, and eLevel1–81 of
/// the new levels) on three seeds, one headless game per run, as many at once as the machine has
/// cores. Each run goes on through deaths and restarts until the level is finished or its game time
/// is up. Prints one row per run, then per curve the levels never finished and whether the
/// difficulty rises with the level (rank correlation of the median strikes per metre and of the
/// deaths with the level number). Fails (exit 1) when a level is finished on no seed.
/// </summary>
public sealed class LevelProof
{
    public const int OldLevels = 50;
    public const int NewLevels = 81;
    public static readonly int[] Seeds = { 1, 2, 3 };

    /// <summary>Game seconds a run may take before it counts as not finished.</summary>
    public const double RunSeconds = 900;

    /// <summary>
    /// The proof's player releases a little early or late, as a person does: a normal spread of 1.5
    /// physics steps (30 ms), drawn from the run's seed. Without it the autopilot is perfect and the
    /// proof could not tell a narrow ice bite from a wide face; with it narrow targets cost misses and
    /// deaths.
    /// </summary>
    public const float ReleaseJitterSteps = 1.5f;

    private const float FrameSeconds = 1f / 60f;

    private readonly TextWriter _stdout;
    private readonly TextWriter _stderr;

    public LevelProof(TextWriter stdout, TextWriter stderr)
    {
        _stdout = stdout;
        _stderr = stderr;
    }

    /// <summary>One run of one level on one seed.</summary>
    public sealed record Row(bool NewLevels, int Level, int Seed, bool Finished, int Deaths, double GameSeconds, int Strikes, float Metres, double WallSeconds)
    {
        public string Packet => (NewLevels ? "eLevel" : "Level") + Level.ToString(CultureInfo.InvariantCulture);

        public double StrikesPerMetre => Metres > 0f ? Strikes / Metres : double.NaN;
    }

    public int Run(IReadOnlyList<(bool NewLevels, int Level)>? only = null, int? parallel = null)
    {
        var jobs = new List<(bool NewLevels, int Level, int Seed)>();
        IEnumerable<(bool, int)> levels = only ?? AllLevels();
        foreach ((bool newLevels, int level) in levels)
        {
            foreach (int seed in Seeds)
            {
                jobs.Add((newLevels, level, seed));
            }
        }

        string cache = Path.Combine(Path.GetTempPath(), "frostpeak-level-proof");
        Directory.CreateDirectory(cache);

        // one game first, alone: it builds the sound cache the parallel games then only read
        Warm(cache);

        int cores = parallel ?? Environment.ProcessorCount;
        _stdout.WriteLine($"level proof: {jobs.Count} runs ({jobs.Count / Seeds.Length} levels x {Seeds.Length} seeds) on {cores} cores, up to {RunSeconds:0} game seconds each");
        var rows = new ConcurrentBag<Row>();
        var wall = Stopwatch.StartNew();
        int done = 0;
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = cores }, job =>
        {
            Row row = Play(job.NewLevels, job.Level, job.Seed, cache);
            rows.Add(row);
            int n = Interlocked.Increment(ref done);
            lock (_stderr)
            {
                _stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level proof: {row.Packet} seed {row.Seed} {(row.Finished ? "finished" : "NOT finished")} in {row.GameSeconds:0} game s, {row.Deaths} deaths ({n}/{jobs.Count}, {row.WallSeconds:0.0} s)"));
            }
        });

        List<Row> sorted = rows.OrderBy(r => r.NewLevels).ThenBy(r => r.Level).ThenBy(r => r.Seed).ToList();
        PrintTable(sorted);
        bool allFinished = PrintSummary(sorted, wall.Elapsed.TotalSeconds);
        return allFinished ? 0 : 1;
    }

    /// <summary>"Level7" or "eLevel12" as (new levels, number); none for anything else or out of range.</summary>
    public static (bool NewLevels, int Level)? ParsePacket(string name)
    {
        bool newLevels = name.StartsWith("eLevel", StringComparison.Ordinal);
        string digits = newLevels ? name[6..] : name.StartsWith("Level", StringComparison.Ordinal) ? name[5..] : string.Empty;
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > (newLevels ? NewLevels : OldLevels))
        {
            return null;
        }

        return (newLevels, n);
    }

    public static IEnumerable<(bool NewLevels, int Level)> AllLevels()
    {
        for (int n = 1; n <= OldLevels; n++)
        {
            yield return (false, n);
        }

        for (int n = 1; n <= NewLevels; n++)
        {
            yield return (true, n);
        }
    }

    /// <summary>Plays one level on one seed until it is finished or its time is up.</summary>
    public static Row Play(bool newLevels, int level, int seed, string? cacheFolder)
    {
        var wall = Stopwatch.StartNew();
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetBool(PrefKeys.LevelMode, true);
        store.SetBool(PrefKeys.ConfigNewLevels, newLevels);
        store.SetInt(PrefKeys.Level, level);
        var clock = new ManualWallClock(new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Local));
        var engine = new Engine(new EngineServices
        {
            Log = new Log(),
            Random = new SeededRandom(seed),
            WallClock = clock,
            Store = store,
            DataDirectory = cacheFolder,
            Settings = new Dictionary<string, string>
            {
                [Autopilot.Setting] = "true",
                [Autopilot.JitterSetting] = ReleaseJitterSteps.ToString(CultureInfo.InvariantCulture),
                [AdNetwork.ModeSetting] = "nofill",
                [AdNetwork.AutoCloseSetting] = "true",
            },
        });

        ContentRegistry.RegisterAll(engine);
        GlobalManager.GetInstance(engine);
        engine.LoadSceneNow(GamePlayScene.SceneName);
        engine.SceneLoaded += _ => Unlit(engine);
        Unlit(engine);
        RunTally tally = RunTally.Of(engine);
        float metres = 0f;
        long frames = 0;
        while (engine.Time.Time < RunSeconds && tally.LevelsFinished == 0)
        {
            clock.AdvanceSeconds(FrameSeconds);
            engine.Step(FrameSeconds);
            frames++;
            if (frames % 60 == 0)
            {
                float length = Camera.Main(engine)?.GetComponent<LevelManager>()?.levelLength ?? 0f;
                metres = Math.Max(metres, length);
            }
        }

        return new Row(newLevels, level, seed, tally.LevelsFinished > 0, tally.Deaths, Math.Round(engine.Time.Time, 1), tally.Strikes, metres, wall.Elapsed.TotalSeconds);
    }

    /// <summary>Nobody watches a proof: the particle effects (a quarter of a headless frame) stay off.</summary>
    private static void Unlit(Engine engine)
    {
        foreach (ParticleSystem p in engine.FindAll<ParticleSystem>(includeInactive: true))
        {
            p.Enabled = false;
        }
    }

    private static void Warm(string cache)
    {
        var engine = new Engine(new EngineServices { Log = new Log(), Store = new MemoryStore(), DataDirectory = cache });
        ContentRegistry.RegisterSounds(engine);
    }

    private void PrintTable(List<Row> rows)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        _stdout.WriteLine(string.Format(inv, "{0,-9} {1,4} {2,8} {3,6} {4,8} {5,7} {6,7} {7,9}", "level", "seed", "finished", "deaths", "seconds", "strikes", "metres", "strikes/m"));
        foreach (Row r in rows)
        {
            _stdout.WriteLine(string.Format(inv, "{0,-9} {1,4} {2,8} {3,6} {4,8:0.0} {5,7} {6,7:0.0} {7,9:0.00}", r.Packet, r.Seed, r.Finished ? "yes" : "NO", r.Deaths, r.GameSeconds, r.Strikes, r.Metres, r.StrikesPerMetre));
        }
    }

    /// <summary>Prints the summary; true when every level was finished on at least one seed.</summary>
    private bool PrintSummary(List<Row> rows, double wallSeconds)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        bool allFinished = true;
        foreach (bool newLevels in new[] { false, true })
        {
            var byLevel = rows.Where(r => r.NewLevels == newLevels).GroupBy(r => r.Level).OrderBy(g => g.Key).ToList();
            if (byLevel.Count == 0)
            {
                continue;
            }

            string curve = newLevels ? "eLevel" : "Level";
            List<int> never = byLevel.Where(g => !g.Any(r => r.Finished)).Select(g => g.Key).ToList();
            allFinished &= never.Count == 0;
            var levelsX = byLevel.Select(g => (double)g.Key).ToList();
            var strikesPerMetre = byLevel.Select(g => Median(g.Where(r => r.Finished).Select(r => r.StrikesPerMetre).DefaultIfEmpty(double.NaN))).ToList();
            var deaths = byLevel.Select(g => Median(g.Select(r => (double)r.Deaths))).ToList();
            double rhoStrikes = Spearman(levelsX, strikesPerMetre);
            double rhoDeaths = Spearman(levelsX, deaths);
            int finishedRuns = byLevel.Sum(g => g.Count(r => r.Finished));
            int runs = byLevel.Sum(g => g.Count());
            _stdout.WriteLine(string.Format(inv, "{0}: {1}/{2} levels finished on some seed, {3}/{4} runs finished", curve, byLevel.Count - never.Count, byLevel.Count, finishedRuns, runs));
            _stdout.WriteLine(never.Count == 0 ? $"{curve}: no level is unfinished" : $"{curve}: never finished: {string.Join(", ", never.Select(n => curve + n))}");
            _stdout.WriteLine(string.Format(inv, "{0}: median strikes per metre by thirds {1}; rank correlation with the level {2:+0.00;-0.00} ({3})", curve, Thirds(strikesPerMetre), rhoStrikes, rhoStrikes > 0 ? "rises" : "does not rise"));
            _stdout.WriteLine(string.Format(inv, "{0}: median deaths by thirds {1}; rank correlation with the level {2:+0.00;-0.00} ({3})", curve, Thirds(deaths), rhoDeaths, rhoDeaths > 0 ? "rises" : "does not rise"));
        }

        _stdout.WriteLine(string.Format(inv, "level proof: {0:0} s on the wall clock; {1}", wallSeconds, allFinished ? "every level was finished" : "some level was never finished"));
        if (!allFinished)
        {
            _stderr.WriteLine("frostpeak: --prove-levels: some level was never finished");
        }

        return allFinished;
    }

    private static string Thirds(List<double> values)
    {
        int n = values.Count;
        if (n == 0)
        {
            return "-";
        }

        IEnumerable<double> Part(int k) => values.Skip(k * n / 3).Take((k + 1) * n / 3 - k * n / 3);
        return string.Join(" / ", Enumerable.Range(0, 3).Select(k => Median(Part(k)).ToString("0.00", CultureInfo.InvariantCulture)));
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] v = values.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        if (v.Length == 0)
        {
            return double.NaN;
        }

        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2.0;
    }

    /// <summary>Spearman's rank correlation over the pairs where both values are known.</summary>
    public static double Spearman(IReadOnlyList<double> xs, IReadOnlyList<double> ys)
    {
        var pairs = xs.Zip(ys).Where(p => !double.IsNaN(p.First) && !double.IsNaN(p.Second)).ToList();
        if (pairs.Count < 3)
        {
            return double.NaN;
        }

        double[] rx = Ranks(pairs.Select(p => p.First).ToArray());
        double[] ry = Ranks(pairs.Select(p => p.Second).ToArray());
        double mx = rx.Average();
        double my = ry.Average();
        double cov = 0, vx = 0, vy = 0;
        for (int i = 0; i < rx.Length; i++)
        {
            cov += (rx[i] - mx) * (ry[i] - my);
            vx += (rx[i] - mx) * (rx[i] - mx);
            vy += (ry[i] - my) * (ry[i] - my);
        }

        return vx == 0 || vy == 0 ? 0 : cov / Math.Sqrt(vx * vy);
    }

    /// <summary>Ranks from 1, ties sharing their mean rank.</summary>
    private static double[] Ranks(double[] values)
    {
        int[] order = Enumerable.Range(0, values.Length).OrderBy(i => values[i]).ToArray();
        var ranks = new double[values.Length];
        for (int i = 0; i < order.Length;)
        {
            int j = i;
            while (j + 1 < order.Length && values[order[j + 1]] == values[order[i]])
            {
                j++;
            }

            double rank = (i + j) / 2.0 + 1;
            for (int k = i; k <= j; k++)
            {
                ranks[order[k]] = rank;
            }

            i = j + 1;
        }

        return ranks;
    }
}
