/*
 * Plays clips that carry events on a headless host and counts the messages an EventProbe receives.
 * Build puts the probe and the animator on the same object, since that is where the messages go,
 * and the tests then advance time by fixed frames or by one long frame. A default frame lasts 1/60
 * s, so 30 steps make half a second of playback.
 */
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.Platform.Tests.Animation;

/// <summary>Animation events: a message to the animator's object each time playback crosses their moment.</summary>
public sealed class AnimatorEventTests
{
    [Fact]
    public void Event_fires_once_in_the_frame_that_crosses_its_moment()
    {
        using var host = HeadlessHost.Start();
        (Animator animator, EventProbe probe) = Build(host, new AnimationClip("attack", 1f).Event(0.5f, "Attack"));

        // After 29 frames playback is at 0.483 s; the thirtieth reaches 0.5 s and fires. Frames
        // are numbered from 0, hence frame 29 below.
        host.Step(29);
        Assert.Empty(probe.Calls);
        host.Step(1);
        Assert.Equal(1, probe.Count("Attack"));
        Assert.Equal(29, probe.Calls[0].Frame);

        // Two more seconds run well past the clip's end. A one-shot clip stays in its state there
        // and doesn't fire again.
        host.Step(120);
        Assert.Equal(1, probe.Count("Attack"));
        Assert.Equal("attack", animator.CurrentState);
    }

    // A 1 s clip with an event at 0.5 s, advanced by one frame of the given length.
    [Theory]
    [InlineData(false, 5.0f, 1)]  // a long frame past the end of a one-shot clip: once
    [InlineData(true, 5.0f, 5)]   // a long frame over five passes of a loop: once per pass
    [InlineData(true, 2.5f, 3)]   // 0.5, 1.5 and 2.5 s are all crossed
    [InlineData(true, 0.49f, 0)]
    public void Long_frame_fires_each_crossing_exactly_once(bool loop, float frameSeconds, int expected)
    {
        using var host = HeadlessHost.Start();
        (_, EventProbe probe) = Build(host, new AnimationClip("attack", 1f, loop).Event(0.5f, "Attack"));

        // Steps the engine directly to choose the frame's length, so several crossings can fall
        // into a single frame.
        host.Engine.Step(frameSeconds);

        Assert.Equal(expected, probe.Count("Attack"));
    }

    [Fact]
    public void Looping_clip_fires_its_events_once_per_pass()
    {
        using var host = HeadlessHost.Start();
        var clip = new AnimationClip("flap", 0.5f, loop: true).Event(0f, "Land").Event(0.25f, "Attack");
        (_, EventProbe probe) = Build(host, clip);

        host.Step(110); // 1.83 s: passes start at 0, 0.5, 1.0 and 1.5 s

        Assert.Equal(4, probe.Count("Land"));
        // Attack is due at 0.25, 0.75, 1.25 and 1.75 s, the last just before the 1.83 s reached.
        Assert.Equal(4, probe.Count("Attack"));
    }

    [Fact]
    public void Event_passes_its_argument()
    {
        using var host = HeadlessHost.Start();
        (_, EventProbe probe) = Build(host, new AnimationClip("toCave", 0.2f).Event(0.1f, "SwitchEnvironment", true));

        host.Step(20);

        // Single throws unless there was exactly one call, so this checks the count along with the
        // argument.
        Assert.Equal(true, probe.Calls.Single().Argument);
    }

    [Fact]
    public void Event_handler_switching_the_state_ends_the_old_clips_events_for_that_frame()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "eagle");
        EventProbe probe = go.AddComponent<EventProbe>();
        var controller = new AnimatorController()
            .State("attack", new AnimationClip("attack", 1f).Event(0.2f, "Attack").Event(0.3f, "Land"))
            .State("fly", new AnimationClip("fly", 1f, loop: true));
        Animator animator = go.AddComponent(new Animator { Controller = controller });
        // The handler changes state in the middle of event delivery. The one-second frame crosses
        // both 0.2 and 0.3 s, but once Attack has switched to fly, Land belongs to a clip no
        // longer playing and must be dropped.
        probe.OnAttack = () => animator.SetTrigger("fly");

        host.Engine.Step(1f);

        Assert.Equal(1, probe.Count("Attack"));
        Assert.Equal(0, probe.Count("Land"));
        Assert.Equal("fly", animator.CurrentState);
    }

    [Fact]
    public void Event_at_the_start_fires_when_the_state_is_entered_again()
    {
        using var host = HeadlessHost.Start();
        var clip = new AnimationClip("shake", 0.25f).Event(0f, "Land");
        (Animator animator, EventProbe probe) = Build(host, clip);

        host.Step(30);
        // The clip ended at 0.25 s and its state is still current. Triggering that same state
        // restarts it from 0, so the event at 0 fires a second time.
        animator.SetTrigger("shake");
        host.Step(30);

        Assert.Equal(2, probe.Count("Land"));
    }

    [Fact]
    public void Frozen_animator_fires_no_events()
    {
        using var host = HeadlessHost.Start();
        (Animator animator, EventProbe probe) = Build(host, new AnimationClip("attack", 1f, loop: true).Event(0.5f, "Attack"));

        host.Step(15);
        // Speed 0 holds playback at 0.25 s. At normal speed the next 120 frames would cross the
        // event twice; afterwards 15 frames are enough to reach 0.5 s, which shows that the
        // position was kept.
        animator.Speed = 0f;
        host.Step(120);
        Assert.Empty(probe.Calls);

        animator.Speed = 1f;
        host.Step(15);
        Assert.Equal(1, probe.Count("Attack"));
    }

    /// <summary>
    /// Names the only state after its clip, so a test can trigger it by the clip's name. The
    /// animator enters that state without a trigger.
    /// </summary>
    private static (Animator Animator, EventProbe Probe) Build(HeadlessHost host, AnimationClip clip)
    {
        var go = new GameObject(host.Engine, "animated");
        EventProbe probe = go.AddComponent<EventProbe>();
        Animator animator = go.AddComponent(new Animator { Controller = new AnimatorController().State(clip.Name, clip) });
        return (animator, probe);
    }
}
