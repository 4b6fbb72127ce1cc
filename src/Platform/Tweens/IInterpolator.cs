/*
 * Gives the generic value tween its arithmetic as a type argument: the Value factories pair each
 * value type with its stateless struct, so the blend is bound at compile time.
 */
using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Tweens;

/// <summary>Unclamped linear blend of a value type, so value tweens of every type share one generic body.</summary>
internal interface IInterpolator<T>
{
    static abstract T Blend(T from, T to, float t);
}

internal readonly struct FloatInterpolator : IInterpolator<float>
{
    /// <summary>
    /// With t = 1.1, 0 to 10 gives 11, so an out-back overshoot survives.
    /// </summary>
    public static float Blend(float from, float to, float t) => from + (to - from) * t;
}

internal readonly struct Vector2Interpolator : IInterpolator<Vector2>
{
    public static Vector2 Blend(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
}

internal readonly struct Vector3Interpolator : IInterpolator<Vector3>
{
    /// <summary>
    /// One t scales all three components, keeping the result on the line through both ends.
    /// </summary>
    public static Vector3 Blend(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}

internal readonly struct ColorInterpolator : IInterpolator<Color>
{
    public static Color Blend(Color from, Color to, float t) => Color.Lerp(from, to, t);
}
