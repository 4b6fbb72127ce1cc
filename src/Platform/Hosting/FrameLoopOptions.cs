using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Hosting;

/// <summary>How a frame loop runs: when it stops, how long its frames are and how they are paced.</summary>
public sealed class FrameLoopOptions
{
    /// <summary>Stop after this many frames of this run; none for no limit.</summary>
    public long? MaxFrames { get; init; }

    /// <summary>Stop once the engine's game time reaches this; none for no limit.</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>Every frame is this long; none to step by the measured time between frames.</summary>
    public float? FixedFrameSeconds { get; init; }

    /// <summary>A measured frame is never stepped longer than this (a hitch is not replayed).</summary>
    public float MaxFrameSeconds { get; init; } = 0.25f;

    /// <summary>Frames a second to pace to, sleeping between frames; 0 runs flat out.</summary>
    public int TargetFps { get; init; }

    /// <summary>A manual wall clock moves on with every frame, so idle timers see game seconds.</summary>
    public bool AdvanceWallClock { get; init; } = true;

    /// <summary>Frames at the start left out of the frame-time figures (shader compiles, first uploads).</summary>
    public int WarmUpFrames { get; init; }

    /// <summary>Wall seconds at the start left out of the work figures.</summary>
    public double WorkWarmUpSeconds { get; init; } = 1.0;

    /// <summary>Runs after each frame, before pacing (a headless run holding for a pending request).</summary>
    public Action<Engine>? AfterFrame { get; init; }
}
