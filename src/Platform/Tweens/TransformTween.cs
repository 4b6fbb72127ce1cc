using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Platform.Tweens;

/// <summary>
/// Moves, rotates or scales a transform. On an interface rectangle a position is its anchored
/// position in canvas units (x, y), with z on the local position. Rotations run through Euler angles
/// by the shortest turn of each angle (exactly ±180° keeps its sign, so "+180" twice is a full turn).
/// </summary>
internal sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private readonly RectTransform? _rect;
    private readonly TransformTweenKind _kind;
    private readonly AxisMask _axes;
    private readonly Vector3 _to;
    private readonly Vector3 _rotationAxis;
    private readonly float _angleDegrees;
    private Vector3 _from;
    private Vector3 _change;
    private Quaternion _fromRotation;

    /// <param name="axes">The components driven; the others keep whatever they hold (so tweens of different axes compose).</param>
    public TransformTween(GameObject target, TransformTweenKind kind, Vector3 to, float seconds, AxisMask axes = AxisMask.All)
        : base(target, seconds)
    {
        _transform = target.Transform;
        _rect = target.RectTransform;
        _kind = kind;
        _to = to;
        _axes = axes;
    }

    public TransformTween(GameObject target, bool local, Vector3 axis, float angleDegrees, float seconds)
        : base(target, seconds)
    {
        _transform = target.Transform;
        _kind = local ? TransformTweenKind.LocalRotateAbout : TransformTweenKind.RotateAbout;
        _axes = AxisMask.All;
        _rotationAxis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitZ;
        _angleDegrees = angleDegrees;
    }

    private protected override void Begin()
    {
        switch (_kind)
        {
            case TransformTweenKind.Position:
            case TransformTweenKind.LocalPosition:
                _from = ReadPosition();
                _change = _to - _from;
                break;
            case TransformTweenKind.Rotation:
                _from = _transform.EulerAngles;
                _change = ShortestTurn(_from, _to);
                break;
            case TransformTweenKind.LocalRotation:
                _from = _transform.LocalEulerAngles;
                _change = ShortestTurn(_from, _to);
                break;
            case TransformTweenKind.LocalScale:
                _from = _transform.LocalScale;
                _change = _to - _from;
                break;
            case TransformTweenKind.RotateAbout:
                _fromRotation = _transform.Rotation;
                break;
            case TransformTweenKind.LocalRotateAbout:
                _fromRotation = _transform.LocalRotation;
                break;
        }
    }

    private protected override void Apply(float t)
    {
        switch (_kind)
        {
            case TransformTweenKind.Position:
            case TransformTweenKind.LocalPosition:
                WritePosition(Blend(ReadPositionIfPartial(), t));
                break;
            case TransformTweenKind.Rotation:
                _transform.Rotation = MathUtil.Euler(Blend(_axes == AxisMask.All ? default : _transform.EulerAngles, t));
                break;
            case TransformTweenKind.LocalRotation:
                _transform.LocalRotation = MathUtil.Euler(Blend(_axes == AxisMask.All ? default : _transform.LocalEulerAngles, t));
                break;
            case TransformTweenKind.LocalScale:
                _transform.LocalScale = Blend(_axes == AxisMask.All ? default : _transform.LocalScale, t);
                break;
            case TransformTweenKind.RotateAbout:
                _transform.Rotation = Turn(t) * _fromRotation;
                break;
            case TransformTweenKind.LocalRotateAbout:
                _transform.LocalRotation = Turn(t) * _fromRotation;
                break;
        }
    }

    /// <summary>
    /// Per angle, the turn from a to b wrapped into [−180, 180]. Within a hair of half a turn the sign
    /// of the plain difference decides, so "current + 180" read back through Euler angles never flips.
    /// </summary>
    internal static Vector3 ShortestTurn(Vector3 from, Vector3 to)
    {
        return new Vector3(Wrap(to.X - from.X), Wrap(to.Y - from.Y), Wrap(to.Z - from.Z));
    }

    private static float Wrap(float degrees)
    {
        const float HalfTurnSlack = 1e-3f;
        float d = degrees % 360f;
        if (d > 180f + HalfTurnSlack)
        {
            d -= 360f;
        }
        else if (d < -180f - HalfTurnSlack)
        {
            d += 360f;
        }

        return d;
    }

    private Quaternion Turn(float t) => Quaternion.CreateFromAxisAngle(_rotationAxis, _angleDegrees * t * MathUtil.Deg2Rad);

    /// <summary>The value at <paramref name="t"/>; a tween of some axes keeps the other components of <paramref name="current"/>.</summary>
    private Vector3 Blend(Vector3 current, float t)
    {
        Vector3 v = _from + _change * t;
        if (_axes == AxisMask.All)
        {
            return v;
        }

        return new Vector3(
            (_axes & AxisMask.X) != 0 ? v.X : current.X,
            (_axes & AxisMask.Y) != 0 ? v.Y : current.Y,
            (_axes & AxisMask.Z) != 0 ? v.Z : current.Z);
    }

    private Vector3 ReadPositionIfPartial() => _axes == AxisMask.All ? default : ReadPosition();

    private Vector3 ReadPosition()
    {
        if (_rect != null)
        {
            Vector2 a = _rect.AnchoredPosition;
            return new Vector3(a.X, a.Y, _rect.LocalPosition.Z);
        }

        return _kind == TransformTweenKind.Position ? _transform.Position : _transform.LocalPosition;
    }

    private void WritePosition(Vector3 value)
    {
        if (_rect != null)
        {
            _rect.AnchoredPosition = new Vector2(value.X, value.Y);
            Vector3 local = _rect.LocalPosition;
            if (local.Z != value.Z)
            {
                _rect.LocalPosition = new Vector3(local.X, local.Y, value.Z);
            }

            return;
        }

        if (_kind == TransformTweenKind.Position)
        {
            _transform.Position = value;
        }
        else
        {
            _transform.LocalPosition = value;
        }
    }
}
