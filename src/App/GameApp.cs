using System.Diagnostics;
using System.Globalization;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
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

        string dataDir = Path.GetFullPath(_options.DataDir ?? DataFolder.Default(Environment.GetEnvironmentVariable));
        Directory.CreateDirectory(dataDir);

        using var fileSink = TextWriterLogSink.ForFile(Path.Combine(dataDir, "log.txt"));
        using var errSink = new TextWriterLogSink(_stderr, LogLevel.Info);
        var log = new Log(errSink, fileSink);
        log.Info($"Frostpeak starting; data folder {dataDir}");

        // A headless run goes faster than real time; its wall clock moves with the frames so idle
        // timers and strike clocks see the same seconds the game does (and runs repeat exactly).
        TimeSpan offset = TimeSpan.FromSeconds(_options.ClockOffsetSeconds);
        IWallClock clock = _options.Headless && !_options.Realtime
            ? new ManualWallClock(DateTime.Now + offset)
            : new SystemWallClock(offset);
        int seed = _options.Seed ?? (Environment.TickCount ^ Environment.ProcessId);
        SqliteStore store = SqliteStore.Open(dataDir, log, clock);
        try
        {
            foreach (StorePreset preset in _options.Presets)
            {
                preset.Apply(store);
            }

            var engine = new Engine(new EngineServices
            {
                Log = log,
                Random = new SeededRandom(seed),
                WallClock = clock,
                Store = store,
                DataDirectory = dataDir,
                Settings = BuildSettings(seed),
            });
            log.Prefix = () => $"f{engine.Time.FrameCount} ";

            ContentSetup.Register(engine, _options);
            string? scene = _options.Scene ?? ContentSetup.DefaultScene(engine);
            if (scene != null && !engine.Scenes.Contains(scene))
            {
                _stderr.WriteLine($"frostpeak: unknown scene '{scene}' (known: {string.Join(", ", engine.Scenes.Names.Order())})");
                return 2;
            }

            ContentSetup.Start(engine, _options);
            if (scene != null)
            {
                engine.LoadSceneNow(scene);
            }

            RunStats stats = _options.Headless ? RunHeadless(engine) : ContentSetup.RunWindowed(engine, _options);
            if (stats.Failure != null)
            {
                _stderr.WriteLine($"frostpeak: {stats.Failure}");
                return 1;
            }

            WriteOutputs(engine, stats, store);
            log.Info($"Frostpeak stopping after {stats.Frames} frames");
            return 0;
        }
        finally
        {
            store.Dispose();
        }
    }

    private RunStats RunHeadless(Engine engine)
    {
        var stats = new RunStats();
        var wall = Stopwatch.StartNew();
        var frame = new Stopwatch();
        long frames = 0;
        while (!engine.QuitRequested && !LimitReached(engine, frames))
        {
            frame.Restart();
            (engine.WallClock as ManualWallClock)?.AdvanceSeconds(HeadlessFrameSeconds);
            engine.Step(HeadlessFrameSeconds);
            frames++;
            if (!_options.Realtime)
            {
                WaitForRemoteConfiguration(engine);
            }

            stats.Add(frame.Elapsed.TotalMilliseconds);
            if (_options.Realtime)
            {
                double due = frames * HeadlessFrameSeconds;
                double ahead = due - wall.Elapsed.TotalSeconds;
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }

        stats.WallSeconds = wall.Elapsed.TotalSeconds;
        return stats;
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

    /// <summary>True once --frames or --seconds (game time) is used up; a run with neither goes on until quit.</summary>
    public bool LimitReached(Engine engine, long frames)
    {
        if (_options.Frames is long maxFrames && frames >= maxFrames)
        {
            return true;
        }

        return _options.Seconds is double maxSeconds && engine.Time.Time >= maxSeconds - 1e-9;
    }

    private void WriteOutputs(Engine engine, RunStats stats, IPersistentStore store)
    {
        if (_options.ReportPath != null)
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

        if (_options.PrintStore)
        {
            _stdout.WriteLine(StoreJson.Write(store));
        }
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

        settings[AdNetwork.ModeSetting] = _options.Ads.ToString().ToLowerInvariant();

        // with nobody at the window, an interstitial closes by itself
        if (_options.Headless || _options.Autoplay)
        {
            settings[AdNetwork.AutoCloseSetting] = "true";
        }

        return settings;
    }
}
