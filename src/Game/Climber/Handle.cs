using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Climber;

/// <summary>
/// The stretchable handle between the climber's hands and the hammer. Its mesh is built so that the
/// listed vertices are the far end of the pole; moving them stretches the pole along its local z.
/// </summary>
public sealed class Handle : Component
{
    /// <summary>The far-end vertices of the handle mesh.</summary>
    public int[] expandIndex = { 0, 1, 6, 7, 16, 19, 20, 23 };

    private bool _warnedShortMesh;

    /// <summary>Stretches the handle mesh's far end to the distance <paramref name="expandValue"/> along local z.</summary>
    public void Expand(float expandValue)
    {
        MeshFilter? holder = GetComponentInChildren<MeshFilter>(includeInactive: true);
        if (holder == null)
        {
            return;
        }

        Mesh mesh = holder.Mesh;
        Vector3[] vertices = mesh.Vertices;
        foreach (int i in expandIndex)
        {
            if (i < 0 || i >= vertices.Length)
            {
                if (!_warnedShortMesh)
                {
                    _warnedShortMesh = true;
                    Engine.Log.Warning($"{this}: handle mesh {mesh.Name} has {vertices.Length} vertices, no vertex {i} to stretch");
                }

                continue;
            }

            Vector3 v = vertices[i];
            if (v.LengthSquared() < 1e-12f)
            {
                continue;
            }

            Vector3 n = Vector3.Normalize(v);
            vertices[i] = new Vector3(n.X * expandValue, v.Y, n.Z * expandValue);
        }

        mesh.Vertices = vertices;
    }
}
