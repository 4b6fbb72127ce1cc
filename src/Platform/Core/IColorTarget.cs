namespace Frostpeak.Platform.Core;

/// <summary>Something with a colour that tweens and animation clips can drive (a renderer's material, an image, a text).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
