/*
 * Answers whether a box may be visible to a perspective view. Of turns a pose and lens into six
 * world-space planes, and Intersects asks each plane in turn, stopping at the first that the box
 * fails to reach. Normals are left unnormalised, because only the sign of the plane sum is used.
 */
using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>The six planes of a perspective view, normals pointing inwards (a value: no allocation per test).</summary>
public readonly struct Frustum
{
    private readonly Plane4 _near;
    private readonly Plane4 _far;
    private readonly Plane4 _left;
    private readonly Plane4 _right;
    private readonly Plane4 _bottom;
    private readonly Plane4 _top;

    private Frustum(Plane4 near, Plane4 far, Plane4 left, Plane4 right, Plane4 bottom, Plane4 top)
    {
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
    }

    public static Frustum Of(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float tanY = MathF.Tan(fovDegrees * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * aspect;
        // Each side normal leans an axis towards forward. In view space the left plane keeps x + z
        // * tanX >= 0, so with tanX = 1 a point at depth 5 passes from x = -5 upwards.
        return new Frustum(
            Plane4.Through(forward, position + forward * near),
            Plane4.Through(-forward, position + forward * far),
            Plane4.Through(right + forward * tanX, position),
            Plane4.Through(-right + forward * tanX, position),
            Plane4.Through(up + forward * tanY, position),
            Plane4.Through(-up + forward * tanY, position));
    }

    /// <summary>False only when the box lies wholly outside one plane (may say true for boxes near a corner).</summary>
    public bool Intersects(Bounds bounds)
    {
        return _near.Reaches(bounds) && _far.Reaches(bounds) && _left.Reaches(bounds)
            && _right.Reaches(bounds) && _bottom.Reaches(bounds) && _top.Reaches(bounds);
    }

    private readonly record struct Plane4(Vector3 Normal, float D)
    {
        /// <summary>
        /// D makes the plane sum zero at the given point and positive on the side the normal faces.
        /// </summary>
        public static Plane4 Through(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

        public bool Reaches(Bounds b)
        {
            // The half-size projected onto the normal finds the corner furthest inwards. For
            // normal (0, 0, 1), D = -0.3, centre z 0 and half-depth 0.5, the sum is 0.2, so the
            // box reaches.
            float reach = MathF.Abs(Normal.X) * b.Extents.X + MathF.Abs(Normal.Y) * b.Extents.Y + MathF.Abs(Normal.Z) * b.Extents.Z;
            return Vector3.Dot(Normal, b.Center) + D + reach >= 0f;
        }
    }
}
