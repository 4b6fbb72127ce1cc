/*
 * Checks routines, which are iterators the engine resumes at set points of the frame, and messages
 * delivered to methods by name. The routine tests start one on a probe, step the host, and compare
 * a counter or a journal with the number of frames or the phase in which it should have resumed.
 * The message test builds a small tree with a disabled component and an inactive child to show who
 * is reached.
 */
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Routines;

namespace Frostpeak.Platform.Tests.Core;

public sealed class RoutineAndMessageTests
{
    [Fact]
    public void A_disabled_components_routine_goes_on_while_a_deactivated_objects_stops()
    {
        using var host = HeadlessHost.Start();
        var disabledOwner = new GameObject(host.Engine, "disabled").AddComponent(new Probe());
        var deactivatedOwner = new GameObject(host.Engine, "deactivated").AddComponent(new Probe());
        // Starting already runs the body up to its first yield, so the counter stands at 1 before
        // a frame has passed.
        disabledOwner.StartRoutine("CountFrames", 100);
        deactivatedOwner.StartRoutine("CountFrames", 100);

        disabledOwner.Enabled = false;
        deactivatedOwner.GameObject.SetActive(false);
        host.Step(10);
        // Activating the object again must not revive the routine that was stopped with it.
        deactivatedOwner.GameObject.SetActive(true);
        host.Step(10);

        // 1 from the start plus 20 frames. The other counter stays at the 1 it had when its object
        // was deactivated.
        Assert.Equal(21, disabledOwner.Counter);
        Assert.Equal(1, deactivatedOwner.Counter);
    }

    [Fact]
    public void A_routine_started_by_name_receives_its_argument_and_can_be_stopped_by_name()
    {
        using var host = HeadlessHost.Start();
        var probe = new GameObject(host.Engine, "a").AddComponent(new Probe());

        probe.StartRoutine("CountFrames", 3);
        host.Step(10);
        Assert.Equal(3, probe.Counter);

        probe.StartRoutine("CountFrames", 100);
        host.Step(4);
        probe.StopRoutine("CountFrames");
        host.Step(4);

        // The first run ended by itself at 3. The second adds 1 at its start and 4 in the four
        // frames before the stop; the last four frames add nothing.
        Assert.Equal(3 + 5, probe.Counter);
        // An unknown routine name gives null.
        Assert.Null(probe.StartRoutine("NoSuchRoutine"));
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_waits_but_not_real_time_ones()
    {
        using var host = HeadlessHost.Start();
        var probe = new GameObject(host.Engine, "a").AddComponent(new Probe());
        bool gameDone = false;
        bool realDone = false;
        probe.StartRoutine(probe.AfterSeconds(0.5f, () => gameDone = true));
        probe.StartRoutine(probe.AfterRealSeconds(0.5f, () => realDone = true));

        host.Engine.Time.TimeScale = 0f;
        // 60 frames are 1 s of real time, twice what the real-time wait needs, while game time
        // stands still.
        host.Step(60);

        Assert.False(gameDone);
        Assert.True(realDone);
        Assert.DoesNotContain(probe.Journal, j => j.EndsWith(".FixedUpdate"));

        host.Engine.Time.TimeScale = 1f;
        // 31 frames are 0.517 s of game time, just past the 0.5 s wait. Nothing had been counted
        // towards it while the scale was 0.
        host.Step(31);
        Assert.True(gameDone);
    }

    [Fact]
    public void Waits_resume_in_their_phase()
    {
        using var host = HeadlessHost.Start();
        var journal = new List<string>();
        var probe = new GameObject(host.Engine, "a").AddComponent(new Probe { Journal = journal });
        // Puts 1/60 s into the fixed-step accumulator, so that frames 1 and 2 each run one fixed
        // step and the journal has a FixedUpdate to wait for.
        host.Step(1);
        journal.Clear();

        probe.StartRoutine(Phases(journal));
        host.Step(3);

        // Each wait resumes after the probes' own callback of that phase. Take(9) cuts off what
        // the remaining frames write once the routine is done.
        Assert.Equal(
            new[] { "body start", "1:p.FixedUpdate", "after fixed", "1:p.Update", "1:p.LateUpdate", "after end of frame", "2:p.FixedUpdate", "2:p.Update", "after condition" },
            journal.Take(9));

        static System.Collections.IEnumerator Phases(List<string> journal)
        {
            journal.Add("body start");
            yield return WaitForFixedUpdate.Instance;
            journal.Add("after fixed");
            yield return WaitForEndOfFrame.Instance;
            journal.Add("after end of frame");
            // Six entries exist by now. The FixedUpdate of frame 2 is the seventh and makes the
            // condition true, yet the routine goes on only after that frame's Update, because that
            // is when the condition is looked at.
            yield return new WaitUntil(() => journal.Count > 6);
            journal.Add("after condition");
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_nested_routine()
    {
        using var host = HeadlessHost.Start();
        var probe = new GameObject(host.Engine, "a").AddComponent(new Probe());
        var log = new List<string>();

        probe.StartRoutine(Outer(probe, log));
        host.Step(10);

        Assert.Equal(new[] { "outer", "inner 0", "inner 1", "inner 2", "outer done" }, log);

        static System.Collections.IEnumerator Outer(Probe owner, List<string> log)
        {
            log.Add("outer");
            // The inner routine starts while this expression is evaluated, so "inner 0" is logged
            // at once. Yielding its handle holds the outer one until the inner has ended.
            yield return owner.StartRoutine(Inner(log));
            log.Add("outer done");
        }

        static System.Collections.IEnumerator Inner(List<string> log)
        {
            for (int i = 0; i < 3; i++)
            {
                log.Add($"inner {i}");
                yield return null;
            }
        }
    }

    [Fact]
    public void Messages_reach_every_component_and_a_broadcast_reaches_the_subtree()
    {
        using var host = HeadlessHost.Start();
        var root = new GameObject(host.Engine, "root");
        var a = root.AddComponent(new Probe());
        var b = root.AddComponent(new Probe());
        // A disabled component still receives messages; only an inactive object is left out of the
        // broadcast.
        b.Enabled = false;
        var child = new GameObject(host.Engine, "child", root.Transform).AddComponent(new Probe());
        var hidden = new GameObject(host.Engine, "hidden", root.Transform);
        var hiddenProbe = hidden.AddComponent(new Probe());
        hidden.SetActive(false);

        root.SendMessage("Ping", "one");
        root.BroadcastMessage("Ping", "two");
        // Nobody answering is allowed and must not count as an error.
        root.SendMessage("NobodyAnswers");

        Assert.Equal(new object?[] { "one", "two" }, a.Messages);
        Assert.Equal(new object?[] { "one", "two" }, b.Messages);
        // SendMessage stays on the root's own components, so the child gets the broadcast alone.
        Assert.Equal(new object?[] { "two" }, child.Messages);
        Assert.Empty(hiddenProbe.Messages);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }
}
