using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Terrain.Models;

/// <summary>
/// Parts for the terrain's low-poly models: meshes and materials made once per engine and shared by
/// every copy (so hundreds of spikes cost one mesh), and a child object holding one of them.
/// </summary>
internal sealed class ModelKit : EngineSystem
{
    public static readonly Color Steel = Color.FromHex("#4A5560");
    public static readonly Color SteelLight = Color.FromHex("#7D8C99");
    public static readonly Color IceTop = Color.FromHex("#E8F8FF");
    public static readonly Color IceSide = Color.FromHex("#9ED3EA");
    public static readonly Color Danger = Color.FromHex("#FF4D3D");
    public static readonly Color Warning = Color.FromHex("#FFC23D");
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color Wood = Color.FromHex("#6B4A33");
    public static readonly Color Pine = Color.FromHex("#2F5D50");
    public static readonly Color PineLight = Color.FromHex("#3F7A63");
    public static readonly Color Snow = Color.FromHex("#F4FAFF");
    public static readonly Color Bone = Color.FromHex("#EDE6D6");
    public static readonly Color RockGrey = Color.FromHex("#8C847A");
    public static readonly Color Crystal = Color.FromHex("#7FE3FF");
    public static readonly Color NightBlue = Color.FromHex("#1E4E8C");

    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public static ModelKit Of(Engine engine) => engine.GetOrAddSystem(() => new ModelKit());

    public Mesh Mesh(string key, Func<Mesh> build)
    {
        if (!_meshes.TryGetValue(key, out Mesh? mesh))
        {
            mesh = build();
            _meshes[key] = mesh;
        }

        return mesh;
    }

    public Material Lit(Color color, float gloss = 0.1f, Color? emission = null)
    {
        string key = $"{color}|{gloss}|{emission}";
        if (!_materials.TryGetValue(key, out Material? material))
        {
            material = Material.Lit(color, gloss);
            if (emission is Color e)
            {
                material.EmissionColor = e;
            }

            _materials[key] = material;
        }

        return material;
    }

    /// <summary>A child holding a mesh, at a local position, rotation (degrees) and scale.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 euler, Vector3? scale = null, bool shadows = true)
    {
        var go = new GameObject(parent.Engine, name, parent.Transform) { Layer = parent.Layer };
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = MathUtil.Euler(euler);
        go.Transform.LocalScale = scale ?? Vector3.One;
        go.AddComponent(new MeshFilter { SharedMesh = mesh });
        go.AddComponent(new MeshRenderer { SharedMaterial = material, CastShadows = shadows });
        return go;
    }

    public static GameObject Empty(GameObject parent, string name, Vector3 position, Vector3 euler)
    {
        var go = new GameObject(parent.Engine, name, parent.Transform) { Layer = parent.Layer };
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = MathUtil.Euler(euler);
        return go;
    }

    /// <summary>A faceted lump: an icosphere whose corners are pushed in and out by a fixed seed.</summary>
    public static Mesh Lump(int seed, float radius, float roughness, Vector3 squash)
    {
        var random = new SeededRandom(seed);
        Mesh mesh = PrimitiveMeshes.Sphere(radius, 1, faceted: true);
        Vector3[] v = mesh.Vertices;
        var moved = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < v.Length; i++)
        {
            if (!moved.TryGetValue(v[i], out Vector3 to))
            {
                to = v[i] * (1f + random.Range(-roughness, roughness)) * squash;
                moved[v[i]] = to;
            }

            v[i] = to;
        }

        mesh.Vertices = v;
        mesh.RecalculateNormals();
        return mesh;
    }
}
