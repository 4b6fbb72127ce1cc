using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Tests.Climber;

public sealed class DeathTests
{
    private static ClimberRig Rig(int seed)
    {
        var rig = ClimberRig.Create(new Vector2(0f, 3f), r => r.Flat(TerrainType.Stone, -20f, 20f, -10f), seed: seed);
        rig.Step(2);
        return rig;
    }

    [Fact]
    public void DeathFreesTheBodyAndHidesHammerAndHandle()
    {
        using ClimberRig rig = Rig(seed: 3);
        Character c = rig.Character;
        c.Hit();
        Assert.True(rig.Trace.Enabled);

        // whatever the body's gravity was (a cave or a flight may have changed it), a death falls fully
        rig.BodyRb.GravityScale = 0.25f;
        c.HandleDie();

        Assert.Equal(State.Dead, c.state);
        Assert.Equal("fall", rig.Animator.CurrentState);
        Assert.False(rig.Box.IsTrigger);
        Assert.True(rig.Box.Enabled);
        Assert.Null(rig.Trace.circle);
        Assert.Equal(BodyKind.Dynamic, rig.BodyRb.Kind);
        Assert.Equal(BodyKind.Dynamic, rig.HammerRb.Kind);
        Assert.Equal(1f, rig.BodyRb.GravityScale);
        Assert.False(rig.Joint.Enabled);
        Assert.False(rig.Hammer.ActiveSelf);
        Assert.False(rig.Model.handle.ActiveSelf);
        Assert.False(rig.BodyRb.FreezeRotation);

        // the body tumbles: it falls and turns, and nothing the climber does moves it any more
        rig.Step(30);
        Assert.True(rig.BodyRb.Position.Y < 2.5f);
    }

    // The torque is a draw in [−28, 28] from the engine's stream: the body gets exactly the spin that
    // draw gives it (Δω = τ / I × the step), so seeds give different spins, all within the bound.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(11)]
    public void DeathSpinComesFromATorqueDrawWithinBounds(int seed)
    {
        using ClimberRig rig = Rig(seed);

        // nothing else of the rig draws before the death: the torque is the stream's first draw
        float torque = new Frostpeak.Platform.Random.SeededRandom(seed).Range(-28f, 28f);
        rig.Character.HandleDie();
        rig.Step();

        float toDegrees = 0.02f / rig.BodyRb.Inertia * (180f / MathF.PI);
        Assert.InRange(Math.Abs(rig.BodyRb.AngularVelocity), 1e-3f, 28f * toDegrees * 1.05f);
        Assert.Equal(torque * toDegrees, rig.BodyRb.AngularVelocity, 1);
    }

    [Theory]
    [InlineData(3f, 4f, 5f)]     // slower than the cap: kept
    [InlineData(9f, 12f, 6f)]    // 15 → 6, same direction
    [InlineData(0f, -20f, 6f)]
    public void DeathCapsTheBodySpeedAtSix(float vx, float vy, float expectedSpeed)
    {
        using ClimberRig rig = Rig(seed: 1);
        rig.BodyRb.Kind = BodyKind.Dynamic;
        rig.BodyRb.Velocity = new Vector2(vx, vy);

        rig.Character.HandleDie();

        Vector2 v = rig.BodyRb.Velocity;
        Assert.Equal(expectedSpeed, v.Length(), 3);
        Assert.True(Vector2.Dot(Vector2.Normalize(v), Vector2.Normalize(new Vector2(vx, vy))) > 0.999f);
    }

    [Fact]
    public void ContactsWhileDeadAreIgnored()
    {
        using ClimberRig rig = Rig(seed: 1);
        Character c = rig.Character;
        c.HandleDie();

        c.HammerHitsGround(new Collision(rig.Pieces[0], rig.HammerSolid, Array.Empty<ContactPoint>()));
        c.BodyHitsGround(new Collision(rig.Pieces[0], rig.BodySolid, new[] { new ContactPoint(Vector2.Zero, Vector2.UnitY) }));

        Assert.Equal(State.Dead, c.state);
        Assert.True(rig.Host.LogSink.Contains("Character.BodyHitsGround StonePiece0"));
        Assert.False(rig.Host.LogSink.Contains("BodyHitsGround After the fly"));
    }
}
