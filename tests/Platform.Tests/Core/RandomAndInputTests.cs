/*
 * Checks the seeded random source and the pointer and key input as components see it. The random
 * tests use fixed seeds, so their outcome repeats from run to run. The input tests feed presses
 * and releases into a headless host between steps, while a recorder writes down what each Update
 * can see.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Input;
using Frostpeak.Platform.Random;

namespace Frostpeak.Platform.Tests.Core;

public sealed class RandomAndInputTests
{
    [Fact]
    public void Integer_draws_stop_one_short_of_the_top_and_reach_every_value()
    {
        var random = new SeededRandom(3);
        var seen = new HashSet<int>();

        // With five values and 2000 draws, a value that is missing points to a wrong range, not to
        // bad luck.
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(random.Range(0, 5));
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Order());
        // Equal ends leave nothing to draw from, and the lower end is returned.
        Assert.Equal(7, random.Range(7, 7));
    }

    [Fact]
    public void Float_draws_stay_within_both_ends()
    {
        var random = new SeededRandom(4);
        float min = float.MaxValue;
        float max = float.MinValue;

        for (int i = 0; i < 20000; i++)
        {
            float v = random.Range(-28f, 28f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }

        // The last 0.1 at either end is 1/560 of the range, so 20000 draws should land there about
        // 36 times.
        Assert.InRange(min, -28f, -27.9f);
        Assert.InRange(max, 27.9f, 28f);
        Assert.Equal(2f, random.Range(2f, 2f));
    }

    [Fact]
    public void Same_seed_same_sequence()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);

        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
    }

    [Fact]
    public void A_tap_inside_one_frame_shows_as_down_then_up()
    {
        using var host = HeadlessHost.Start();
        var recorder = new GameObject(host.Engine, "r").AddComponent(new InputRecorder());

        // Press and release both arrive before a frame has run. The release must be held over to
        // the next frame, or the tap would be lost to code that looks once per frame.
        host.Input.Press(new Vector2(10, 20));
        host.Input.Release();
        host.Step(2);
        host.Input.Press(new Vector2(5, 5));
        host.Step(2);
        host.Input.Release();
        host.Step(1);

        // The down frame also counts as held; the up frame does not.
        Assert.Equal(new[] { "down held", "up", "down held", "held", "up" }, recorder.Frames);
    }

    [Fact]
    public void Keys_report_down_held_and_up()
    {
        using var host = HeadlessHost.Start();
        var recorder = new GameObject(host.Engine, "r").AddComponent(new InputRecorder { Key = Key.Escape });

        host.Input.PressKey(Key.Escape);
        host.Step(2);
        host.Input.ReleaseKey(Key.Escape);
        host.Step(1);

        Assert.Equal(new[] { "down held", "held", "up" }, recorder.Frames);
    }

    private sealed class InputRecorder : Component
    {
        /// <summary>
        /// Left null, the recorder watches the pointer instead of a key.
        /// </summary>
        public Key? Key { get; set; }

        public List<string> Frames { get; } = new();

        protected internal override void Update()
        {
            InputState input = Engine.Input;
            bool down = Key is Key k ? input.GetKeyDown(k) : input.PointerDown;
            bool held = Key is Key k2 ? input.GetKey(k2) : input.PointerHeld;
            bool up = Key is Key k3 ? input.GetKeyUp(k3) : input.PointerUp;
            // A frame with no input adds an empty string, so the list keeps one entry per frame.
            Frames.Add(string.Join(' ', new[] { down ? "down" : null, held ? "held" : null, up ? "up" : null }.Where(s => s != null)));
        }
    }
}
