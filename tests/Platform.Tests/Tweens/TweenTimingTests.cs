/*
 * Checks how engine time turns into tween progress. Each test makes tweens, steps a counted number
 * of frames and compares the position with progress worked out by hand: frames divided by duration
 * times 60, after taking off the delay and whole cycles. Start values are read when a tween begins
 * to run, which the delay and chaining tests depend on. The time-scale tests change the engine's
 * clock between steps, so there the frame count and the tween's own time drift apart.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Platform.Tests.Tweens;

/// <summary>How tweens move through time: duration, loops, delay, time scale. Frames are 1/60 s.</summary>
public sealed class TweenTimingTests
{
    /// <summary>
    /// Float frame times do not add up exactly, so positions are compared with this slack unless a
    /// value must be untouched or set outright.
    /// </summary>
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Move_reaches_its_target_after_its_duration_and_completes_once()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        int completions = 0;
        Tween.Move(box, new Vector3(6f, 3f, 0f), 0.5f).SetOnComplete(() => completions++);

        host.Step(15);
        Near.Equal(new Vector3(3f, 1.5f, 0f), box.Transform.Position, Tolerance);
        Assert.Equal(0, completions);

        host.Step(15);
        Near.Equal(new Vector3(6f, 3f, 0f), box.Transform.Position, Tolerance);
        Assert.Equal(1, completions);

        // As many frames again as the whole tween took, to catch a second completion.
        host.Step(30);
        Assert.Equal(1, completions);
        Assert.False(Tween.IsTweening(box));
    }

    // x over a 0.5 s (30-frame) tween from 0 to 1; frame counts after the tween was made.
    [Theory]
    [InlineData(LoopType.PingPong, 4, 15, 0.5f)]
    [InlineData(LoopType.PingPong, 4, 30, 1f)]     // end of the first cycle
    [InlineData(LoopType.PingPong, 4, 45, 0.5f)]   // on the way back
    [InlineData(LoopType.PingPong, 4, 50, 0.3333f)]
    [InlineData(LoopType.PingPong, 4, 60, 0f)]     // back at the start
    [InlineData(LoopType.PingPong, 4, 75, 0.5f)]
    [InlineData(LoopType.PingPong, 4, 90, 1f)]
    [InlineData(LoopType.PingPong, 4, 120, 0f)]    // four cycles: there and back twice
    [InlineData(LoopType.PingPong, 4, 200, 0f)]    // and it stays there
    [InlineData(LoopType.PingPong, 3, 200, 1f)]    // an odd count ends at the target
    [InlineData(LoopType.Restart, 2, 40, 0.3333f)] // jumped back to 0, a third into cycle 2
    [InlineData(LoopType.Restart, 2, 200, 1f)]
    [InlineData(LoopType.PingPong, -1, 1245, 0.5f)] // forever: 41 cycles done, halfway back through the 42nd
    public void Loops_follow_their_type(LoopType type, int loops, int frames, float expectedX)
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        // A cycle is 30 frames. At frame 50 a ping-pong is 20 frames into its return, so x is 1 -
        // 20 / 30 = 0.3333. At frame 1245, 41 cycles have used 1230 frames and the remaining 15
        // lie halfway through an even cycle, which runs backwards.
        Tween.MoveX(box, 1f, 0.5f).SetLoops(loops, type);

        host.Step(frames);

        Assert.Equal(expectedX, box.Transform.Position.X, Tolerance);
    }

    [Theory]
    [InlineData(4, 120)]
    [InlineData(1, 30)]
    public void Looping_tween_completes_after_its_last_cycle(int loops, int completeFrame)
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        int completedAt = -1;
        int frame = 0;
        // The callback reads the loop variable, which is set before each step, so it records the
        // number of the step it ran in, counted from 1. A second completion in the 10 extra frames
        // would overwrite it and fail the check.
        Tween.MoveX(box, 1f, 0.5f).SetLoops(loops, LoopType.PingPong).SetOnComplete(() => completedAt = frame);

        for (frame = 1; frame <= completeFrame + 10; frame++)
        {
            host.Step();
        }

        Assert.Equal(completeFrame, completedAt);
    }

    [Fact]
    public void Endless_loop_never_completes()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        bool completed = false;
        Tween.Scale(box, 2f, 0.1f).SetLoops(-1, LoopType.PingPong).SetOnComplete(() => completed = true);

        // Ten seconds, or 100 cycles of 0.1 s.
        host.Step(600);

        Assert.False(completed);
        Assert.True(Tween.IsTweening(box));
    }

    [Fact]
    public void Delay_holds_the_tween_and_start_values_are_read_when_it_starts()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        bool started = false;
        Tween.MoveX(box, 10f, 0.5f).SetDelay(0.5f).SetOnStart(() => started = true);

        // One frame short of the 30-frame delay, so the next single step is the one that must
        // start the tween.
        host.Step(29);
        Assert.Equal(0f, box.Transform.Position.X);
        Assert.False(started);

        // moved by someone else during the delay: the tween starts from here
        box.Transform.Position = new Vector3(4f, 0f, 0f);
        host.Step(1);
        Assert.True(started);
        host.Step(15);

        // Halfway from the new start of 4 to 10; a start value read at creation would have given
        // 5.
        Assert.Equal(7f, box.Transform.Position.X, Tolerance);
    }

    [Fact]
    public void Delayed_tween_after_another_composes_with_it()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        Tween.Move(box, new Vector3(1f, 0f, 0f), 0.5f);
        // Its start is read after 0.5 s, when the first move has arrived at x = 1, so X stays put
        // while Y rises. Had it read the start at creation, x would be only 0.5 at frame 45.
        Tween.Move(box, new Vector3(1f, 2f, 0f), 0.5f).SetDelay(0.5f);

        host.Step(45);
        Near.Equal(new Vector3(1f, 1f, 0f), box.Transform.Position, Tolerance);

        host.Step(15);
        Near.Equal(new Vector3(1f, 2f, 0f), box.Transform.Position, Tolerance);
    }

    [Fact]
    public void Tween_chained_from_a_completion_starts_where_the_first_ended()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        Tween.LocalRotate(box, new Vector3(0f, 0f, 90f), 0.25f)
            .SetOnComplete(() => Tween.LocalMoveY(box, 3f, 0.25f));

        // Each tween needs 15 frames, and the extra step for each leaves room for the hand-over.
        host.Step(16 + 16);

        Assert.Equal(90f, box.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(3f, box.Transform.LocalPosition.Y, Tolerance);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_those_ignoring_it()
    {
        using var host = HeadlessHost.Start();
        var game = new GameObject(host.Engine, "game");
        var menu = new GameObject(host.Engine, "menu");
        bool gameCall = false;
        bool menuCall = false;
        Tween.MoveX(game, 1f, 0.5f);
        Tween.MoveX(menu, 1f, 0.5f).SetIgnoreTimeScale();
        Tween.DelayedCall(game, 0.25f, () => gameCall = true);
        Tween.DelayedCall(menu, 0.25f, () => menuCall = true).SetIgnoreTimeScale();

        host.Step(6);
        float frozenAt = game.Transform.Position.X;
        host.Engine.Time.TimeScale = 0f;
        // The menu tweens reach 36 frames in all, past their 30 and 15, while the game tweens stay
        // at 6. After the thaw, 24 more frames make up exactly the 30 the game move needs.
        host.Step(30);

        Assert.Equal(frozenAt, game.Transform.Position.X);
        Assert.False(gameCall);
        Assert.Equal(1f, menu.Transform.Position.X, Tolerance);
        Assert.True(menuCall);

        // thawed: the game-time tween carries on from where it stood
        host.Engine.Time.TimeScale = 1f;
        host.Step(24);
        Assert.Equal(1f, game.Transform.Position.X, Tolerance);
        Assert.True(gameCall);
    }

    [Fact]
    public void Half_time_scale_runs_game_time_tweens_at_half_speed()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        host.Engine.Time.TimeScale = 0.5f;
        Tween.MoveX(box, 1f, 0.5f);

        // Thirty frames at half scale are 0.25 s of game time, half of the duration.
        host.Step(30);

        Assert.Equal(0.5f, box.Transform.Position.X, Tolerance);
    }

    [Fact]
    public void Ease_shapes_the_motion()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        Tween.MoveX(box, 1f, 1f).SetEase(Ease.OutBack);

        host.Step(30);
        // Compares with the easing function itself, so this checks that linear progress is passed
        // through the ease, not the shape of the curve.
        Assert.Equal(Easing.Evaluate(Ease.OutBack, 0.5f), box.Transform.Position.X, Tolerance);

        host.Step(30);
        Assert.Equal(1f, box.Transform.Position.X, Tolerance);
    }

    [Fact]
    public void Zero_length_tween_jumps_to_its_target_on_the_next_frame()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        bool done = false;
        // Endless cycles of no length would never finish, so the tween has to ignore the loop
        // count, set the target and complete.
        Tween.Scale(box, 3f, 0f).SetLoops(-1).SetOnComplete(() => done = true);

        host.Step();

        Assert.Equal(new Vector3(3f), box.Transform.LocalScale);
        Assert.True(done);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void Bad_duration_or_delay_counts_as_none(float seconds)
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        // The bad value goes in as both duration and delay. Taken literally, an infinite delay
        // would never end and NaN would spread into the position; both must count as zero, so one
        // frame lands exactly on the target.
        Tween.MoveX(box, 2f, seconds).SetDelay(seconds);

        host.Step();

        Assert.Equal(2f, box.Transform.Position.X);
    }
}
