namespace Frostpeak.Platform.Interface;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>Scales from the reference resolution to the screen, blending width and height.</summary>
    ScaleWithScreenSize,
}
