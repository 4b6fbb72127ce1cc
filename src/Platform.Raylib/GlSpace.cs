using System.Numerics;
using Frostpeak.Platform.Core;
using RlColor = Raylib_cs.Color;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// The one place where the world convention (x right, y up, z away from the viewer: left-handed)
/// meets OpenGL's (z towards the viewer: right-handed). Everything is drawn in world coordinates;
/// only the view matrix flips z, so model matrices, normals, light directions and the shaders'
/// world positions stay in the world convention. The flip reverses triangle winding on screen,
/// which is why meshes are drawn without back-face culling (and lit two-sided).
/// Matrices here are System.Numerics (row vectors, <c>v * M</c>); raylib wants the transpose.
/// </summary>
internal static class GlSpace
{
    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space for a camera at a world pose looking along its +z.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out Matrix4x4 worldToCamera);
        return worldToCamera * s_flipZ;
    }

    /// <summary>OpenGL perspective (eye looks down −z, depth to [−1, 1]).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>A System.Numerics matrix in raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
