/*
 * Converts through UTC both ways, so a stored count names the same instant in any time zone.
 */
namespace Frostpeak.Platform.Time;

/// <summary>
/// Stored moments: signed 64-bit counts of 100-ns intervals since 1601-01-01 00:00 UTC,
/// taken from the local clock.
/// </summary>
public static class FileTime
{
    private static readonly DateTime s_epochUtc = new(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static long Now(IWallClock clock) => FromLocal(clock.Now);

    public static long FromLocal(DateTime local)
    {
        // An Unspecified kind counts as local; only Utc skips the conversion.
        DateTime utc = local.Kind == DateTimeKind.Utc ? local : DateTime.SpecifyKind(local, DateTimeKind.Local).ToUniversalTime();
        return utc.Ticks - s_epochUtc.Ticks;
    }

    public static DateTime ToLocal(long fileTime)
    {
        // Counts past DateTime.MaxValue would make the constructor throw; negatives such as -5
        // become 0, the epoch.
        long ticks = Math.Clamp(fileTime, 0, DateTime.MaxValue.Ticks - s_epochUtc.Ticks);
        return new DateTime(s_epochUtc.Ticks + ticks, DateTimeKind.Utc).ToLocalTime();
    }

    public static TimeSpan Between(long earlier, long later) => TimeSpan.FromTicks(later - earlier);
}
