using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>The six planes of a perspective view, normals pointing inwards.</summary>
internal readonly struct Frustum
{
    private readonly Plane4[] _planes;

    private Frustum(Plane4[] planes)
    {
        _planes = planes;
    }

    public static Frustum Of(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float tanY = MathF.Tan(fovDegrees * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * aspect;
        var planes = new Plane4[6];
        planes[0] = Plane4.Through(forward, position + forward * near);
        planes[1] = Plane4.Through(-forward, position + forward * far);
        planes[2] = Plane4.Through(right + forward * tanX, position);
        planes[3] = Plane4.Through(-right + forward * tanX, position);
        planes[4] = Plane4.Through(up + forward * tanY, position);
        planes[5] = Plane4.Through(-up + forward * tanY, position);
        return new Frustum(planes);
    }

    /// <summary>False only when the box lies wholly outside one plane (may say true for boxes near a corner).</summary>
    public bool Intersects(Bounds bounds)
    {
        foreach (Plane4 p in _planes)
        {
            float reach = MathF.Abs(p.Normal.X) * bounds.Extents.X + MathF.Abs(p.Normal.Y) * bounds.Extents.Y + MathF.Abs(p.Normal.Z) * bounds.Extents.Z;
            if (Vector3.Dot(p.Normal, bounds.Center) + p.D + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }

    private readonly record struct Plane4(Vector3 Normal, float D)
    {
        public static Plane4 Through(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));
    }
}
