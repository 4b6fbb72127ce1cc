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

    private readonly Engine _engine;
    private readonly Character _character;
    private readonly List<Collider> _hits = new();

    public StrikePlanner(Engine engine, Character character)
    {
        _engine = engine;
        _character = character;
    }

    /// <summary>Every charge length from one step up to <paramref name="maxSteps"/>, each with what it would do.</summary>
    public List<StrikePlan> Survey(int maxSteps)
    {
        var plans = new List<StrikePlan>();
        if (!TryReadClimber(out Geometry g))
        {
            return plans;
        }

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

    /// <summary>What a strike released now would do, from the hammer's actual place and the joint's length.</summary>
    public StrikePlan? ForeseeFromHere(int chargeSteps)
    {
        if (!TryReadClimber(out Geometry g) || _character.joint == null)
        {
            return null;
        }

        Vector2 hammer = _character.hammer.GetComponent<RigidBody>()!.Position;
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
        for (int i = 0; i < samples; i++)
        {
            angle -= step;
            Vector2 c = pivot + length * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            if (!armed)
            {
                armed = FirstTouch(c, g.HammerTriggerRadius, solidOnly: false, _character.hammer.Layer) == null;
                continue;
            }

            struck = FirstTouch(c, g.HammerRadius, solidOnly: true, _character.hammer.Layer);
            if (struck != null)
            {
                planted = c;
                break;
            }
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
        for (int frame = 0; frame < MaxVaultFrames; frame++)
        {
            Vector2 at = planted + radius * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            if (!bodyArmed)
            {
                bodyArmed = FirstTouch(at + Rotate(g.BodyTriggerOffset, z), g.BodyTriggerRadius, solidOnly: false, _character.body.Layer) == null;
            }

            for (int s = 1; s <= subSteps; s++)
            {
                float th = theta - perFrame * s / subSteps;
                Vector2 p = planted + radius * new Vector2(MathF.Cos(th), MathF.Sin(th));
                if (!bodyArmed)
                {
                    continue;
                }

                Collider? ground = FirstTouch(p + Rotate(g.BodySolidOffset, z), g.BodySolidRadius, solidOnly: true, _character.body.Layer);
                if (ground != null)
                {
                    TerrainPiece? landPiece = TerrainPiece.Of(ground);
                    return new StrikePlan(k, length, hammerStart, struck, piece!.type, true, planted, ground, landPiece?.type, true, p)
                    {
                        Gain = p.Y - g.Body.Y,
                    };
                }
            }

            theta -= perFrame;
            Vector2 heading = new(MathF.Sin(theta), -MathF.Cos(theta));
            float a = MathF.Atan2(heading.Y, heading.X) * MathUtil.Rad2Deg + 90f;
            z += (a - z) / 20f;
        }

        return new StrikePlan(k, length, hammerStart, struck, piece!.type, true, planted, null, null, false, g.Body);
    }

    // Only what the end's layer collides with counts, as for the climber itself.
    private Collider? FirstTouch(Vector2 center, float radius, bool solidOnly, int layer)
    {
        _hits.Clear();
        PhysicsWorld.Of(_engine).OverlapCircleAll(center, radius, _hits, ClimberProbe.CollisionMask(_engine, layer));
        foreach (Collider c in _hits)
        {
            if ((!solidOnly || !c.IsTrigger) && !IsOwn(c))
            {
                return c;
            }
        }

        return null;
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
