/*
 * Supplies a collider's circle, rebuilt through the world when the radius changes; under uneven
 * scale it stays round instead of becoming an ellipse.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Frostpeak.Platform.Physics;

/// <summary>A circle around the offset (radius in local units, scaled by the larger of the object's x/y scales).</summary>
public sealed class CircleCollider : Collider
{
    private const float MinRadius = 0.001f;

    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Zero, negative, NaN and infinite radii all become 0.001.
            float r = MathF.Max(MinRadius, float.IsFinite(value) ? value : MinRadius);
            if (r != _radius)
            {
                _radius = r;
                ShapeChanged();
            }
        }
    }

    internal override void BuildShapes(in Affine2 toBody, bool solid, float density, List<Shape> shapes)
    {
        System.Numerics.Vector2 center = toBody.Apply(Offset);
        // Radius 0.5 under scale (2, 3) gives 1.5; the minimum applies again here because a tiny
        // scale can shrink a valid radius below it.
        float radius = MathF.Max(MinRadius, _radius * toBody.MaxAxisScale);
        shapes.Add(new CircleShape(radius, density) { Position = new AVector2(center.X, center.Y) });
    }
}
