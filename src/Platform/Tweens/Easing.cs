namespace Frostpeak.Platform.Tweens;

/// <summary>The ease curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1; out-back passes 1 on the way).</summary>
public static class Easing
{
    /// <summary>The usual out-back overshoot: about 10 % past the target at its peak.</summary>
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }

            case Ease.InOutCubic:
            {
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }

                float u = 1f - t;
                return 1f - 4f * u * u * u;
            }

            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }

            default:
                return t;
        }
    }
}
