namespace Frostpeak.Platform.Services;

/// <summary>Starts a program with exactly one argument; tests put a recorder in its place.</summary>
public interface IProcessLauncher
{
    /// <summary>True when the program started.</summary>
    bool Launch(string program, string argument);
}
