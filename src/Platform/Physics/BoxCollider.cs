using System.Numerics;

namespace Frostpeak.Platform.Physics;

/// <summary>A rectangle centred on the offset, in local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;
}
