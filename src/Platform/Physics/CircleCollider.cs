namespace Frostpeak.Platform.Physics;

/// <summary>A circle around the offset (radius in local units, scaled by the larger of the object's x/y scales).</summary>
public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}
