namespace Frostpeak.Platform.Time;

/// <summary>The local wall clock, injected so tests (and --clock-offset) can move it.</summary>
public interface IWallClock
{
    /// <summary>Local date and time.</summary>
    DateTime Now { get; }
}
