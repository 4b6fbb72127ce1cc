/*
 * Checks the two pure functions behind the gift button, the countdown text and the waiting time.
 */
using Frostpeak.Game.Progression;

namespace Frostpeak.Game.Tests.Progression;

public sealed class GiftScheduleTests
{
    // time left, what the button shows
    [Theory]
    [InlineData(28799.9, "07:59:59")]
    [InlineData(28800.0, "08:00:00")]
    [InlineData(4.98, "00:00:04")]
    [InlineData(86400.0 + 7200.0, "1")]
    [InlineData(3 * 86400.0 + 1.5, "3")]
    [InlineData(0.5, "00:00:00")]
    public void The_countdown_reads_hours_minutes_seconds_or_only_days(double seconds, string shown)
    {
        // Fractions are cut, not rounded: 28799.9 s reads 07:59:59. From one day up only whole
        // days remain, so a day and two hours reads "1".
        Assert.Equal(shown, GiftManager.Format(TimeSpan.FromSeconds(seconds)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(500)]
    [InlineData(-3)]
    public void Every_gift_waits_eight_hours_however_many_came_before(int giftsCount)
    {
        // The count must not matter, not even zero or a negative one.
        Assert.Equal(TimeSpan.FromHours(8), GiftManager.Interval(giftsCount));
    }
}
