namespace Frostpeak.Platform.Raylib;

/// <summary>How the window host runs: window size and title, pacing, and when to stop.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Frostpeak";

    /// <summary>Frames a second to pace to; 0 runs flat out (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>Where to write a PNG of the last frame at exit; none for no screenshot.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Stop after this many frames; none to run until the window closes or the game quits.</summary>
    public long? MaxFrames { get; init; }

    /// <summary>Stop once this much game time has passed.</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>Step every frame by this many seconds instead of the measured frame time (reproducible windowed runs).</summary>
    public float? FixedFrameSeconds { get; init; }

    /// <summary>Frames at the start left out of the frame-time figures (shader compiles, first uploads).</summary>
    public int WarmUpFrames { get; init; }

    /// <summary>Sun shadows (they cost a second drawing of the casters each frame).</summary>
    public bool Shadows { get; init; } = true;

    /// <summary>Whether the window can be resized by the user.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Backend parts that live as long as this run's window.</summary>
    public IReadOnlyList<IRaylibHostExtension> Extensions { get; init; } = Array.Empty<IRaylibHostExtension>();
}
