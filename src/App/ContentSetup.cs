using Frostpeak.Content;
using Frostpeak.Content.Audio;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;

namespace Frostpeak.App;

/// <summary>Where the App meets the content: registration, the default scene, the window and the sound export.</summary>
public static class ContentSetup
{
    public static void Register(Engine engine, AppOptions options) => ContentRegistry.RegisterAll(engine);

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
    public static RunStats RunWindowed(Engine engine, AppOptions options) => WindowedRun.Run(engine, options);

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
