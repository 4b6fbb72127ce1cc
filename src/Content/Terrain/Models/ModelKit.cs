using Frostpeak.Content.Models;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Terrain.Models;

/// <summary>
/// The terrain models' meshes and materials, made once per engine and shared by every copy (so
/// hundreds of spikes cost one mesh); the parts themselves come from <see cref="ModelParts"/>.
/// </summary>
internal sealed class ModelKit : EngineSystem
{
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
}
