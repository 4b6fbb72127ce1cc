using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Climber;

/// <summary>
/// The landing settle: the body tilts past its target, then eases onto it, turning about its solid
/// circle's centre, and its pose is saved for a revive as it goes. A new charge or a death ends it;
/// its callbacks check that they still belong to the live settle before they touch the body or the
/// hammer.
/// </summary>
internal sealed class LandingSettle
{
    private const float SettleSeconds = 0.1f;
    private const float SettleTilt = 10f;

    private readonly Character _climber;
    private readonly ClimberParts _parts;
    private Tween? _tween;
    private int _generation;

    public LandingSettle(Character climber, ClimberParts parts)
    {
        _climber = climber;
        _parts = parts;
    }

    public void Start(Vector2 normal)
    {
        End();
        int generation = _generation;
        bool Live() => generation == _generation && _climber.state != State.Dead;

        float a = MathF.Atan2(normal.Y, normal.X) * MathUtil.Rad2Deg - 90f - SettleTilt;
        float target = a + Character.CountRotationDiff(90f, a) / 3f;
        Vector2 center = _parts.BodySolid!.WorldCenter;
        RigidBody bodyRb = _parts.BodyRb!;
        GameObject body = _climber.body;

        void Turn(float z)
        {
            if (Live())
            {
                bodyRb.Rotation = z;
            }
        }

        float first = target - SettleTilt;
        _tween = Tween.Value(body, () => NearestEquivalent(bodyRb.Rotation, first), Turn, first, SettleSeconds)
            .SetEase(Ease.OutQuad)
            .SetOnUpdate(() =>
            {
                if (Live())
                {
                    KeepCenter(center);
                }
            })
            .SetOnComplete(() =>
            {
                if (!Live())
                {
                    return;
                }

                _parts.HammerRb!.Position = _climber.BodyLocalPoint(_climber.hammerLocalPos);
                _tween = Tween.Value(body, () => NearestEquivalent(bodyRb.Rotation, target), Turn, target, SettleSeconds)
                    .SetEase(Ease.InOutQuad)
                    .SetOnUpdate(() =>
                    {
                        if (!Live())
                        {
                            return;
                        }

                        KeepCenter(center);
                        _climber.lastPosition = body.Transform.Position;
                        _climber.lastRotation = body.Transform.Rotation;
                    })
                    .SetOnComplete(() =>
                    {
                        if (generation == _generation)
                        {
                            _tween = null;
                        }
                    });
            });
    }

    /// <summary>Stops the settle, if one runs; whatever it scheduled no longer acts.</summary>
    public void End()
    {
        _generation++;
        Tween? running = _tween;
        _tween = null;
        running?.Cancel();
    }

    /// <summary>The angle equal to <paramref name="current"/> (mod 360) that lies nearest <paramref name="target"/>, so a tween never spins the long way.</summary>
    private static float NearestEquivalent(float current, float target) => target - MathUtil.DeltaAngle(current, target);

    /// <summary>Moves the body so that its solid collider's centre stays at <paramref name="center"/>.</summary>
    private void KeepCenter(Vector2 center)
    {
        // a climber killed during the settle tumbles freely instead of being pinned to the landing point
        if (_parts.BodySolid == null || _parts.BodyRb == null || _climber.state == State.Dead)
        {
            return;
        }

        _parts.BodyRb.Position += center - _parts.BodySolid.WorldCenter;
    }
}
