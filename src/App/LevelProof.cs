using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Frostpeak.Content;
using Frostpeak.Content.Scenes;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Time;

namespace Frostpeak.App;

/// <summary>
/// Proves the shipped levels: the autopilot, releasing a little early or late as a person does,
/// plays every level packet (Level1–50, and eLevel1–81 of the new levels) on three seeds, one
/// headless game per run, as many at once as asked (every core by default). Each run goes on
/// through deaths and restarts until the level is finished or its game time is up. Then it climbs
/// an endless course on each of six seeds, booking strikes, metres and deaths to the endless group of the
/// piece it stands on. Prints one row per run and per group, then per curve the levels never
/// finished and whether the difficulty rises: the median strikes per metre and the deaths per run
/// by thirds of the curve with their rank correlation with the level, and the same per endless
/// group. Fails (exit 1) when a level is finished on no seed.
/// </summary>
public sealed class LevelProof
{
    public const int OldLevels = 50;
    public const int NewLevels = 81;
    public static readonly int[] Seeds = { 1, 2, 3 };

    /// <summary>Endless climbs: more seeds than the levels, as a death sends the climber back to the foot and only the deathless climbs reach the last group.</summary>
    public static readonly int[] EndlessSeeds = { 1, 2, 3, 4, 5, 6 };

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

        // the endless groups, one course per seed, every climbed metre booked to its packet's group
        var endless = new ConcurrentBag<EndlessRow>();
        if (only == null)
        {
            Parallel.ForEach(EndlessSeeds, new ParallelOptions { MaxDegreeOfParallelism = cores }, seed =>
            {
                foreach (EndlessRow row in PlayEndless(seed, cache))
                {
                    endless.Add(row);
                }

                lock (_stderr)
                {
                    _stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level proof: endless seed {seed} done"));
                }
            });
        }

        List<Row> sorted = rows.OrderBy(r => r.NewLevels).ThenBy(r => r.Level).ThenBy(r => r.Seed).ToList();
        PrintTable(sorted);
        List<EndlessRow> groups = endless.OrderBy(r => r.Group).ThenBy(r => r.Seed).ToList();
        PrintEndless(groups);
        bool allFinished = PrintSummary(sorted, groups, wall.Elapsed.TotalSeconds);
        return allFinished ? 0 : 1;
    }

    /// <summary>What one endless course on one seed cost in one group: strikes, metres climbed on its packets, deaths there.</summary>
    public sealed record EndlessRow(int Seed, int Group, int Strikes, float Metres, int Deaths)
    {
        public double StrikesPerMetre => Metres > 0f ? Strikes / Metres : double.NaN;
    }

    /// <summary>
    /// Plays endless courses on one seed for the proof's time, through deaths and restarts, or until
    /// the climber stands on the course's top piece. Each strike, each metre of new height and each
    /// death is booked to the endless group of the piece the climber last stood on (the starting
    /// area and caves to none).
    /// </summary>
    public static IReadOnlyList<EndlessRow> PlayEndless(int seed, string? cacheFolder, double seconds = RunSeconds)
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetBool(PrefKeys.LevelMode, false);
        Engine engine = NewEngine(store, seed, cacheFolder, out ManualWallClock clock);
        RunTally tally = RunTally.Of(engine);
        var strikes = new int[TerrainManager.EndlessGroups];
        var metres = new float[TerrainManager.EndlessGroups];
        var deaths = new int[TerrainManager.EndlessGroups];
        LevelManager? run = null;
        TerrainManager? stream = null;
        float best = float.NaN;
        int group = -1;
        int strikesSeen = 0;
        int deathsSeen = 0;
        while (engine.Time.Time < seconds)
        {
            clock.AdvanceSeconds(FrameSeconds);
            engine.Step(FrameSeconds);
            LevelManager? now = Camera.Main(engine)?.GetComponent<LevelManager>();
            if (now != run)
            {
                // a restart: the new course is climbed from its foot again
                run = now;
                best = float.NaN;
                group = -1;
                stream = null;
            }

            Character? climber = run?.character;
            if (climber == null)
            {
                continue;
            }

            if (climber.state == State.Idle && climber.currentSurface?.GetComponentInParent<TerrainPiece>() is { } piece
                && EndlessGroupOf(piece.PacketName) is int on and >= 0)
            {
                // the top of the course: nothing is left to climb
                stream ??= engine.FindAll<TerrainManager>().FirstOrDefault(m => m.IsMainStream);
                if (stream != null && stream.terrainSegments.Count > 0 && stream.terrainSegments[^1] == piece)
                {
                    break;
                }

                group = on;
                float y = climber.body.Transform.Position.Y;
                if (float.IsNaN(best))
                {
                    best = y;
                }
                else if (y > best)
                {
                    if (group >= 0)
                    {
                        metres[group] += y - best;
                    }

                    best = y;
                }
            }

            if (group >= 0)
            {
                strikes[group] += tally.Strikes - strikesSeen;
                deaths[group] += tally.Deaths - deathsSeen;
            }

            strikesSeen = tally.Strikes;
            deathsSeen = tally.Deaths;
        }

        return Enumerable.Range(0, TerrainManager.EndlessGroups).Select(g => new EndlessRow(seed, g, strikes[g], metres[g], deaths[g])).ToList();
    }

    private static int EndlessGroupOf(string? packet)
    {
        if (packet == null || !packet.StartsWith(TerrainManager.EndlessPrefix, StringComparison.Ordinal) || packet.Length <= TerrainManager.EndlessPrefix.Length)
        {
            return -1;
        }

        int g = packet[TerrainManager.EndlessPrefix.Length] - '0';
        return g >= 0 && g < TerrainManager.EndlessGroups ? g : -1;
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
        Engine engine = NewEngine(store, seed, cacheFolder, out ManualWallClock clock);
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

    /// <summary>A headless game in the gameplay scene with the autopilot playing, as a person would time it.</summary>
    private static Engine NewEngine(MemoryStore store, int seed, string? cacheFolder, out ManualWallClock clock)
    {
        clock = new ManualWallClock(new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Local));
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
        return engine;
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

    private void PrintEndless(List<EndlessRow> rows)
    {
        if (rows.Count == 0)
        {
            return;
        }

        CultureInfo inv = CultureInfo.InvariantCulture;
        _stdout.WriteLine(string.Format(inv, "{0,-9} {1,4} {2,6} {3,7} {4,7} {5,9}", "endless", "seed", "deaths", "strikes", "metres", "strikes/m"));
        foreach (EndlessRow r in rows)
        {
            _stdout.WriteLine(string.Format(inv, "{0,-9} {1,4} {2,6} {3,7} {4,7:0.0} {5,9:0.00}", "group " + r.Group, r.Seed, r.Deaths, r.Strikes, r.Metres, r.StrikesPerMetre));
        }
    }

    /// <summary>Prints the summary; true when every level was finished on at least one seed.</summary>
    private bool PrintSummary(List<Row> rows, List<EndlessRow> endless, double wallSeconds)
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
            var deaths = byLevel.Select(g => g.Average(r => (double)r.Deaths)).ToList();
            double rhoStrikes = Spearman(levelsX, strikesPerMetre);
            double rhoDeaths = Spearman(levelsX, deaths);
            int finishedRuns = byLevel.Sum(g => g.Count(r => r.Finished));
            int runs = byLevel.Sum(g => g.Count());
            _stdout.WriteLine(string.Format(inv, "{0}: {1}/{2} levels finished on some seed, {3}/{4} runs finished", curve, byLevel.Count - never.Count, byLevel.Count, finishedRuns, runs));
            _stdout.WriteLine(never.Count == 0 ? $"{curve}: no level is unfinished" : $"{curve}: never finished: {string.Join(", ", never.Select(n => curve + n))}");
            _stdout.WriteLine(string.Format(inv, "{0}: median strikes per metre by thirds {1}; rank correlation with the level {2:+0.00;-0.00} ({3})", curve, Thirds(strikesPerMetre, Median), rhoStrikes, Rises(strikesPerMetre, rhoStrikes)));
            _stdout.WriteLine(string.Format(inv, "{0}: deaths per run by thirds {1} (mean), {2} (median); rank correlation with the level {3:+0.00;-0.00} ({4})", curve, Thirds(deaths, Mean), Thirds(deaths, Median), rhoDeaths, Rises(deaths, rhoDeaths)));
        }

        if (endless.Count > 0)
        {
            var byGroup = endless.GroupBy(r => r.Group).OrderBy(g => g.Key).ToList();
            var perMetre = byGroup.Select(g => g.Sum(r => r.Metres) > 0 ? g.Sum(r => r.Strikes) / (double)g.Sum(r => r.Metres) : double.NaN).ToList();
            var deathsPer100 = byGroup.Select(g => g.Sum(r => r.Metres) > 0 ? 100.0 * g.Sum(r => r.Deaths) / g.Sum(r => r.Metres) : double.NaN).ToList();
            var groupsX = byGroup.Select(g => (double)g.Key).ToList();
            double rhoEndless = Spearman(groupsX, perMetre);
            double rhoEndlessDeaths = Spearman(groupsX, deathsPer100);
            _stdout.WriteLine(string.Format(inv, "endless: strikes per metre by group {0}; rank correlation with the group {1:+0.00;-0.00} ({2})", string.Join(" / ", perMetre.Select(v => v.ToString("0.00", inv))), rhoEndless, Rises(perMetre, rhoEndless)));
            _stdout.WriteLine(string.Format(inv, "endless: deaths per 100 metres by group {0}; rank correlation with the group {1:+0.00;-0.00} ({2})", string.Join(" / ", deathsPer100.Select(v => v.ToString("0.00", inv))), rhoEndlessDeaths, Rises(deathsPer100, rhoEndlessDeaths)));
        }

        _stdout.WriteLine(string.Format(inv, "level proof: {0:0} s on the wall clock; {1}", wallSeconds, allFinished ? "every level was finished" : "some level was never finished"));
        if (!allFinished)
        {
            _stderr.WriteLine("frostpeak: --prove-levels: some level was never finished");
        }

        return allFinished;
    }

    private static string Thirds(List<double> values, Func<IEnumerable<double>, double> measure)
    {
        return values.Count == 0 ? "-" : string.Join(" / ", ThirdsOf(values, measure).Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)));
    }

    private static List<double> ThirdsOf(List<double> values, Func<IEnumerable<double>, double> measure)
    {
        int n = values.Count;
        IEnumerable<double> Part(int k) => values.Skip(k * n / 3).Take((k + 1) * n / 3 - k * n / 3);
        return Enumerable.Range(0, 3).Select(k => measure(Part(k))).ToList();
    }

    /// <summary>"rises" when the figures grow with the rank (a positive correlation) and the last third (or group) is above the first.</summary>
    public static string Rises(List<double> values, double rho)
    {
        List<double> known = values.Where(v => !double.IsNaN(v)).ToList();
        if (known.Count < 2 || double.IsNaN(rho))
        {
            return "not enough to tell";
        }

        List<double> ends = known.Count >= 6 ? ThirdsOf(known, Mean) : new List<double> { known[0], known[^1] };
        return rho > 0 && ends[^1] > ends[0] ? "rises" : "does not rise";
    }

    private static double Mean(IEnumerable<double> values)
    {
        double[] v = values.Where(x => !double.IsNaN(x)).ToArray();
        return v.Length == 0 ? double.NaN : v.Average();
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
