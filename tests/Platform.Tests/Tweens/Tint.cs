using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Tests.Tweens;

/// <summary>A bare colour target, standing in for an image or a material.</summary>
public sealed class Tint : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;
}
