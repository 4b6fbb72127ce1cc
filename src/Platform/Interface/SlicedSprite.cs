using System.Numerics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Interface;

/// <summary>A sprite meant to be drawn in nine parts, with its borders in sprite pixels (left, bottom, right, top).</summary>
public readonly record struct SlicedSprite(Sprite Sprite, Vector4 Border)
{
    /// <summary>Shows it on an image as a sliced image, borders at <paramref name="scale"/> canvas units per pixel.</summary>
    public void ApplyTo(Image image, float scale = 1f)
    {
        image.Sprite = Sprite;
        image.Type = ImageType.Sliced;
        image.SliceBorder = Border;
        image.SliceScale = scale;
    }
}
