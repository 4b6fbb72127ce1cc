namespace Frostpeak.App.Tests.Windowed;

/// <summary>Tests that open a window: raylib has one window per process, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
