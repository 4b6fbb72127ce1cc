/*
 * Picks a per-user folder path by operating system, reading variables through the passed-in
 * lookup; it only computes the path, so the caller must create the folder.
 */
namespace Frostpeak.App;

/// <summary>Where the store, logs and downloads live when no --data-dir is given.</summary>
public static class DataFolder
{
    public static string Default(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            string appData = environment("APPDATA") ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, "Frostpeak");
        }

        string home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Frostpeak");
        }

        string? xdg = environment("XDG_DATA_HOME");
        // An unset, empty or relative XDG_DATA_HOME is passed over: with HOME=/home/a and
        // XDG_DATA_HOME=data the result is /home/a/.local/share/frostpeak.
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "frostpeak");
    }
}
