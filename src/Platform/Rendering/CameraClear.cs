namespace Frostpeak.Platform.Rendering;

/// <summary>What a camera paints behind the world before drawing it.</summary>
public enum CameraClear
{
    /// <summary>A vertical gradient from <see cref="Camera.SkyTopColor"/> to <see cref="Camera.SkyBottomColor"/>.</summary>
    SkyGradient,

    /// <summary>A flat <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps the colours of cameras drawn before, clears only depth (an overlay camera).</summary>
    DepthOnly,

    /// <summary>Clears nothing.</summary>
    Nothing,
}
