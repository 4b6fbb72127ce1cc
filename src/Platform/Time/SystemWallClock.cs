namespace Frostpeak.Platform.Time;

/// <summary>The machine's clock, optionally running a fixed offset ahead (negative: behind).</summary>
public sealed class SystemWallClock : IWallClock
{
    public SystemWallClock(TimeSpan offset = default)
    {
        Offset = offset;
    }

    public TimeSpan Offset { get; }

    public DateTime Now => DateTime.Now + Offset;
}
