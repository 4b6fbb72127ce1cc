using Frostpeak.Content.Models;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Terrain;

/// <summary>
/// The slab materials of one engine, indexed by terrain type, shared by every piece so pieces batch:
/// ice pale cyan with a sheen, stone warm grey, spikes dark blue-grey ice, volcano rock near black
/// with an ember glow, danger and avalanche ice tinged by what waits on them.
/// </summary>
public sealed class TerrainMaterials : EngineSystem
{
    public static readonly Color Ice = Palette.IceSide;
    public static readonly Color Stone = Color.FromHex("#8E857A");
    public static readonly Color SpikeIce = Color.FromHex("#6F8797");
    public static readonly Color VolcanoRock = Palette.VolcanoRock;
    public static readonly Color VolcanoGlow = Palette.VolcanoGlow;
    public static readonly Color DangerIce = Color.FromHex("#93C6E4");
    public static readonly Color AvalancheSnow = Color.FromHex("#C9E2F0");

    private Material?[]? _materials;
    private Material? _cracks;

    public static TerrainMaterials Of(Engine engine) => engine.GetOrAddSystem(() => new TerrainMaterials());

    /// <summary>One material per <see cref="TerrainType"/>, in enum order.</summary>
    public Material?[] ByType => _materials ??= Build();

    /// <summary>The unlit glow of a volcano piece's cracks.</summary>
    public Material Cracks => _cracks ??= Material.Unlit(VolcanoGlow, "terrain volcano cracks");

    private static Material?[] Build()
    {
        var volcano = Material.Lit(VolcanoRock, gloss: 0.05f, name: "terrain Volcano");
        volcano.EmissionColor = new Color(0.09f, 0.025f, 0.01f);
        return new Material?[]
        {
            Material.Lit(Ice, gloss: 0.35f, name: "terrain Ice"),
            Material.Lit(Stone, gloss: 0.08f, name: "terrain Stone"),
            Material.Lit(SpikeIce, gloss: 0.35f, name: "terrain Spikes"),
            volcano,
            Material.Lit(DangerIce, gloss: 0.55f, name: "terrain Danger"),
            Material.Lit(AvalancheSnow, gloss: 0.3f, name: "terrain Avalanche"),
        };
    }
}
