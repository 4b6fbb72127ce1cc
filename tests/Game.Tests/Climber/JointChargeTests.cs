using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Tests.Climber;

public sealed class JointChargeTests
{
    private const float Step = 0.04f;
    private const float Tolerance = 1e-3f;

    private static ClimberRig StandingRig()
    {
        var rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r => r.Flat(TerrainType.Ice, -5f, 5f, 0f));
        rig.Step(2);
        return rig;
    }

    [Fact]
    public void HeldChargeTravelsFromShortestToLongestAndBackInSteps()
    {
        using ClimberRig rig = StandingRig();
        Character c = rig.Character;
        c.StartCharge();

        var lengths = new List<float> { rig.Joint.Distance };
        for (int i = 0; i < 240; i++)
        {
            c.Charge();
            lengths.Add(rig.Joint.Distance);
        }

        Assert.Equal(0.6f, lengths[0], 4);

        // every step moves by one 0.04 or holds once at the bottom
        for (int i = 1; i < lengths.Count; i++)
        {
            float d = Math.Abs(lengths[i] - lengths[i - 1]);
            Assert.True(Math.Abs(d - Step) < Tolerance || d < Tolerance, $"step {i}: {lengths[i - 1]} -> {lengths[i]}");
        }

        // by the arithmetic the top is one step past 3.64, just above the 3.65 bound; the reversing step shrinks at once
        int top = lengths.IndexOf(lengths.Max());
        Assert.InRange(lengths[top], 3.65f, 3.65f + Step + Tolerance);
        Assert.Equal(lengths[top] - Step, lengths[top + 1], 3);
        Assert.Equal(lengths[top] - Step, lengths[top - 1], 3);

        // the bottom is 0.6 again, held for the one reversing step, then it grows
        int bottom = lengths.FindIndex(top, l => l < 0.6f + Tolerance);
        Assert.Equal(0.6f, lengths[bottom], 3);
        Assert.Equal(0.6f, lengths[bottom + 1], 3);
        Assert.Equal(0.6f + Step, lengths[bottom + 2], 3);
        Assert.True(lengths.All(l => l > 0.6f - Tolerance && l < 3.65f + Step + Tolerance));
    }

    // Release after some charge steps; the next charge goes on in the direction the last one ended.
    [Theory]
    [InlineData(10, 0.64f)]   // released while growing: the next charge grows at once
    [InlineData(90, 0.6f)]    // released while shrinking: the next first step reverses at the bottom
    public void NextChargeKeepsTheDirectionTheLastEndedIn(int firstChargeSteps, float lengthAfterOneStep)
    {
        using ClimberRig rig = StandingRig();
        Character c = rig.Character;
        c.StartCharge();
        for (int i = 0; i < firstChargeSteps; i++)
        {
            c.Charge();
        }

        c.ToDefState();
        Assert.Equal(0.6f, rig.Joint.Distance, 4);

        c.StartCharge();
        c.Charge();
        Assert.Equal(lengthAfterOneStep, rig.Joint.Distance, 3);
        Assert.True(c.jointGrowSpeed > 0f);
    }

    [Fact]
    public void InputHoldChargesOncePerPhysicsStepWhateverTheFrames()
    {
        using ClimberRig rig = StandingRig();
        rig.PressSpace();
        rig.Step();
        Assert.Equal(State.Charge, rig.Character.state);

        long before = rig.Engine.Time.FixedStepCount;
        rig.Step(30);
        long steps = rig.Engine.Time.FixedStepCount - before;

        Assert.Equal(0.6f + steps * Step, rig.Joint.Distance, 3);
    }

    // The body's tilt turns the whole raise: in play the climber stands at 23–80° after a landing.
    [Theory]
    [InlineData(0f)]
    [InlineData(23.333f)]
    [InlineData(60f)]
    [InlineData(80f)]
    [InlineData(-30f)]
    public void ChargeRaisesTheHammerAndLeansItBackAsTheReachGrows(float bodyDegrees)
    {
        using ClimberRig rig = StandingRig();
        Character c = rig.Character;
        rig.BodyRb.Rotation = bodyDegrees;
        Vector2 body = rig.BodyRb.Position;
        float z = bodyDegrees * MathUtil.Deg2Rad;
        c.StartCharge();

        // the raised hammer sits 98.18° round from the body's own right at the shortest reach
        Vector2 start = rig.HammerRb.Position - body;
        Assert.Equal(0.6f, start.Length(), 3);
        Assert.Equal(0f, MathUtil.DeltaAngle(98.18f + bodyDegrees, MathF.Atan2(start.Y, start.X) * MathUtil.Rad2Deg), 1);

        for (int i = 0; i < 40; i++)
        {
            c.Charge();
        }

        // each step the hammer moves one fifth of the way to its raised place for the new reach
        Vector2 before = rig.HammerRb.Position;
        c.Charge();
        float d = rig.Joint.Distance;
        float theta = d * Character.LeanPerLength - Character.RaiseAngleOffset + z;
        Vector2 target = body - d * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        Vector2 expected = before + (target - before) / 5f;
        Assert.True(Vector2.Distance(expected, rig.HammerRb.Position) < 1e-4f, $"{expected} vs {rig.HammerRb.Position}");
        Assert.False(rig.HammerSolid.Enabled);
        Assert.Equal(0.4f, rig.HammerRb.LinearDrag, 4);
        Assert.True(rig.Hammer.Transform.GetChild(0)!.GameObject.ActiveSelf);
    }
}
