using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Interface;

/// <summary>A texture (or a part of it, <see cref="UvRect"/>) drawn over the rectangle, tinted by its colour.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates from the lower-left.</summary>
    public Rect UvRect { get; set; } = Rect.Unit;
}
