using System.Numerics;

namespace Frostpeak.Platform.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there, the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance);
