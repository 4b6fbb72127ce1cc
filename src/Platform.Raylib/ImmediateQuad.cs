/*
 * Sends four corners to rlgl counter-clockwise as named, from the top left, each preceded by its
 * texture coordinate because rlgl applies the current coordinate to the next vertex; u0, v0 lands
 * on the top left.
 */
using System.Numerics;
using Raylib_cs;

namespace Frostpeak.Platform.Raylib;

/// <summary>One textured quad into raylib's open immediate-mode batch (inside Begin(Quads)/End).</summary>
internal static class ImmediateQuad
{
    public static void Add(Vector3 topLeft, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, float u0, float v0, float u1, float v1)
    {
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
    }
}
