/*
 * Checks the conversion between DateTime and 64-bit counts of 100 ns ticks since 1601 in both
 * directions, the reading of a clock the test moves by hand, and how stored numbers outside the
 * valid range are read back.
 */
using Frostpeak.Platform.Time;

namespace Frostpeak.Platform.Tests.Core;

public sealed class FileTimeTests
{
    // 100-ns ticks since 1601-01-01 00:00 UTC, for moments given in UTC
    [Theory]
    [InlineData(1601, 1, 1, 0, 0, 0L)]
    [InlineData(1970, 1, 1, 0, 0, 116444736000000000L)]
    [InlineData(2026, 12, 23, 12, 0, 134425008000000000L)]
    public void Utc_moments_map_to_known_file_times(int year, int month, int day, int hour, int minute, long expected)
    {
        var utc = new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Utc);

        // FromLocal gets a UTC value here, so it has to go by the Kind of the DateTime; otherwise
        // the expected numbers would hold only on a machine set to UTC.
        Assert.Equal(expected, FileTime.FromLocal(utc));
        Assert.Equal(utc, FileTime.ToLocal(expected).ToUniversalTime());
    }

    [Fact]
    public void A_local_moment_round_trips_and_the_clock_offset_moves_it()
    {
        var clock = new ManualWallClock(new DateTime(2026, 12, 23, 9, 30, 0, DateTimeKind.Local));
        long before = FileTime.Now(clock);

        clock.Advance(TimeSpan.FromHours(8));

        Assert.Equal(TimeSpan.FromHours(8), FileTime.Between(before, FileTime.Now(clock)));
        Assert.Equal(clock.Now, FileTime.ToLocal(FileTime.Now(clock)));
    }

    [Fact]
    public void Out_of_range_stored_values_read_as_the_nearest_valid_moment()
    {
        // A negative count reads as tick 0 instead of throwing.
        Assert.Equal(FileTime.ToLocal(0), FileTime.ToLocal(-5));
        Assert.True(FileTime.ToLocal(long.MaxValue) > new DateTime(9000, 1, 1));
    }
}
