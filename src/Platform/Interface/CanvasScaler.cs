using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// Sets its canvas's scale factor from the screen. Scaling with the screen size, the factor is
/// <c>exp(lerp(ln(w / refW), ln(h / refH), match))</c>: match 0 follows the width, 1 the height, 0.5 the
/// geometric mean of both. The reference resolution may change at any time; the next layout pass uses it.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _match = 0.5f;
    private float _scaleFactor = 1f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The canvas size the layout was made for, in canvas units (each at least 1).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = float.IsFinite(value.X) && float.IsFinite(value.Y) ? Vector2.Max(value, Vector2.One) : _referenceResolution;
    }

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _match;
    }

    /// <summary>Pixels per canvas unit in the constant pixel size mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = float.IsFinite(value) && value > 0f ? value : _scaleFactor;
    }

    /// <summary>Pixels per canvas unit on a screen of that size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return _scaleFactor;
        }

        double logWidth = Math.Log(Math.Max(1f, screenWidth) / _referenceResolution.X);
        double logHeight = Math.Log(Math.Max(1f, screenHeight) / _referenceResolution.Y);
        return (float)Math.Exp(logWidth + (logHeight - logWidth) * _match);
    }
}
