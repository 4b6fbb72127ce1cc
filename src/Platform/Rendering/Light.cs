using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// A light on lit materials: the sun (directional, shining along its object's +z) or a point light.
/// The backend uses the brightest directional light as the sun and the nearest few point lights.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>World units a point light reaches.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Shadows of a directional light (drawn only where the frame budget allows).</summary>
    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}
