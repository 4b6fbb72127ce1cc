using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Tests.Climber;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Tests.Run;

/// <summary>
/// A paid second chance after every kind of death: the climber stands again exactly on the pose its
/// last landing settled on, upright and ready to strike, and stays there.
/// </summary>
public sealed class ReviveAfterDeathTests
{
    public enum Death
    {
        LavaStanding,
        LavaInFlight,
        Spikes,
        Icicle,
        Eagle,
        Avalanche,
        AFall,
    }

    private static readonly Vector2 Standing = new(0f, ClimberRig.StandHeight);

    [Theory]
    [InlineData(Death.LavaStanding)]
    [InlineData(Death.LavaInFlight)]
    [InlineData(Death.Spikes)]
    [InlineData(Death.Icicle)]
    [InlineData(Death.Eagle)]
    [InlineData(Death.Avalanche)]
    [InlineData(Death.AFall)]
    public void TheRevivedClimberStandsOnItsLastSettledPose(Death death)
    {
        using RunRig rig = RunRig.Create(Standing, r =>
        {
            r.Flat(TerrainType.Ice, -5f, 30f, 0f);
            r.Flat(TerrainType.Spikes, 31f, 33f, 0f);
            RunRig.AddAnchor(r);
        }, AdMode.Fill);
        Character c = rig.Character;
        RigidBody body = rig.Climber.BodyRb;

        // one real stroke: the settle after it is the pose a revive goes back to
        rig.StepSeconds(2);
        rig.Climber.ChargeAndRelease(20);
        Assert.True(rig.StepUntil(() => c.state == State.Idle, 600) < 600);
        rig.StepSeconds(0.5);
        Vector2 settled = body.Position;
        float settledAngle = MathUtil.DeltaAngle(0f, body.Rotation);
        Assert.True(settled.X > 0.5f, "the stroke moved the climber on");
        Assert.Equal(settled, new Vector2(c.lastPosition.X, c.lastPosition.Y));
        Assert.InRange(settledAngle, 20f, 27f);

        if (death is Death.LavaInFlight or Death.Eagle)
        {
            // killed in the air, in the middle of the model's somersault; its length comes from the
            // strike's wall-clock time, so on a machine that stalled during the strike it lasts seconds
            rig.Climber.PressSpace();
            rig.StepUntil(() => c.state == State.Charge, 10);
            rig.Step(40);
            rig.Climber.ReleaseSpace();
            rig.StepUntil(() => c.state == State.Hit, 10);
            c.hammerStartTime = rig.Engine.WallClock.Now.AddSeconds(-20);
            Assert.True(rig.StepUntil(() => c.state == State.Fly, 300) < 300);
            rig.Step(8);
            Assert.False(Upright(c.model.Transform.LocalRotation));
        }

        rig.Engine.Store.SetInt(PrefKeys.BestScore, 0);
        rig.Engine.Store.SetInt(PrefKeys.Score, 5);
        Kill(rig, death);
        Assert.Equal(State.Dead, c.state);

        // the body tumbles and comes to rest somewhere else, on its side or its back
        rig.StepSeconds(1.1);
        Assert.True(rig.Level.buttonSecondChance!.ActiveSelf);
        rig.Level.OnSecondChance();
        rig.StepUntil(() => c.state == State.Idle, 60 * 12);
        Assert.Equal(State.Idle, c.state);

        // the hammer is put beside the restored body, not left where it fell
        Vector3 rest = c.body.Transform.TransformPoint(c.hammerLocalPos);
        Assert.True(Vector2.Distance(new Vector2(rest.X, rest.Y), rig.Climber.HammerRb.Position) < 0.05f);

        // and it stays there: nothing left over from the death moves it afterwards
        rig.StepSeconds(1);
        Assert.Equal(State.Idle, c.state);
        Assert.True(Vector2.Distance(settled, body.Position) < 1e-3f, $"revived at {body.Position}, settled at {settled}");
        Assert.Equal(settledAngle, MathUtil.DeltaAngle(0f, body.Rotation), 2);
        Assert.Equal(BodyKind.Kinematic, body.Kind);
        Assert.Equal(0f, body.AngularVelocity, 3);
        Assert.Equal(Vector2.Zero, body.Velocity);

        // upright: the model and the body's first child carry no turn of their own
        Assert.True(Upright(c.model.Transform.LocalRotation), $"model turned {c.model.Transform.LocalEulerAngles}");
        Assert.True(Upright(c.body.Transform.GetChild(0)!.LocalRotation), "the body's first child is turned");
        Assert.Equal("default", rig.Climber.Animator.CurrentState);

        // ready to strike: the hammer hangs on the joint at its shortest, by the body
        Assert.True(Vector2.Distance(body.Position, rig.Climber.HammerRb.Position) < c.jointMinLength + 0.05f);
        Assert.True(rig.Climber.Joint.Enabled);
        Assert.Equal(c.jointMinLength, rig.Climber.Joint.Distance, 3);
        Assert.True(c.hammer.ActiveSelf);
        Assert.Same(c.body, rig.Climber.Follower.mainCharacter);

        rig.Climber.ChargeAndRelease(10);
        Assert.NotEqual(State.Dead, c.state);
    }

    private static void Kill(RunRig rig, Death death)
    {
        Engine engine = rig.Engine;
        Character c = rig.Character;
        switch (death)
        {
            case Death.LavaStanding:
            case Death.LavaInFlight:
                var volcano = new GameObject(engine, "Volcano");
                volcano.Transform.Position = new Vector3(c.body.Transform.Position.X + 0.4f, c.body.Transform.Position.Y - 1f, 0f);
                var column = new GameObject(engine, "lavaColumn", volcano.Transform) { Layer = engine.Layers.NameToLayer(Body.VolcanoLayer) };
                new GameObject(engine, "vent", column.Transform);
                rig.Level.VolcanoHitBody(column);
                break;
            case Death.Spikes:
                PolygonCollider spikes = rig.Climber.Pieces.First(p => p.GetComponent<TerrainPiece>()!.type == TerrainType.Spikes);
                c.state = State.Fly;
                rig.Climber.BodyRb.Kind = BodyKind.Dynamic;
                var contact = new ContactPoint(rig.Climber.BodySolid.WorldCenter, Vector2.UnitY);
                rig.Level.BodyHitsGround(new Collision(spikes, rig.Climber.BodySolid, new[] { contact }));
                break;
            case Death.Icicle:
                var icicle = new GameObject(engine, "Icicle");
                rig.Level.IcicleHit(rig.Climber.BodySolid, icicle);
                break;
            case Death.Eagle:
                var eagle = new GameObject(engine, "Eagle");
                rig.Level.EagleHit(eagle);
                break;
            case Death.Avalanche:
                var snow = new GameObject(engine, "Avalanche");
                snow.AddComponent(new RigidBody { Kind = BodyKind.Dynamic, GravityScale = 0f }).Velocity = new Vector2(-6f, -4f);
                rig.Level.AvalancheHit(rig.Climber.BodySolid, snow);
                break;
            default:
                rig.Level.HandleDie();
                break;
        }
    }

    private static bool Upright(Quaternion q) => MathF.Abs(Quaternion.Dot(Quaternion.Normalize(q), Quaternion.Identity)) > 0.9999f;
}
