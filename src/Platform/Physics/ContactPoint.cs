using System.Numerics;

namespace Frostpeak.Platform.Physics;

/// <summary>A point of a contact in world space, with the normal pointing away from the other collider.</summary>
public readonly record struct ContactPoint(Vector2 Point, Vector2 Normal);
