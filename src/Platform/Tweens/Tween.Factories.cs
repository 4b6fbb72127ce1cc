using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Tweens;

/// <summary>
/// Starting tweens: each factory takes the target object (the owner whose destruction or
/// <see cref="Cancel(GameObject)"/> ends the tween) and returns the handle for fluent options.
/// </summary>
public abstract partial class Tween
{
    /// <summary>To a world position (an interface rectangle: its anchored position in canvas units).</summary>
    public static Tween Move(GameObject target, Vector3 to, float seconds)
        => Run(new TransformTween(target, TransformTweenKind.Position, to, seconds));

    /// <summary>x and y only, z stays (for an interface rectangle: to an anchored position).</summary>
    public static Tween Move(GameObject target, Vector2 to, float seconds)
        => Run(new TransformTween(target, TransformTweenKind.Position, new Vector3(to, 0f), seconds, AxisMask.X | AxisMask.Y));

    /// <summary>Local x and y only, z stays (for an interface rectangle: to an anchored position).</summary>
    public static Tween LocalMove(GameObject target, Vector2 to, float seconds)
        => Run(new TransformTween(target, TransformTweenKind.LocalPosition, new Vector3(to, 0f), seconds, AxisMask.X | AxisMask.Y));

    public static Tween LocalMove(GameObject target, Vector3 to, float seconds)
        => Run(new TransformTween(target, TransformTweenKind.LocalPosition, to, seconds));

    public static Tween MoveX(GameObject target, float to, float seconds) => MoveAxis(target, TransformTweenKind.Position, AxisMask.X, to, seconds);

    public static Tween MoveY(GameObject target, float to, float seconds) => MoveAxis(target, TransformTweenKind.Position, AxisMask.Y, to, seconds);

    public static Tween MoveZ(GameObject target, float to, float seconds) => MoveAxis(target, TransformTweenKind.Position, AxisMask.Z, to, seconds);

    public static Tween LocalMoveX(GameObject target, float to, float seconds) => MoveAxis(target, TransformTweenKind.LocalPosition, AxisMask.X, to, seconds);

    public static Tween LocalMoveY(GameObject target, float to, float seconds) => MoveAxis(target, TransformTweenKind.LocalPosition, AxisMask.Y, to, seconds);

    public static Tween LocalMoveZ(GameObject target, float to, float seconds) => MoveAxis(target, TransformTweenKind.LocalPosition, AxisMask.Z, to, seconds);

    /// <summary>To world Euler angles in degrees, each angle by its shorter way round (exactly 180° turns the positive way).</summary>
    public static Tween Rotate(GameObject target, Vector3 toEulerDegrees, float seconds)
        => Run(new TransformTween(target, TransformTweenKind.Rotation, toEulerDegrees, seconds));

    /// <summary>To local Euler angles in degrees, each angle by its shorter way round (exactly 180° turns the positive way).</summary>
    public static Tween LocalRotate(GameObject target, Vector3 toEulerDegrees, float seconds)
        => Run(new TransformTween(target, TransformTweenKind.LocalRotation, toEulerDegrees, seconds));

    /// <summary>Turns by <paramref name="degrees"/> about a world axis (360 is a full spin; negative turns the other way).</summary>
    public static Tween RotateAbout(GameObject target, Vector3 axis, float degrees, float seconds)
        => Run(new TransformTween(target, local: false, axis, degrees, seconds));

    /// <summary>Turns by <paramref name="degrees"/> about an axis of the parent's space.</summary>
    public static Tween LocalRotateAbout(GameObject target, Vector3 axis, float degrees, float seconds)
        => Run(new TransformTween(target, local: true, axis, degrees, seconds));

    /// <summary>To a local scale.</summary>
    public static Tween Scale(GameObject target, Vector3 to, float seconds)
        => Run(new TransformTween(target, TransformTweenKind.LocalScale, to, seconds));

    /// <summary>To a uniform local scale.</summary>
    public static Tween Scale(GameObject target, float to, float seconds) => Scale(target, new Vector3(to), seconds);

    /// <summary>The colour of the object's colour targets (and, with children, of its whole subtree).</summary>
    public static Tween Color(GameObject target, Color to, float seconds, bool includeChildren = false)
        => Run(new ColorTween(target, to, seconds, alphaOnly: false, includeChildren));

    /// <summary>Only the alpha of the object's colour targets; red, green and blue stay as they are.</summary>
    public static Tween Alpha(GameObject target, float to, float seconds, bool includeChildren = false)
        => Run(new ColorTween(target, new Color(0f, 0f, 0f, to), seconds, alphaOnly: true, includeChildren));

    /// <summary>
    /// Along a Catmull-Rom path: the first and last points are control points, so the object runs
    /// from point 1 to point n−2 (at least four points; fewer logs an error and starts nothing).
    /// </summary>
    public static Tween Path(GameObject target, IReadOnlyList<Vector3> points, float seconds, bool local = false)
    {
        var tween = new PathTween(target, points, seconds, local);
        if (points.Count < PathTween.MinPoints)
        {
            target.Engine.Log.Error($"{target}: a tween path needs at least {PathTween.MinPoints} points, got {points.Count}; not started");
            tween.Drop();
            return tween;
        }

        return Run(tween);
    }

    public static Tween Value(GameObject owner, float from, float to, float seconds, Action<float> setter)
        => Run(new ValueTween<float, FloatInterpolator>(owner, from, to, seconds, setter));

    public static Tween Value(GameObject owner, Vector2 from, Vector2 to, float seconds, Action<Vector2> setter)
        => Run(new ValueTween<Vector2, Vector2Interpolator>(owner, from, to, seconds, setter));

    public static Tween Value(GameObject owner, Vector3 from, Vector3 to, float seconds, Action<Vector3> setter)
        => Run(new ValueTween<Vector3, Vector3Interpolator>(owner, from, to, seconds, setter));

    public static Tween Value(GameObject owner, Color from, Color to, float seconds, Action<Color> setter)
        => Run(new ValueTween<Color, ColorInterpolator>(owner, from, to, seconds, setter));

    /// <summary>From whatever <paramref name="getter"/> returns when the tween starts, to <paramref name="to"/>.</summary>
    public static Tween Value(GameObject owner, Func<float> getter, Action<float> setter, float to, float seconds)
        => Run(new ValueTween<float, FloatInterpolator>(owner, getter, setter, to, seconds));

    public static Tween Value(GameObject owner, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float seconds)
        => Run(new ValueTween<Vector2, Vector2Interpolator>(owner, getter, setter, to, seconds));

    public static Tween Value(GameObject owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float seconds)
        => Run(new ValueTween<Vector3, Vector3Interpolator>(owner, getter, setter, to, seconds));

    public static Tween Value(GameObject owner, Func<Color> getter, Action<Color> setter, Color to, float seconds)
        => Run(new ValueTween<Color, ColorInterpolator>(owner, getter, setter, to, seconds));

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time (or real time with <see cref="SetIgnoreTimeScale"/>).</summary>
    public static Tween DelayedCall(GameObject owner, float seconds, Action action)
        => Run(new DelayedCall(owner, seconds, action));

    /// <summary>Cancels every tween and delayed call the object owns, without completing them; returns how many.</summary>
    public static int Cancel(GameObject? target)
    {
        if (target == null)
        {
            return 0;
        }

        return target.Engine.GetSystem<Tweener>()?.Cancel(target) ?? 0;
    }

    /// <summary>Cancels one tween (null or ended: nothing happens).</summary>
    public static void Cancel(Tween? tween) => tween?.Cancel();

    /// <summary>True while the object owns a tween or delayed call that is waiting or playing.</summary>
    public static bool IsTweening(GameObject? target)
    {
        return target != null && (target.Engine.GetSystem<Tweener>()?.IsTweening(target) ?? false);
    }

    private static Tween MoveAxis(GameObject target, TransformTweenKind kind, AxisMask axis, float to, float seconds)
    {
        return Run(new TransformTween(target, kind, new Vector3(to), seconds, axis));
    }

    private static Tween Run(Tween tween) => Tweener.Of(tween.Target.Engine).Add(tween);
}
