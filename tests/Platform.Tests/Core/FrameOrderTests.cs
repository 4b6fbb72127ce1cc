/*
 * Pins down the order of work inside a frame, on a headless host whose Step(n) runs n frames of
 * 1/60 s. Test components and systems append a line to a journal when the engine calls them, and
 * the tests compare that journal, or counts taken from it, with what the frame rules demand.
 * Component entries begin with the frame count, which is 0 during the first frame. Other tests
 * cover callbacks that throw, waking after a template is built, focus changes and the look-up of
 * systems by type.
 */
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Time;

namespace Frostpeak.Platform.Tests.Core;

public sealed class FrameOrderTests
{
    // One row per frame-loop rule: delta, time scale, fixed steps run.
    [Theory]
    [InlineData(1 / 60.0, 1.0, 0)]  // a 60 Hz frame is short of one 0.02 s step
    [InlineData(0.05, 1.0, 2)]      // whole steps only; the rest waits
    [InlineData(0.10, 0.0, 0)]      // time scale 0: no step, no physics
    [InlineData(0.04, 0.5, 1)]      // scaled time feeds the accumulator
    [InlineData(2.00, 1.0, 16)]     // a hitch is capped near 0.33 s, not replayed
    public void Frame_runs_expected_fixed_steps(double delta, double scale, int steps)
    {
        // The cap decides the last row: 0.33 / 0.02 is 16.5, so 16 whole steps run although 2 s
        // were passed in. In the row before it, 0.04 * 0.5 leaves 0.02 s, just enough for one
        // step.
        var clock = new FixedStepClock(stepSeconds: 0.02, maxCatchUpSeconds: 0.33);

        Assert.Equal(steps, clock.Advance(delta * scale));
    }

    [Fact]
    public void Systems_run_by_their_declared_order_whatever_was_touched_first()
    {
        using var host = HeadlessHost.Start();
        var journal = new List<string>();
        host.Engine.AddSystem(new OrderedSystem("late", 900, journal));
        host.Engine.AddSystem(new OrderedSystem("early", 10, journal));
        // Shares order 900 with "late", so the tie has to be settled by the order of adding.
        host.Engine.AddSystem(new OrderedSystem("late-too", 900, journal));

        host.Step(1);

        // The phase outranks the system: all three animate calls come before the first particles
        // call, and the declared order holds again within each phase.
        Assert.Equal(new[] { "early.animate", "late.animate", "late-too.animate", "early.particles", "late.particles", "late-too.particles" }, journal);
    }

    [Fact]
    public void Sixty_frames_run_fifty_fixed_steps()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "a");
        var probe = go.AddComponent(new Probe());

        host.Step(60);

        // 60 frames of 1/60 s make 1 s, and 1 / 0.02 is 50. The count is exact, so rounding of
        // 1/60 in the accumulator must not cost a step.
        Assert.Equal(50, probe.Journal.Count(j => j.EndsWith(".FixedUpdate")));
        Assert.Equal(60, probe.Journal.Count(j => j.EndsWith(".Update")));
    }

    [Fact]
    public void Start_comes_before_the_first_fixed_step_and_update_and_late_update_ends_the_frame()
    {
        using var host = HeadlessHost.Start();
        var journal = new List<string>();
        var go = new GameObject(host.Engine, "a");
        go.AddComponent(new Probe { Journal = journal });

        // two frames of 1/60 s: the second holds the first 0.02 s step
        host.Step(2);

        // Awake and OnEnable already run inside AddComponent, before any frame, and so carry 0 as
        // well; Start waits for the first frame. After frame 0 only 0.0167 s have gathered, after
        // frame 1 0.0333 s, which is why FixedUpdate first shows up there, ahead of Update.
        Assert.Equal(
            new[] { "0:p.Awake", "0:p.OnEnable", "0:p.Start", "0:p.Update", "0:p.LateUpdate", "1:p.FixedUpdate", "1:p.Update", "1:p.LateUpdate" },
            journal);
    }

    [Fact]
    public void Updates_follow_creation_order_unless_an_execution_order_is_given()
    {
        using var host = HeadlessHost.Start();
        var journal = new List<string>();
        var go = new GameObject(host.Engine, "a");
        go.AddComponent(new Probe { Journal = journal, Tag = "first" });
        go.AddComponent(new Probe { Journal = journal, Tag = "second" });
        // Created last and on another object, so only its execution order of -100 can bring it to
        // the front.
        new GameObject(host.Engine, "b").AddComponent(new EarlyProbe { Journal = journal, Tag = "early" });
        journal.Clear();

        host.Step(1);

        string[] updates = journal.Where(j => j.EndsWith(".Update")).ToArray();
        // The two plain probes keep the order in which they were added; the same sorting has to
        // hold for Start below.
        Assert.Equal(new[] { "0:early.Update", "0:first.Update", "0:second.Update" }, updates);
        string[] starts = journal.Where(j => j.EndsWith(".Start")).ToArray();
        Assert.Equal(new[] { "0:early.Start", "0:first.Start", "0:second.Start" }, starts);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "a");
        // Added ahead of the probe, so that a loop given up at the throw would leave the probe
        // without its Update.
        go.AddComponent(new Thrower());
        var after = go.AddComponent(new Probe());

        host.Step(3);

        Assert.Equal(3, after.Journal.Count(j => j.EndsWith(".Update")));
        Assert.True(host.LogSink.Contains("exception in Update"));
        Assert.True(host.LogSink.Contains("boom"));
        // One error for each of the three frames: a component that threw stays in the loop and is
        // called again in the next frame.
        Assert.Equal(3, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Components_added_while_constructing_wake_after_the_tree_is_built()
    {
        using var host = HeadlessHost.Start();
        host.Engine.Templates.Register("Pair", e =>
        {
            var root = new GameObject(e, "root");
            // The child does not exist yet at this point. An Awake run right here would find no
            // Probe, so a non-null FoundInAwake proves that waking waits until the factory has
            // built the whole tree.
            root.AddComponent(new SiblingFinder());
            var child = new GameObject(e, "child", root.Transform);
            child.AddComponent(new Probe());
            return root;
        });

        GameObject built = host.Engine.Templates.Instantiate("Pair")!;

        Assert.NotNull(built.GetComponent<SiblingFinder>()!.FoundInAwake);
        // An unregistered template name gives null, not an exception.
        Assert.Null(host.Engine.Templates.Instantiate("Missing"));
    }

    [Fact]
    public void Focus_changes_reach_every_component()
    {
        using var host = HeadlessHost.Start();
        var focus = new GameObject(host.Engine, "a").AddComponent(new FocusProbe());

        host.Engine.SetFocus(false);
        host.Engine.SetFocus(true);

        // Each focus change brings two calls, focus first and then pause with the opposite value.
        Assert.Equal(new[] { "focus False", "pause True", "focus True", "pause False" }, focus.Calls);
    }

    // a look-up by type gives the first system of that type in order, also after one was found and
    // an earlier one of the same type comes; a type with none stays none
    [Fact]
    public void A_system_is_found_by_type_as_the_first_of_its_kind_in_order()
    {
        using var host = HeadlessHost.Start();
        var journal = new List<string>();
        // Asked before such a system exists, so that an answer of "none" remembered from here must
        // not outlive the AddSystem that follows.
        Assert.Null(host.Engine.GetSystem<OrderedSystem>());

        var late = host.Engine.AddSystem(new OrderedSystem("late", 900, journal));
        Assert.Same(late, host.Engine.GetSystem<OrderedSystem>());
        // A look-up by base type also matches derived systems.
        Assert.Same(late, host.Engine.GetSystem<EngineSystem>());

        var early = host.Engine.AddSystem(new OrderedSystem("early", 10, journal));
        // The order 10 system was added later but now stands ahead of the one found before, so the
        // earlier answer has to give way.
        Assert.Same(early, host.Engine.GetSystem<OrderedSystem>());
        Assert.Same(early, host.Engine.GetSystem<EngineSystem>());
        Assert.Null(host.Engine.GetSystem<UnusedSystem>());
        // The factory's system would have order 0 and come first if it were added; getting "early"
        // back shows that an existing system is preferred.
        Assert.Same(early, host.Engine.GetOrAddSystem(() => new OrderedSystem("never", 0, journal)));
    }

    private sealed class EarlyProbe : Component
    {
        public List<string> Journal { get; set; } = new();

        public string Tag { get; set; } = "e";

        /// <summary>
        /// Lower numbers run first, and a negative one comes before components that leave the order
        /// at its default.
        /// </summary>
        public override int ExecutionOrder => -100;

        protected internal override void Start() => Journal.Add($"{Engine.Time.FrameCount}:{Tag}.Start");

        protected internal override void Update() => Journal.Add($"{Engine.Time.FrameCount}:{Tag}.Update");
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class SiblingFinder : Component
    {
        public Probe? FoundInAwake { get; private set; }

        /// <summary>
        /// Its own object carries no Probe in the test, so the result can come only from the child.
        /// </summary>
        protected internal override void Awake() => FoundInAwake = GetComponentInChildren<Probe>();
    }

    private sealed class FocusProbe : Component
    {
        public List<string> Calls { get; } = new();

        protected internal override void OnApplicationFocus(bool focused) => Calls.Add($"focus {focused}");

        protected internal override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");
    }

    /// <summary>
    /// Writes its name in two separate phases, which lets a test tell order between systems from
    /// order between phases.
    /// </summary>
    private sealed class OrderedSystem(string name, int order, List<string> journal) : EngineSystem
    {
        public override int Order => order;

        protected internal override void OnAnimate(float scaledDelta, float unscaledDelta) => journal.Add($"{name}.animate");

        protected internal override void OnParticles(float scaledDelta, float unscaledDelta) => journal.Add($"{name}.particles");
    }

    private sealed class UnusedSystem : EngineSystem
    {
    }
}
