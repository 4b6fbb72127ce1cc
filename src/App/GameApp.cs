using System.Diagnostics;
using System.Globalization;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Net;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Services;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Time;

namespace Frostpeak.App;

/// <summary>Builds the engine from the options, runs it headless or in a window, and writes what was asked at exit.</summary>
public sealed class GameApp
{
    public const float HeadlessFrameSeconds = 1f / 60f;

    private readonly AppOptions _options;
    private readonly TextWriter _stdout;
    private readonly TextWriter _stderr;

    public GameApp(AppOptions options, TextWriter stdout, TextWriter stderr)
    {
        _options = options;
        _stdout = stdout;
        _stderr = stderr;
    }

    public int Run()
    {
        if (_options.ProveLevels)
        {
            return new LevelProof(_stdout, _stderr).Run(_options.ProveOnly, _options.Jobs);
        }

        if (_options.ExportSoundsDir != null)
        {
            return ContentSetup.ExportSounds(_options.ExportSoundsDir, _stdout, _stderr);
        }

        if (_options.GenerateTerrainDir != null)
        {
            return ContentSetup.GenerateTerrain(_options.GenerateTerrainDir, _options.Seed, _stdout, _stderr);
        }

        if (_options.CheckTerrainDir != null)
        {
            return ContentSetup.CheckTerrain(_options.CheckTerrainDir, _stdout, _stderr);
        }

        // options that name things are checked before anything is written
        string? badOption = CheckNamedThings();
        if (badOption != null)
        {
            _stderr.WriteLine($"frostpeak: {badOption}");
            _stderr.WriteLine(CommandLine.Usage);
            return 2;
        }

        string requested = _options.DataDir ?? DataFolder.Default(Environment.GetEnvironmentVariable);
        string? folderProblem = PrepareDataFolder(requested, out string dataDir);

        // A data folder that cannot be written (read-only, a file, under a file) leaves the game
        // running on memory only; a log file that cannot be opened leaves standard error.
        TextWriterLogSink? fileSink = null;
        string logProblem = string.Empty;
        if (folderProblem == null)
        {
            fileSink = TextWriterLogSink.TryForFile(Path.Combine(dataDir, "log.txt"), out logProblem);
        }

        using var errSink = new TextWriterLogSink(_stderr, LogLevel.Info);
        var log = fileSink == null ? new Log(errSink) : new Log(errSink, fileSink);
        try
        {
            if (folderProblem != null)
            {
                log.Error($"the data folder {dataDir} cannot be used ({folderProblem}); running on memory only, nothing will be saved this session");
            }
            else if (fileSink == null)
            {
                log.Error($"cannot open {Path.Combine(dataDir, "log.txt")} ({logProblem}); logging to standard error only");
            }

            log.Info($"Frostpeak starting; data folder {dataDir}");
            return RunWith(log, folderProblem == null ? dataDir : null);
        }
        finally
        {
            fileSink?.Dispose();
        }
    }

    /// <param name="dataDirectory">The data folder (store, settings, caches, downloads); none to run on memory only.</param>
    private int RunWith(Log log, string? dataDirectory)
    {
        // A headless run goes faster than real time; its wall clock moves with the frames so idle
        // timers and strike clocks see the same seconds the game does (and runs repeat exactly).
        TimeSpan offset = TimeSpan.FromSeconds(_options.ClockOffsetSeconds);
        IWallClock clock = _options.Headless && !_options.Realtime
            ? new ManualWallClock(DateTime.Now + offset)
            : new SystemWallClock(offset);
        int seed = _options.Seed ?? (Environment.TickCount ^ Environment.ProcessId);
        if (_options.Headless)
        {
            Built built = Build(log, dataDirectory, clock, seed);
            try
            {
                return Finish(log, built, RunHeadless(built.Engine));
            }
            finally
            {
                built.Dispose();
            }
        }

        // Opening a window takes a good part of the start: the engine and its first scene are built
        // on a worker meanwhile (nothing in them touches the window), then the frames run here.
        Task<Built> building = Task.Run(() => Build(log, dataDirectory, clock, seed));
        try
        {
            Built built;
            RunStats stats;
            using (WindowedRun window = ContentSetup.OpenWindow(log, _options))
            {
                built = building.GetAwaiter().GetResult();
                stats = window.Run(built.Engine);
            }

            return Finish(log, built, stats);
        }
        finally
        {
            // the store is closed whatever happened: a window that failed to open, a build that threw
            ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
            if (building.IsCompletedSuccessfully)
            {
                building.Result.Dispose();
            }
        }
    }

    /// <summary>The store with the presets applied, the engine with the content registered and the first scene loaded.</summary>
    private Built Build(Log log, string? dataDirectory, IWallClock clock, int seed)
    {
        // the sound bank and the store (its file checked, the presets applied) are made on other
        // cores while the engine and the content are built; the first store access waits for it
        Task<IReadOnlyList<AudioClip>> sounds = ContentSetup.BuildSounds(log, dataDirectory);
        var store = new OpeningStore(() =>
        {
            IPersistentStore opened = dataDirectory == null ? new MemoryStore() : SqliteStore.Open(dataDirectory, log, clock);
            foreach (StorePreset preset in _options.Presets)
            {
                preset.Apply(opened);
            }

            return opened;
        });
        try
        {
            var engine = new Engine(new EngineServices
            {
                Log = log,
                Random = new SeededRandom(seed),
                WallClock = clock,
                Store = store,
                DataDirectory = dataDirectory,
                Settings = BuildSettings(seed),
            });
            log.Prefix = () => $"f{engine.Time.FrameCount} ";

            // what the command line preset wins over the launch's first-run defaults
            GlobalValues.Of(engine).presetKeys.UnionWith(_options.Presets.Select(p => p.Key));

            ContentSetup.Register(engine, _options, sounds.GetAwaiter().GetResult());
            string? scene = _options.Scene ?? ContentSetup.DefaultScene(engine);
            ContentSetup.Start(engine, _options);
            if (scene != null)
            {
                engine.LoadSceneNow(scene);
            }

            return new Built(store, engine);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    private int Finish(Log log, Built built, RunStats stats)
    {
        if (stats.Failure != null)
        {
            _stderr.WriteLine($"frostpeak: {stats.Failure}");
            return 1;
        }

        bool written = WriteOutputs(built.Engine, stats, built.Store);
        log.Info($"Frostpeak stopping after {stats.Frames.Frames} frames");
        return written ? 0 : 1;
    }

    /// <summary>The first option that names something missing or unusable (a scene, the report's path), or none.</summary>
    private string? CheckNamedThings()
    {
        if (_options.Scene != null)
        {
            IReadOnlyCollection<string> scenes = ContentSetup.SceneNames();
            if (!scenes.Contains(_options.Scene))
            {
                return $"unknown scene '{_options.Scene}' (known: {string.Join(", ", scenes.Order())})";
            }
        }

        if (_options.ReportPath is string report && report != "-")
        {
            string? problem = ReportPathProblem(report);
            if (problem != null)
            {
                return $"--report {report}: {problem}";
            }
        }

        return null;
    }

    /// <summary>Why the report could not be written at <paramref name="path"/>, or none. Leaves no file behind.</summary>
    public static string? ReportPathProblem(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return "is a folder";
            }

            string? folder = Path.GetDirectoryName(full);
            if (folder == null || !Directory.Exists(folder))
            {
                return $"the folder {folder} does not exist";
            }

            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
                {
                }

                return null;
            }

            using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be written ({e.Message})";
        }
    }

    /// <summary>
    /// Makes the data folder and checks that a file can be made in it. Returns none when it can be
    /// used, else the reason; <paramref name="full"/> is the folder's full path (or the text given).
    /// </summary>
    public static string? PrepareDataFolder(string requested, out string full)
    {
        full = requested;
        try
        {
            full = Path.GetFullPath(requested);
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }

        string probe = Path.Combine(full, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "no file may be created in it";
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private RunStats RunHeadless(Engine engine)
    {
        FrameStats frames = FrameLoop.Run(engine, NullFrameBackend.Instance, new FrameLoopOptions
        {
            MaxFrames = _options.Frames,
            MaxSeconds = _options.Seconds,
            FixedFrameSeconds = HeadlessFrameSeconds,
            TargetFps = _options.Realtime ? 60 : 0,
            // the machine's clock in real time, game seconds otherwise
            AdvanceWallClock = true,
            AfterFrame = _options.Realtime ? null : WaitForRemoteConfiguration,
        });
        return new RunStats(frames);
    }

    /// <summary>
    /// Holds a headless run until the remote configuration request has an answer (or has timed out),
    /// so the answer is applied on the frame after the request whatever the network's speed, and a
    /// short run does not exit before it: the same seed then gives the same store.
    /// </summary>
    private static void WaitForRemoteConfiguration(Engine engine)
    {
        HttpRequest? pending = GlobalValues.Of(engine).instance?.PendingRemoteRequest;
        if (pending == null)
        {
            return;
        }

        // the request times out by itself; the extra second only guards against a request that never ends
        TimeSpan limit = PlatformServices.Of(engine).Http.Timeout + TimeSpan.FromSeconds(1);
        var waited = Stopwatch.StartNew();
        while (!pending.IsDone && waited.Elapsed < limit)
        {
            Thread.Sleep(1);
        }

        engine.Log.Info(pending.IsDone
            ? $"headless: waited {waited.ElapsedMilliseconds} ms for the remote configuration"
            : $"headless: the remote configuration did not answer within {limit.TotalSeconds:0} s; going on without it");
    }

    /// <summary>Writes the report and the store as asked; one failing never keeps the other from being written.</summary>
    private bool WriteOutputs(Engine engine, RunStats stats, IPersistentStore store)
    {
        bool ok = true;
        if (_options.ReportPath != null)
        {
            try
            {
                string json = RunReport.ToJson(RunReport.Build(engine, stats));
                if (_options.ReportPath == "-")
                {
                    _stdout.WriteLine(json);
                }
                else
                {
                    File.WriteAllText(_options.ReportPath, json + Environment.NewLine);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _stderr.WriteLine($"frostpeak: cannot write the report to {_options.ReportPath}: {e.Message}");
                ok = false;
            }
        }

        if (_options.PrintStore)
        {
            _stdout.WriteLine(StoreJson.Write(store));
        }

        return ok;
    }

    /// <summary>The seed of the test-group draws: derived from the run's seed, apart from the engine's own stream.</summary>
    public static int GroupSeed(int seed) => unchecked((seed * -1640531535) ^ 0x5EED6A7);

    private Dictionary<string, string> BuildSettings(int seed)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [GlobalManager.GroupSeedSetting] = GroupSeed(seed).ToString(CultureInfo.InvariantCulture),
        };
        if (_options.RemoteConfigUrl != null)
        {
            settings[GlobalManager.RemoteConfigUrlSetting] = _options.RemoteConfigUrl;
        }

        if (_options.CampaignServer != null)
        {
            settings["campaignServer"] = _options.CampaignServer;
        }

        if (_options.Autoplay)
        {
            settings["autoplay"] = "true";
        }

        if (_options.AutoplayRevive)
        {
            settings["autoplayRevive"] = "true";
        }

        if (_options.AutoplayLevels)
        {
            settings[Frostpeak.Game.Run.Autopilot.NextLevelSetting] = "true";
        }

        if (_options.AutoplayJitter is float jitter)
        {
            settings[Frostpeak.Game.Run.Autopilot.JitterSetting] = jitter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        settings[AdNetwork.ModeSetting] = _options.Ads.ToString().ToLowerInvariant();

        // with nobody at the window, an interstitial closes by itself
        if (_options.Headless || _options.Autoplay)
        {
            settings[AdNetwork.AutoCloseSetting] = "true";
        }

        return settings;
    }

    /// <summary>What a run is built of; disposing closes the store.</summary>
    private sealed record Built(IPersistentStore Store, Engine Engine) : IDisposable
    {
        public void Dispose() => (Store as IDisposable)?.Dispose();
    }
}
