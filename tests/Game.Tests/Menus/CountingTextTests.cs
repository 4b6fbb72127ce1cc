/*
 * Checks how a number label counts from the value it shows to a new one. Each test hangs a text
 * and its counter on a headless canvas, calls CountTo, steps frames and reads the label back as a
 * number. The label's text is the only starting value given, so it decides whether the counter can
 * count at all.
 */
using Frostpeak.Game.Menus;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Game.Tests.Menus;

public sealed class CountingTextTests
{
    // shown, asked for
    [Theory]
    [InlineData(500, 100)]
    [InlineData(10, 85)]
    [InlineData(0, 1)]
    public void The_counter_passes_through_the_numbers_between_and_ends_on_the_one_asked_for(int shown, int target)
    {
        using var f = new MenuFixture();
        (Text text, CountingText counter) = Counter(f, shown.ToString(System.Globalization.CultureInfo.InvariantCulture));

        counter.CountTo(target);
        var seen = new List<int>();
        f.Host.StepUntil(() =>
        {
            seen.Add(int.Parse(text.Value, System.Globalization.CultureInfo.InvariantCulture));
            return text.Value == target.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }, maxFrames: 120);

        Assert.Equal(target, seen[^1]);
        Assert.True(f.Engine.Time.Time <= CountingText.CountSeconds + 0.1, "the count took too long");

        // every number shown lies between the two and the count never turns back
        Assert.All(seen, n => Assert.InRange(n, Math.Min(shown, target), Math.Max(shown, target)));
        // The list is compared with its own sorted copy, which matches only if the count never
        // turned back; repeated numbers are allowed.
        Assert.Equal(seen, target < shown ? seen.OrderByDescending(n => n) : seen.OrderBy(n => n));
        // A step from 0 to 1 has too few numbers to show more than three, so only the longer
        // counts are held to this.
        if (Math.Abs(target - shown) > 10)
        {
            Assert.True(seen.Distinct().Count() > 3, "the counter jumped instead of counting");
        }
    }

    [Fact]
    public void A_count_asked_for_during_another_goes_on_from_the_number_shown_and_runs_while_paused()
    {
        using var f = new MenuFixture();
        (Text text, CountingText counter) = Counter(f, "500");
        // With game time stopped, the label can change only if the count runs on unscaled time.
        f.Engine.Time.TimeScale = 0f;

        counter.CountTo(100);
        f.Host.StepSeconds(0.15);
        int midway = int.Parse(text.Value, System.Globalization.CultureInfo.InvariantCulture);
        // Leaves out both 500 and 100, which proves that the second count interrupts the first.
        Assert.InRange(midway, 101, 499);

        counter.CountTo(175);
        f.Host.Step();
        int next = int.Parse(text.Value, System.Globalization.CultureInfo.InvariantCulture);
        // Midway may lie on either side of 175. A jump back to 500 or on to 100 would fall outside
        // this range.
        Assert.InRange(next, Math.Min(midway, 175), Math.Max(midway, 175));
        f.Host.StepSeconds(CountingText.CountSeconds + 0.1);

        Assert.Equal("175", text.Value);
        Assert.Equal(175, counter.Target);
    }

    [Fact]
    public void A_counter_whose_text_is_no_number_shows_the_new_one_at_once()
    {
        using var f = new MenuFixture();
        (Text text, CountingText counter) = Counter(f, string.Empty);

        counter.CountTo(42);

        // No frame has been stepped, so CountTo itself must have written the number.
        Assert.Equal("42", text.Value);
    }

    private static (Text, CountingText) Counter(MenuFixture f, string shown)
    {
        GameObject go = f.Rect("Count").GameObject;
        Text text = go.AddComponent(new Text { Value = shown });
        return (text, go.AddComponent<CountingText>());
    }
}
