/*
 * Runs tweens on a headless engine that each test steps by hand, and checks the ways a tween can
 * stop: finishing, being cancelled, losing its target, or throwing from a callback. A frame lasts
 * 1/60 s, so a duration in seconds times 60 gives the frames a tween needs. Each test creates its
 * tweens first, steps part of the way, interferes, then steps well past the natural end, so that a
 * callback that stayed silent is proof and not just early. The captured log entries tell a silent
 * drop from a reported failure.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Platform.Tests.Tweens;

/// <summary>How tweens end: completion, cancelling, a destroyed target, a failing callback.</summary>
public sealed class TweenLifetimeTests
{
    [Fact]
    public void Cancelling_a_target_stops_all_its_tweens_and_delayed_calls_without_completing()
    {
        using var host = HeadlessHost.Start();
        var icon = new GameObject(host.Engine, "icon");
        var other = new GameObject(host.Engine, "other");
        var calls = new List<string>();
        // Ten cycles of 0.05 s last 0.5 s, or 30 frames, so this tween, the move and the delayed
        // call are all still pending when the cancel comes after 10 frames.
        Tween.Scale(icon, 1.2f, 0.05f).SetLoops(10, LoopType.PingPong).SetOnComplete(() => calls.Add("scale"));
        Tween.MoveX(icon, 5f, 1f).SetOnComplete(() => calls.Add("move"));
        Tween.DelayedCall(icon, 0.5f, () => calls.Add("delayed"));
        Tween.MoveX(other, 5f, 0.5f).SetOnComplete(() => calls.Add("other"));

        host.Step(10);
        float x = icon.Transform.Position.X;
        Assert.True(Tween.IsTweening(icon));
        // The count covers the scale, the move and the delayed call, which is held as a tween too;
        // the tween on the other object is not counted.
        Assert.Equal(3, Tween.Cancel(icon));
        Assert.False(Tween.IsTweening(icon));
        host.Step(120);

        Assert.Equal(new[] { "other" }, calls);
        Assert.Equal(x, icon.Transform.Position.X);
        Assert.Equal(5f, other.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void Cancelling_one_tween_by_handle_or_id_leaves_the_others()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        bool xDone = false;
        bool yDone = false;
        bool zDone = false;
        Tween x = Tween.MoveX(box, 1f, 0.25f).SetOnComplete(() => xDone = true);
        Tween y = Tween.MoveY(box, 1f, 0.25f).SetOnComplete(() => yDone = true);
        Tween.MoveZ(box, 1f, 0.25f).SetOnComplete(() => zDone = true);

        x.Cancel();
        // The first cancel by id finds the tween and the second finds nothing, so the result tells
        // whether something was really stopped.
        Assert.True(Tweener.Of(host.Engine).Cancel(y.Id));
        Assert.False(Tweener.Of(host.Engine).Cancel(y.Id));
        host.Step(30);

        Assert.False(xDone);
        Assert.False(yDone);
        Assert.True(zDone);
        // Both cancels come before the first step, so X and Y must still be exactly zero, while Z
        // has had its 15 frames and more.
        Assert.Equal(new Vector3(0f, 0f, 1f), box.Transform.Position);
        Assert.False(x.IsActive);
        Assert.False(x.IsComplete);
    }

    [Fact]
    public void Tween_cancelled_by_another_tweens_callback_in_the_same_frame_does_not_run_on()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        bool lateDone = false;
        Tween? late = null;
        // The lambda captures the variable, not its value, so the tween may be assigned on the
        // next line as long as no frame runs in between.
        Tween.DelayedCall(box, 0.1f, () => late!.Cancel());
        late = Tween.MoveX(box, 1f, 0.2f).SetOnComplete(() => lateDone = true);

        // The call is due after 6 frames and the move would need 12, so after 7 steps the cancel
        // has happened with the move still unfinished.
        host.Step(7);
        float x = box.Transform.Position.X;
        host.Step(30);

        Assert.Equal(x, box.Transform.Position.X);
        Assert.False(lateDone);
    }

    [Fact]
    public void Tween_on_a_destroyed_target_is_dropped_silently()
    {
        using var host = HeadlessHost.Start();
        var ice = new GameObject(host.Engine, "ice");
        int updates = 0;
        bool completed = false;
        bool called = false;
        Tween.MoveY(ice, -3f, 0.5f).SetOnUpdate(() => updates++).SetOnComplete(() => completed = true);
        Tween.DelayedCall(ice, 0.3f, () => called = true);

        host.Step(5);
        host.Engine.Destroy(ice);
        int updatesAtDestroy = updates;
        host.Step(60);

        Assert.Equal(updatesAtDestroy, updates);
        Assert.False(completed);
        Assert.False(called);
        Assert.False(Tween.IsTweening(ice));
        // The tweener must have let go of both entries, not merely stopped calling them.
        Assert.Equal(0, Tweener.Of(host.Engine).Count);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Tween_started_on_an_already_destroyed_target_never_runs()
    {
        using var host = HeadlessHost.Start();
        var ice = new GameObject(host.Engine, "ice");
        host.Engine.Destroy(ice);
        bool called = false;

        // With no delay the call would be due at once, so two frames are enough to show that it is
        // never made.
        Tween.DelayedCall(ice, 0f, () => called = true);
        host.Step(2);

        Assert.False(called);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_drops_only_that_tween()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        var other = new GameObject(host.Engine, "other");
        bool brokenCompleted = false;
        Tween.MoveX(box, 1f, 0.5f)
            .SetOnUpdate(() => throw new InvalidOperationException("boom"))
            .SetOnComplete(() => brokenCompleted = true);
        Tween.Value(other, 0f, 1f, 0.5f, _ => throw new InvalidOperationException("setter"));
        // Shares its target with the tween whose setter throws, so reaching 2 shows that a failure
        // drops one tween and not everything on the object.
        Tween.MoveX(other, 2f, 0.5f);

        host.Step(40);

        Assert.False(brokenCompleted);
        Assert.False(Tween.IsTweening(box));
        Assert.Equal(2f, other.Transform.Position.X, 1e-3f);
        // One error for each broken tween: had they stayed alive, they would have thrown again on
        // each of their 30 frames.
        Assert.Equal(2, host.LogSink.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.True(host.LogSink.Contains("boom"));
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay()
    {
        using var host = HeadlessHost.Start();
        var owner = new GameObject(host.Engine, "owner");
        var frames = new List<long>();
        Tween.DelayedCall(owner, 1f, () => frames.Add(host.Engine.Time.FrameCount));

        host.Step(59);
        Assert.Empty(frames);
        // Runs far past the due frame, so a second call would add a second entry.
        host.Step(60);

        Assert.Equal(new long[] { 59 }, frames); // the 60th frame (counted from 0)
    }

    [Fact]
    public void Paused_tween_holds_and_resumes_where_it_stood()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        Tween t = Tween.MoveX(box, 1f, 0.5f);

        host.Step(15);
        t.Pause();
        // Thirty frames would be enough to finish the move if the pause did not hold; afterwards
        // the 15 frames still owed bring it from 0.5 to 1.
        host.Step(30);
        Assert.Equal(0.5f, box.Transform.Position.X, 1e-3f);
        t.Resume();
        host.Step(15);

        Assert.Equal(1f, box.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void Path_with_too_few_points_logs_an_error_and_starts_nothing()
    {
        using var host = HeadlessHost.Start();
        var gem = new GameObject(host.Engine, "gem");

        // A refused path still hands back a tween object, one that is not active, so the caller
        // has no null to deal with.
        Tween t = Tween.Path(gem, new[] { Vector3.Zero, Vector3.One }, 0.5f);
        host.Step(40);

        Assert.False(t.IsActive);
        Assert.Equal(Vector3.Zero, gem.Transform.Position);
        Assert.True(host.LogSink.Contains("at least 4 points"));
    }
}
