namespace Frostpeak.Platform.Raylib;

/// <summary>
/// Opening an X window reads the locale's compose table (thousands of dead-key sequences, parsed a
/// character at a time) for the window's text input, a good part of the window's opening. The
/// game's only text field takes digits, which never compose; so unless the player chose a table of
/// their own, the window opens with an empty one. The table is read once, while the window opens.
/// </summary>
internal static class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    /// <summary>Points the window library at an empty table until disposed, when the player has none of their own.</summary>
    public static IDisposable? SkipWhileOpening()
    {
        if (!OperatingSystem.IsLinux() || NativeEnvironment.Get(Variable) != null || !File.Exists("/dev/null"))
        {
            return null;
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0 && File.Exists(Path.Combine(home, ".XCompose")))
        {
            return null;
        }

        NativeEnvironment.Set(Variable, "/dev/null");
        return new Restore();
    }

    private sealed class Restore : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                NativeEnvironment.Set(Variable, null);
            }
        }
    }
}
