using System.Diagnostics;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Random;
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
                Random = _options.Seed is int seed ? new SeededRandom(seed) : SeededRandom.FromTime(),
                WallClock = clock,
                Store = store,
                DataDirectory = dataDir,
                Settings = BuildSettings(),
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

    private Dictionary<string, string> BuildSettings()
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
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
