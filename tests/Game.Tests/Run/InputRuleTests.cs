/*
 * Feeds simulated pointer and key input to a climber on flat ice and checks which presses start a
 * charge, what a release does and when input is ignored. Each test builds its own rig through
 * Rig(), feeds the input, then steps the rig before it asserts. The normal path is Idle, Charge
 * while the input is held, and Hit on release. Results are read from the character's state, the
 * joint's length and the hit count in the store.
 */
using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Tests.Climber;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Input;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Run;

public sealed class InputRuleTests
{
    /// <summary>
    /// The optional callback runs inside the build, before the ice is laid. Two steps have already
    /// passed when the rig is returned, so preferences the level needs at its start must be in the
    /// store beforehand.
    /// </summary>
    private static ClimberRig Rig(IPersistentStore? store = null, Action<ClimberRig>? more = null)
    {
        var rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r =>
        {
            more?.Invoke(r);
            r.Flat(TerrainType.Ice, -5f, 5f, 0f);
        }, store: store);
        rig.Step(2);
        return rig;
    }

    private static float ScreenHeight(ClimberRig rig) => Screen.Of(rig.Engine).Height;

    // Presses in the top 13 % of the screen start nothing; their release does nothing either.
    [Theory]
    [InlineData(0.10f, true)]
    [InlineData(0.86f, true)]
    [InlineData(0.87f, false)]
    [InlineData(0.95f, false)]
    public void PointerPressChargesOnlyBelowTheTopOfTheScreen(float heightShare, bool charges)
    {
        using ClimberRig rig = Rig();
        // The share is measured from the bottom of the screen: 0.86 still charges and 0.87 does
        // not, so the two cases close in on the limit from both sides.
        rig.Engine.Input.Press(new Vector2(100f, heightShare * ScreenHeight(rig)));
        rig.Step();
        Assert.Equal(charges ? State.Charge : State.Idle, rig.Character.state);

        rig.Engine.Input.Release();
        rig.Step();
        Assert.Equal(charges ? State.Hit : State.Idle, rig.Character.state);
        Assert.Equal(charges ? 1 : 0, rig.Engine.Store.GetInt(PrefKeys.Hits));
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.9f, false)]
    public void SpaceKeyPressUsesThePointersLastPositionForTheHeightTest(float heightShare, bool charges)
    {
        using ClimberRig rig = Rig();
        // Only a position is fed here, no press. The key has no place on the screen, so the
        // pointer's resting place decides: at 0.9 the same key press is refused.
        rig.Engine.Input.FeedPointerPosition(new Vector2(100f, heightShare * ScreenHeight(rig)));
        rig.Step();
        rig.PressSpace();
        rig.Step();
        Assert.Equal(charges ? State.Charge : State.Idle, rig.Character.state);
    }

    [Theory]
    [InlineData(State.Hit)]
    [InlineData(State.Fly)]
    [InlineData(State.Dead)]
    [InlineData(State.Won)]
    [InlineData(State.CaveTransition)]
    public void ReleaseOutsideTheChargeStrikesNothingAndCountsNothing(State state)
    {
        using ClimberRig rig = Rig();
        // The state is forced by hand, so both the press and the release arrive while no charge is
        // possible.
        rig.Character.state = state;
        rig.PressSpace();
        rig.Step();
        rig.ReleaseSpace();
        rig.Step();

        Assert.Equal(state, rig.Character.state);
        Assert.Equal(0, rig.Engine.Store.GetInt(PrefKeys.Hits));
        // The log is checked besides the counter, so a strike that was logged but not counted
        // would fail too.
        Assert.False(rig.Host.LogSink.Contains("HIT "));
    }

    [Fact]
    public void PressWhileFlyingIsNotRememberedForTheLanding()
    {
        using ClimberRig rig = Rig();
        rig.Character.state = State.Fly;
        rig.PressSpace();
        rig.Step();
        Assert.Equal(State.Fly, rig.Character.state);

        // the climber stands again while the key is still held: no charge
        rig.Character.ToDefState();
        rig.Step(10);
        Assert.Equal(State.Idle, rig.Character.state);
    }

    [Fact]
    public void HoldingAfterAReleaseStartsNothingUntilReleasedAndPressedAgain()
    {
        using ClimberRig rig = Rig();
        rig.PressSpace();
        rig.Step(5);
        rig.ReleaseSpace();
        rig.Step();
        Assert.Equal(State.Hit, rig.Character.state);

        // This press lands during Hit and is ignored. Keeping the key down after the return to
        // Idle must not turn it into a charge.
        rig.PressSpace();
        rig.Step();
        rig.Character.ToDefState();
        // Taken after ToDefState, so a change that call makes to the joint is not mistaken for
        // charging.
        float length = rig.Joint.Distance;
        rig.Step(20);
        Assert.Equal(State.Idle, rig.Character.state);
        Assert.Equal(length, rig.Joint.Distance);

        rig.ReleaseSpace();
        rig.Step();
        rig.PressSpace();
        rig.Step();
        Assert.Equal(State.Charge, rig.Character.state);
    }

    // A held mouse button charges just as a held space key does: once per physics step.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHeldPointerOrSpaceKeyChargesEveryPhysicsStep(bool pointer)
    {
        using ClimberRig rig = Rig();
        if (pointer)
        {
            rig.Engine.Input.Press(new Vector2(100f, 0.3f * ScreenHeight(rig)));
        }
        else
        {
            rig.PressSpace();
        }

        rig.Step();
        Assert.Equal(State.Charge, rig.Character.state);
        // Physics steps are counted by the world itself, so the expected length holds however many
        // of them thirty rig steps produce.
        long stepsBefore = Frostpeak.Platform.Physics.PhysicsWorld.Of(rig.Engine).StepCount;
        rig.Step(30);
        long steps = Frostpeak.Platform.Physics.PhysicsWorld.Of(rig.Engine).StepCount - stepsBefore;

        // Each counted step adds 0.04, so 30 steps give the minimum length plus 1.2. The step that
        // entered Charge lies before the count and must have added nothing.
        Assert.Equal(rig.Character.jointMinLength + steps * 0.04f, rig.Joint.Distance, 3);
    }

    [Fact]
    public void ChargeAdvancesOnlyWhileHeld()
    {
        using ClimberRig rig = Rig();
        rig.PressSpace();
        rig.Step(10);
        rig.ReleaseSpace();
        rig.Step();
        float afterRelease = rig.Joint.Distance;

        // the climber is in Hit now; a fake Charge state without a held key does not charge either
        rig.Character.state = State.Charge;
        rig.Step(10);
        Assert.Equal(afterRelease, rig.Joint.Distance);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void EscapeQuitsOnlyWhileARunIsInProgress(bool gameStarted, bool quits)
    {
        using ClimberRig rig = Rig();
        rig.Level.gameStarted = gameStarted;
        rig.Engine.Input.PressKey(Key.Escape);
        rig.Step();

        Assert.Equal(quits, rig.Engine.QuitRequested);
    }

    [Fact]
    public void NoInputIsTakenBeforeTheRunStarts()
    {
        using ClimberRig rig = Rig();
        // The rig comes with its run already started, so the flag has to be cleared by hand.
        rig.Level.gameStarted = false;
        rig.PressSpace();
        rig.Step(5);
        Assert.Equal(State.Idle, rig.Character.state);
    }

    [Fact]
    public void ReleaseCountsTheStrikeReportsItAndPlaysTheCharactersSwing()
    {
        var store = new MemoryStore();
        // Both values are stored before the rig is built; the level has read character 5 by the
        // time the build returns. Starting from 41 shows that a strike adds to the stored count.
        store.SetInt(PrefKeys.CurrentCharacter, 5);
        store.SetInt(PrefKeys.Hits, 41);
        using ClimberRig rig = Rig(store, r => r.Engine.Clips.Register(new AudioClip("clownHit", new float[4410])));
        HitsProbe probe = rig.Level.GameObject.AddComponent<HitsProbe>();
        Assert.Equal(5, rig.Level.currentChar);

        rig.PressSpace();
        rig.Step(3);
        rig.ReleaseSpace();
        rig.Step();

        Assert.Equal(42, store.GetInt(PrefKeys.Hits));
        Assert.Equal(1, probe.Reports);
        GameObject manager = GlobalManager.GetInstance(rig.Engine).GameObject;
        Assert.Contains(manager.GetComponents<AudioSource>(), s => s.Clip?.Name == "clownHit" && s.IsPlaying);
    }

    /// <summary>
    /// Nothing in the test calls ReportHits and no interface declares it, so renaming it would
    /// leave the count at 0.
    /// </summary>
    private sealed class HitsProbe : Component
    {
        public int Reports { get; private set; }

        public void ReportHits() => Reports++;
    }
}
