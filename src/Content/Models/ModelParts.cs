using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Models;

/// <summary>
/// The one builder of model parts every low-poly model is put together with: an empty joint, and a
/// child holding a mesh with its material. A child takes its parent's layer.
/// </summary>
internal static class ModelParts
{
    /// <summary>An empty joint under <paramref name="parent"/> at a local position and rotation (degrees).</summary>
    public static GameObject Empty(GameObject parent, string name, Vector3 at, Vector3? euler = null)
    {
        var go = new GameObject(parent.Engine, name, parent.Transform);
        go.Transform.LocalPosition = at;
        if (euler is Vector3 e)
        {
            go.Transform.LocalEulerAngles = e;
        }

        return go;
    }

    /// <summary>A child holding <paramref name="mesh"/> drawn with <paramref name="material"/>, at a local position, rotation (degrees) and scale.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3? euler = null, Vector3? scale = null, bool shadows = true)
    {
        GameObject go = Empty(parent, name, at, euler);
        if (scale is Vector3 s)
        {
            go.Transform.LocalScale = s;
        }

        go.AddComponent(new MeshFilter { SharedMesh = mesh });
        go.AddComponent(new MeshRenderer { SharedMaterial = material, CastShadows = shadows });
        return go;
    }

    /// <summary>A lit material that also glows by itself, <paramref name="glow"/> of its own colour.</summary>
    public static Material Glowing(Color color, float glow = 0.9f, float gloss = 0f)
    {
        Material m = Material.Lit(color, gloss);
        m.EmissionColor = color * glow;
        return m;
    }
}
