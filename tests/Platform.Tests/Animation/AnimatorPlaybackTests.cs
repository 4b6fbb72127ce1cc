/*
 * Checks which state an animator is in, what pose it writes and at what point of the frame, by
 * running game objects on a headless engine. Each test starts its own host, builds a controller in
 * code, steps frames and then reads the transform. The clips mostly drive local x, so x shows both
 * which clip is writing and how far it has got. One step is 1/60 s, so 30 steps of the one-second
 * slide give x = 0.5. Helper components that write the position in Update or LateUpdate reveal
 * whether the animator wrote in a given frame, and in what order.
 */
using System.Numerics;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Platform.Tests.Animation;

/// <summary>States, triggers, speed, enabling and the place of animators in the frame.</summary>
public sealed class AnimatorPlaybackTests
{
    /// <summary>
    /// Allows for rounding when many 1/60 s steps are added up, yet is far smaller than the 0.0167
    /// that one frame of the slide moves x, so a single lost or extra frame still fails.
    /// </summary>
    private const float Tolerance = 1e-3f;

    // x runs 0 → 1 over one second
    private static AnimationClip Slide(string name = "slide", bool loop = false)
        => new AnimationClip(name, 1f, loop).Curve("", AnimatedValue.LocalPositionX, AnimationCurve.Linear(0f, 0f, 1f, 1f));

    /// <summary>
    /// Keeps x at one value for the whole clip, so x alone tells which state is writing and can be
    /// compared exactly. With the default 0.25 s, a clip that does not loop lasts 15 frames.
    /// </summary>
    private static AnimationClip Hold(string name, float x, float seconds = 0.25f, bool loop = false)
        => new AnimationClip(name, seconds, loop).Curve("", AnimatedValue.LocalPositionX, AnimationCurve.Constant(x));

    /// <summary>
    /// No state is played by hand, so the controller's only state must start by itself. The first
    /// frame has to count too: 30 steps give 30/60 = 0.5, while a lost first frame would give about
    /// 0.483.
    /// </summary>
    [Fact]
    public void Default_state_plays_from_the_first_frame()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "model");
        Animator animator = go.AddComponent(new Animator { Controller = new AnimatorController().State("slide", Slide()) });

        host.Step(30);

        Assert.Equal("slide", animator.CurrentState);
        Assert.Equal(0.5f, go.Transform.LocalPosition.X, Tolerance);
        Assert.Equal(0.5f, animator.NormalizedTime, Tolerance);
        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void Trigger_switches_state_and_a_one_shot_clip_hands_over_to_its_next_state()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "climber");
        // Only "default" is mapped to a state here. The triggers "fly" and "shake" have no mapping
        // and reach the states of the same name, and "idle" starts because it was added first.
        var controller = new AnimatorController()
            .State("idle", Hold("idle", 0f, loop: true))
            .State("fly", Hold("fly", 5f, loop: true))
            .State("shake", Hold("shake", 9f, 0.25f), next: "idle")
            .Trigger("default", "idle");
        Animator animator = go.AddComponent(new Animator { Controller = controller });

        host.Step(2);
        Assert.Equal("idle", animator.CurrentState);

        // The state changes inside SetTrigger, before any step; the pose follows only when a frame
        // runs.
        animator.SetTrigger("fly");
        Assert.Equal("fly", animator.CurrentState);
        host.Step(2);
        Assert.Equal(5f, go.Transform.LocalPosition.X);

        // The shake lasts 15 frames. After 5 steps it still holds 9; after 20 steps 0.33 s have
        // passed, more than its 0.25 s, so idle has taken over and writes 0.
        animator.SetTrigger("shake");
        host.Step(5);
        Assert.Equal(9f, go.Transform.LocalPosition.X);
        host.Step(15);
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(0f, go.Transform.LocalPosition.X);

        // With two triggers and no frame between them, the later one decides the state.
        animator.SetTrigger("fly");
        animator.SetTrigger("default");
        Assert.Equal("idle", animator.CurrentState);
    }

    [Fact]
    public void Unknown_trigger_is_logged_once_and_changes_nothing()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "gift");
        Animator animator = go.AddComponent(new Animator { Controller = new AnimatorController().State("idle", Slide("idle", loop: true)) });

        animator.SetTrigger("shake");
        animator.SetTrigger("shake");
        host.Step(3);

        Assert.Equal("idle", animator.CurrentState);
        // Two calls with the same unknown name must leave a single warning, so a script that fires
        // it every frame does not flood the log.
        Assert.Equal(1, host.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Line.Contains("\"shake\"")));
    }

    [Fact]
    public void Speed_zero_freezes_the_clip_which_still_holds_its_pose()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "button");
        // Writes 100 every frame before the clip is applied. If the frozen animator merely stopped
        // writing, x would read 100 instead of 0.25.
        go.AddComponent(new UpdateWriter { Value = 100f });
        Animator animator = go.AddComponent(new Animator { Controller = new AnimatorController().State("slide", Slide()) });

        host.Step(15);
        animator.Speed = 0f;
        host.Step(60);
        Assert.Equal(0.25f, go.Transform.LocalPosition.X, Tolerance);
        Assert.Equal(0.25f, animator.NormalizedTime, Tolerance);

        // The clip goes on from 0.25 at double speed: 15 frames are 0.25 s of real time and 0.5 s
        // of clip time, which gives 0.75.
        animator.Speed = 2f;
        host.Step(15);
        Assert.Equal(0.75f, go.Transform.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void Clip_overrides_update_and_late_update_overrides_the_clip()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "body");
        go.AddComponent(new UpdateWriter { Value = 100f });
        LateUpdateProbe late = go.AddComponent<LateUpdateProbe>();
        // The clip sets both axes so that one frame tests both orders: x is left alone by
        // LateUpdate and shows the clip beating Update, while y is replaced there.
        var clip = new AnimationClip("pose", 1f, loop: true).LocalPosition("", _ => new Vector3(5f, 7f, 0f));
        go.AddComponent(new Animator { Controller = new AnimatorController().State("pose", clip) });

        host.Step();

        Assert.Equal(5f, late.SeenX);                     // Update wrote 100, the clip wrote 5 after it
        Assert.Equal(-1f, go.Transform.LocalPosition.Y); // the clip wrote 7, LateUpdate wrote -1 after it
    }

    [Fact]
    public void Disabled_animator_stops_writing_and_picks_up_where_it_was()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "button");
        go.AddComponent(new UpdateWriter { Value = 100f });
        Animator animator = go.AddComponent(new Animator { Controller = new AnimatorController().State("slide", Slide()) });

        host.Step(15);
        // While disabled the animator neither writes, so the 100 from Update stands, nor advances
        // its clip. After enabling, 15 + 15 played frames give 0.5; counting the disabled ones
        // would give 0.75.
        animator.Enabled = false;
        host.Step(15);
        Assert.Equal(100f, go.Transform.LocalPosition.X);

        animator.Enabled = true;
        host.Step(15);
        Assert.Equal(0.5f, go.Transform.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void Removed_animator_stops_writing_at_once()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "ice");
        Animator animator = go.AddComponent(new Animator { Controller = new AnimatorController().State("slide", Slide(loop: true)) });
        go.AddComponent(new RemovesAnimator(animator));

        host.Step(10);
        // By this step frame 10 has come, in which the helper destroys the animator and sets x to
        // 42. The slide only yields values from 0 to 1, so one late write would show.
        host.Step();

        Assert.Equal(42f, go.Transform.LocalPosition.X);
        Assert.Null(go.GetComponent<Animator>());
        host.Step(10);
        Assert.Equal(42f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Stop_ends_playback_until_a_state_is_played_again()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "volcano");
        Animator animator = go.AddComponent(new Animator { Controller = new AnimatorController().State("idle", Slide("idle", loop: true)) });

        host.Step(15);
        animator.Stop();
        // A value the slide can't produce, so finding it unchanged 15 frames later proves that
        // nothing was written after Stop.
        go.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
        host.Step(15);
        Assert.Null(animator.CurrentState);
        Assert.False(animator.IsPlaying);
        Assert.Equal(-3f, go.Transform.LocalPosition.X);

        // Play reports whether the state exists. Starting at half the clip, 15 frames add 0.25 and
        // x reaches 0.75.
        Assert.True(animator.Play("idle", normalizedTime: 0.5f));
        host.Step(15);
        Assert.Equal(0.75f, go.Transform.LocalPosition.X, Tolerance);
        Assert.False(animator.Play("missing"));
    }

    [Fact]
    public void Game_time_animators_freeze_at_time_scale_zero_but_unscaled_ones_run()
    {
        using var host = HeadlessHost.Start();
        var world = new GameObject(host.Engine, "world");
        var menu = new GameObject(host.Engine, "menu");
        world.AddComponent(new Animator { Controller = new AnimatorController().State("slide", Slide()) });
        menu.AddComponent(new Animator { Controller = new AnimatorController().State("slide", Slide()), UseUnscaledTime = true });

        // Both animators run the same slide, so the only difference is the clock they follow:
        // scaled time adds nothing, unscaled time still adds 0.5 s in 30 frames.
        host.Engine.Time.TimeScale = 0f;
        host.Step(30);

        Assert.Equal(0f, world.Transform.LocalPosition.X);
        Assert.Equal(0.5f, menu.Transform.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void Animator_on_an_inactive_object_waits_and_starts_when_shown()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "popup");
        go.SetActive(false);
        go.AddComponent(new Animator { Controller = new AnimatorController().State("slide", Slide()) });

        host.Step(30);
        Assert.Equal(0f, go.Transform.LocalPosition.X);

        // The 30 hidden frames must not count: 15 frames from here give 0.25, whereas a clip that
        // had run on unseen would stand at 0.75.
        go.SetActive(true);
        host.Step(15);
        Assert.Equal(0.25f, go.Transform.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void State_plays_a_clip_registered_by_name_and_a_missing_one_is_logged()
    {
        using var host = HeadlessHost.Start();
        AnimationClips.Of(host.Engine).Register("CharIdle", () => Slide("CharIdle", loop: true));
        var a = new GameObject(host.Engine, "a");
        var b = new GameObject(host.Engine, "b");
        a.AddComponent(new Animator { Controller = new AnimatorController().State("idle", "CharIdle") });
        Animator missing = b.AddComponent(new Animator { Controller = new AnimatorController().State("idle", "NoSuchClip") });

        host.Step(30);

        Assert.Equal(0.5f, a.Transform.LocalPosition.X, Tolerance);
        // A missing clip does not block the state: it becomes current but writes no pose, so x
        // keeps its initial 0.
        Assert.Equal("idle", missing.CurrentState);
        Assert.Equal(0f, b.Transform.LocalPosition.X);
        Assert.True(host.LogSink.Contains("NoSuchClip"));
        Assert.Null(AnimationClips.Of(host.Engine).Find("NoSuchClip"));
    }

    [Fact]
    public void Controller_assigned_after_the_component_woke_starts_its_default_state()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "late");
        Animator animator = go.AddComponent<Animator>();

        // The explicit default must win over "a", which was added first. The value 3 lies outside
        // the slide's range, so it can only come from "b".
        animator.Controller = new AnimatorController().State("a", Slide("a")).State("b", Hold("b", 3f)).Default("b");
        host.Step();

        Assert.Equal("b", animator.CurrentState);
        Assert.Equal(3f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Failing_curve_is_logged_once_and_stops_only_that_animator()
    {
        using var host = HeadlessHost.Start();
        var broken = new GameObject(host.Engine, "broken");
        var fine = new GameObject(host.Engine, "fine");
        // Throws when the curve is evaluated, not when the clip is built, so the failure happens
        // inside the engine's frame.
        var bad = new AnimationClip("bad", 1f, loop: true).Curve("", AnimatedValue.LocalPositionX, _ => throw new InvalidOperationException("curve"));
        Animator brokenAnimator = broken.AddComponent(new Animator { Controller = new AnimatorController().State("bad", bad) });
        fine.AddComponent(new Animator { Controller = new AnimatorController().State("slide", Slide()) });

        host.Step(30);

        Assert.Null(brokenAnimator.CurrentState);
        Assert.Equal(0.5f, fine.Transform.LocalPosition.X, Tolerance);
        // One error for 30 frames: the failing animator loses its state after the first throw and
        // is not evaluated again.
        Assert.Equal(1, host.LogSink.Entries.Count(e => e.Level == LogLevel.Error));
    }

    /// <summary>Removes the animator in Update, then writes x itself: the animator must not write after that.</summary>
    private sealed class RemovesAnimator(Animator animator) : Component
    {
        protected internal override void Update()
        {
            // The removal happens in one exact frame, and x is written after it in the same
            // Update. Clips are applied after Update, so an animator that lingered until the end
            // of the frame would overwrite 42.
            if (Engine.Time.FrameCount == 10)
            {
                Engine.Destroy(animator);
            }

            if (Engine.Time.FrameCount >= 10)
            {
                Transform.LocalPosition = new Vector3(42f, 0f, 0f);
            }
        }
    }
}
