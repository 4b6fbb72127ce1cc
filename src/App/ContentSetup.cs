using Frostpeak.Content;
using Frostpeak.Content.Audio;
using Frostpeak.Content.Terrain;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Store;

namespace Frostpeak.App;

/// <summary>Where the App meets the content: registration, the default scene, the window and the sound export.</summary>
public static class ContentSetup
{
    /// <summary>
    /// Starts building the sound bank on other cores (from its cache in the data folder when there
    /// is one), so the store and the engine can be made meanwhile: nothing before the content's
    /// registration needs a clip.
    /// </summary>
    public static Task<IReadOnlyList<AudioClip>> BuildSounds(Log log, string? dataDirectory) =>
        Task.Run(() => new SoundBank(log, ContentRegistry.SoundCacheFolder(dataDirectory)).BuildAll());

    /// <summary>Registers the clips built by <see cref="BuildSounds"/>, then the rest of the content (clips first: templates load them by name).</summary>
    public static void Register(Engine engine, AppOptions options, IReadOnlyList<AudioClip> sounds)
    {
        foreach (AudioClip clip in sounds)
        {
            engine.Clips.Register(clip);
        }

        ContentRegistry.RegisterAll(engine, withSounds: false);
    }

    /// <summary>The registered scene names, found on a throwaway engine that touches no file.</summary>
    public static IReadOnlyCollection<string> SceneNames()
    {
        var probe = new Engine(new EngineServices { Log = Log.Null, Store = new MemoryStore() });
        ContentRegistry.RegisterAll(probe, withSounds: false);
        return probe.Scenes.Names.ToArray();
    }

    /// <summary>The game's scene when it exists, else the first lab.</summary>
    public static string? DefaultScene(Engine engine)
    {
        foreach (string name in new[] { "GamePlayScene", "ClimberLab", "Gallery" })
        {
            if (engine.Scenes.Contains(name))
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>Process-wide objects created before the first scene.</summary>
    public static void Start(Engine engine, AppOptions options) => GlobalManager.GetInstance(engine);

    /// <summary>The window; kept in its own class so a headless run never loads the raylib binding.</summary>
    internal static WindowedRun OpenWindow(Log log, AppOptions options) => WindowedRun.Open(log, options);

    public static int GenerateTerrain(string dir, int? seed, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var generator = new TerrainGenerator(seed ?? TerrainGenerator.DefaultSeed);
            IReadOnlyList<string> written = generator.WriteAll(dir);
            stdout.WriteLine($"wrote {written.Count} terrain packets to {Path.GetFullPath(dir)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"frostpeak: cannot write terrain packets to {dir}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Checks a folder of packet files ("shipped": the set built into the game); 0 when every rule holds.</summary>
    public static int CheckTerrain(string dir, TextWriter stdout, TextWriter stderr)
    {
        IReadOnlyList<PacketFile> files;
        try
        {
            files = dir == "shipped" ? PacketLibrary.ShippedFiles() : PacketLibrary.FolderFiles(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"frostpeak: cannot read terrain packets in {dir}: {e.Message}");
            return 1;
        }

        IReadOnlyList<string> problems = PacketChecker.Check(files);
        foreach (string problem in problems)
        {
            stdout.WriteLine(problem);
        }

        stdout.WriteLine(problems.Count == 0
            ? $"{files.Count} terrain packets checked: every rule holds"
            : $"{files.Count} terrain packets checked: {problems.Count} problems");
        return problems.Count == 0 ? 0 : 1;
    }

    public static int ExportSounds(string dir, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            IReadOnlyList<string> written = SoundExporter.ExportAll(dir);
            stdout.WriteLine($"wrote {written.Count} clips to {Path.GetFullPath(dir)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"frostpeak: cannot export sounds to {dir}: {e.Message}");
            return 1;
        }
    }
}
