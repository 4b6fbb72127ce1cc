namespace Frostpeak.Platform.Time;

/// <summary>A clock that only moves when told; for tests.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime start)
    {
        Now = DateTime.SpecifyKind(start, DateTimeKind.Local);
    }

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;

    public void AdvanceSeconds(double seconds) => Now += TimeSpan.FromSeconds(seconds);
}
