using System.Numerics;

namespace Frostpeak.Platform.Physics;

/// <summary>A closed outline in local coordinates (concave allowed); assigning the points rebuilds the shape.</summary>
public sealed class PolygonCollider : Collider
{
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
}
