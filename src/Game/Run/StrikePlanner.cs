using System.Diagnostics;
using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Run;

/// <summary>
/// Foresees strikes by replaying the climber's own rules on the slope as it is: the charge's
/// oscillation and one-fifth follow, the clockwise sweep of the hammer with its solid circle held off
/// until the trigger is clear, which piece it meets and whether that piece holds, then the vault
/// round the planted hammer with the body's steering until its feet touch down. Contacts are probed
/// through the physics world (any collider that is not the climber's own, the inside of an outline
/// counting as touching it), so it reads whatever slope it stands on, not one it was tuned for.
/// </summary>
public sealed class StrikePlanner
{
    /// <summary>Arc length between probes of a sweep, world units.</summary>
    public const float ProbeSpacing = 0.05f;

    private const float FrameSeconds = 1f / 60f;
    private const int MaxVaultFrames = 240;
    private const float SweepTurns = 1.2f;
    private const float GameClockStep = Platform.Time.GameClock.FixedStep;
    private const float ChargeDrag = 0.4f;

    // how far round a probe that met nothing the planner looks for free air to skip through
    private const float ClearanceReach = 1f;

    private readonly Engine _engine;
    private readonly Character _character;

    // what a plan's probes may touch, captured once per look at the slope (nothing moves meanwhile)
    private readonly OverlapRegion _hammerRegion = new();
    private readonly OverlapRegion _bodyRegion = new();
    private readonly Predicate<Collider> _notOwn;
    private long _spentTicks;

    public StrikePlanner(Engine engine, Character character)
    {
        _engine = engine;
        _character = character;
        _notOwn = c => !IsOwn(c);
    }

    /// <summary>Wall time spent foreseeing so far (the run-speed benchmark reports its share of the frame).</summary>
    public TimeSpan Spent => Stopwatch.GetElapsedTime(0, _spentTicks);

    /// <summary>Every charge length from one step up to <paramref name="maxSteps"/>, each with what it would do.</summary>
    public List<StrikePlan> Survey(int maxSteps)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            return SurveyFromHere(maxSteps);
        }
        finally
        {
            _spentTicks += Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>What a strike released now would do, from the hammer's actual place and the joint's length.</summary>
    public StrikePlan? ForeseeFromHere(int chargeSteps)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            return ForeseeNow(chargeSteps);
        }
        finally
        {
            _spentTicks += Stopwatch.GetTimestamp() - start;
        }
    }

    private List<StrikePlan> SurveyFromHere(int maxSteps)
    {
        var plans = new List<StrikePlan>();
        if (!TryReadClimber(out Geometry g))
        {
            return plans;
        }

        CaptureSurroundings(g, _character.jointMaxLength);

        float length = _character.jointMinLength;
        float grow = _character.jointGrowSpeed;
        float zRadians = g.BodyAngle * MathUtil.Deg2Rad;
        float theta0 = zRadians - Character.RaiseAngleOffset;
        Vector2 hammer = g.Body - _character.jointMinLength * new Vector2(MathF.Cos(theta0), MathF.Sin(theta0));
        Vector2 velocity = Vector2.Zero;
        Vector2 gravity = PhysicsWorld.Of(_engine).Gravity * g.HammerGravityScale;
        float h = GameClockStep;
        for (int k = 1; k <= maxSteps; k++)
        {
            // the charge step moves the hammer a fifth of the way to its raised place...
            Oscillate(ref length, ref grow);
            float theta = length * Character.LeanPerLength - Character.RaiseAngleOffset + zRadians;
            Vector2 target = g.Body - length * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            hammer += (target - hammer) / 5f;

            // ...then the physics step lets it sag under gravity (damped by the charge drag) and the
            // joint holds it at the new length, taking away the speed along the joint
            velocity = (velocity + gravity * h) / (1f + h * g.HammerDrag);
            hammer += velocity * h;
            Vector2 fromAnchor = hammer - g.Body;
            if (fromAnchor.LengthSquared() > 1e-12f)
            {
                Vector2 radial = Vector2.Normalize(fromAnchor);
                hammer = g.Body + radial * length;
                velocity -= Vector2.Dot(velocity, radial) * radial;
            }

            plans.Add(Foresee(g, k, length, hammer));
        }

        return plans;
    }

    private StrikePlan? ForeseeNow(int chargeSteps)
    {
        if (!TryReadClimber(out Geometry g) || _character.joint == null)
        {
            return null;
        }

        Vector2 hammer = _character.hammer.GetComponent<RigidBody>()!.Position;
        CaptureSurroundings(g, MathF.Max(_character.jointMaxLength, _character.joint.Distance));
        return Foresee(g, chargeSteps, _character.joint.Distance, hammer);
    }

    /// <summary>The joint's oscillation, step for step as the climber does it.</summary>
    public void Oscillate(ref float length, ref float grow)
    {
        const float slack = 1e-4f;
        if (grow > 0f)
        {
            if (length < _character.jointMaxLength - slack)
            {
                length += grow;
            }
            else
            {
                grow = -grow;
            }
        }

        if (grow < 0f)
        {
            if (length > _character.jointMinLength + slack)
            {
                length += grow;
            }
            else
            {
                grow = -grow;
            }
        }
    }

    private StrikePlan Foresee(in Geometry g, int k, float length, Vector2 hammerStart)
    {
        // the sweep: the hammer runs clockwise round the standing body at the joint's length
        Vector2 pivot = g.Body;
        float angle = MathF.Atan2(hammerStart.Y - pivot.Y, hammerStart.X - pivot.X);
        float step = ProbeSpacing / Math.Max(0.1f, length);
        int samples = (int)(SweepTurns * 2f * MathF.PI / step);
        bool armed = false;
        Collider? struck = null;
        Vector2 planted = hammerStart;
        float along = Travel(length * step);
        float clear = 0f;
        for (int i = 0; i < samples; i++)
        {
            angle -= step;

            // still in the free air the last probe found round it: nothing to meet here either
            if (clear > along)
            {
                clear -= along;
                continue;
            }

            Vector2 c = pivot + length * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            if (!armed)
            {
                armed = _hammerRegion.FirstOverlap(c, g.HammerTriggerRadius) == null;
                continue;
            }

            struck = _hammerRegion.FirstOverlap(c, g.HammerRadius, triggers: false);
            if (struck != null)
            {
                planted = c;
                break;
            }

            clear = _hammerRegion.Clearance(c, ClearanceReach) - g.HammerRadius;
        }

        TerrainPiece? piece = TerrainPiece.Of(struck);
        bool bites = piece != null && piece.type is not (TerrainType.Stone or TerrainType.Volcano);
        if (!bites)
        {
            return new StrikePlan(k, length, hammerStart, struck, piece?.type, false, planted, null, null, false, g.Body);
        }

        // the vault: the body runs clockwise round the planted hammer, steering towards its heading
        float radius = length;
        float theta = MathF.Atan2(g.Body.Y - planted.Y, g.Body.X - planted.X);
        float z = g.BodyAngle;
        float perFrame = _character.hammerSpeed * FrameSeconds / Math.Max(0.1f, radius);
        int subSteps = Math.Max(1, (int)MathF.Ceiling(_character.hammerSpeed * FrameSeconds / ProbeSpacing));
        bool bodyArmed = false;
        float alongVault = Travel(radius * perFrame / subSteps);
        float offsetLength = g.BodySolidOffset.Length();
        clear = 0f;
        for (int frame = 0; frame < MaxVaultFrames; frame++)
        {
            if (!bodyArmed)
            {
                Vector2 at = planted + radius * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
                bodyArmed = _bodyRegion.FirstOverlap(at + Rotate(g.BodyTriggerOffset, z), g.BodyTriggerRadius) == null;
            }

            // the body keeps its turn through the frame's sub-steps
            Vector2 solidOffset = bodyArmed ? Rotate(g.BodySolidOffset, z) : default;
            for (int s = 1; bodyArmed && s <= subSteps; s++)
            {
                if (clear > alongVault)
                {
                    clear -= alongVault;
                    continue;
                }

                float th = theta - perFrame * s / subSteps;
                Vector2 p = planted + radius * new Vector2(MathF.Cos(th), MathF.Sin(th));
                Collider? ground = _bodyRegion.FirstOverlap(p + solidOffset, g.BodySolidRadius, triggers: false);
                if (ground != null)
                {
                    TerrainPiece? landPiece = TerrainPiece.Of(ground);
                    return new StrikePlan(k, length, hammerStart, struck, piece!.type, true, planted, ground, landPiece?.type, true, p)
                    {
                        Gain = p.Y - g.Body.Y,
                    };
                }

                clear = _bodyRegion.Clearance(p + solidOffset, ClearanceReach) - g.BodySolidRadius;
            }

            theta -= perFrame;
            Vector2 heading = new(MathF.Sin(theta), -MathF.Cos(theta));
            float a = MathF.Atan2(heading.Y, heading.X) * MathUtil.Rad2Deg + 90f;
            float turned = (a - z) / 20f;
            z += turned;

            // the body's circle swings round with the turn as well
            clear -= Travel(offsetLength * MathF.Abs(turned) * MathUtil.Deg2Rad);
        }

        return new StrikePlan(k, length, hammerStart, struck, piece!.type, true, planted, null, null, false, g.Body);
    }

    // A bound on how far a probe's centre moves in a step of that arc length (the chord is shorter),
    // with room for rounding.
    private static float Travel(float arc) => (arc * 1.001f) + 1e-4f;

    // Only what an end's layer collides with counts, as for the climber itself. The hammer sweeps
    // within its reach of the body; the body vaults within two reaches, offset by its circles.
    private void CaptureSurroundings(in Geometry g, float reach)
    {
        const float slack = 0.5f;
        PhysicsWorld world = PhysicsWorld.Of(_engine);
        float hammerReach = reach + MathF.Max(g.HammerRadius, g.HammerTriggerRadius) + slack;
        float bodyReach = (2f * reach) + MathF.Max(g.BodySolidOffset.Length() + g.BodySolidRadius, g.BodyTriggerOffset.Length() + g.BodyTriggerRadius) + slack;
        _hammerRegion.Capture(world, g.Body - new Vector2(hammerReach), g.Body + new Vector2(hammerReach), ClimberProbe.CollisionMask(_engine, _character.hammer.Layer), _notOwn);
        _bodyRegion.Capture(world, g.Body - new Vector2(bodyReach), g.Body + new Vector2(bodyReach), ClimberProbe.CollisionMask(_engine, _character.body.Layer), _notOwn);
    }

    private bool IsOwn(Collider c) => c.Transform.IsChildOf(_character.Transform);

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathUtil.Deg2Rad;
        float cos = MathF.Cos(r);
        float sin = MathF.Sin(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private bool TryReadClimber(out Geometry geometry)
    {
        geometry = default;
        GameObject? body = _character.body;
        GameObject? hammer = _character.hammer;
        RigidBody? bodyRb = body?.GetComponent<RigidBody>();
        RigidBody? hammerRb = hammer?.GetComponent<RigidBody>();
        CircleCollider? bodySolid = _character.BodySolidCollider;
        CircleCollider? hammerSolid = _character.HammerSolidCollider;
        CircleCollider? bodyTrigger = body?.GetComponent<Frostpeak.Game.Climber.Hammer>()?.trigger;
        CircleCollider? hammerTrigger = hammer?.GetComponent<Frostpeak.Game.Climber.Hammer>()?.trigger;
        if (bodyRb == null || hammerRb == null || bodySolid == null || hammerSolid == null || bodyTrigger == null || hammerTrigger == null)
        {
            return false;
        }

        geometry = new Geometry(
            bodyRb.Position,
            bodyRb.Rotation,
            ClimberProbe.WorldRadius(hammerSolid),
            ClimberProbe.WorldRadius(hammerTrigger),
            bodySolid.Offset,
            ClimberProbe.WorldRadius(bodySolid),
            bodyTrigger.Offset,
            ClimberProbe.WorldRadius(bodyTrigger),
            hammerRb.GravityScale,
            ChargeDrag);
        return true;
    }

    private readonly record struct Geometry(
        Vector2 Body,
        float BodyAngle,
        float HammerRadius,
        float HammerTriggerRadius,
        Vector2 BodySolidOffset,
        float BodySolidRadius,
        Vector2 BodyTriggerOffset,
        float BodyTriggerRadius,
        float HammerGravityScale,
        float HammerDrag);
}
