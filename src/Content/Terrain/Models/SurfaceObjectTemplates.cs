using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Terrain.Models;

/// <summary>
/// What a piece scatters along its top on waking: steel-dark ice spikes (single, or twin crystals in
/// caves), pale ice rocks and broken icicle shards. Each holds its model two levels down (the piece
/// spins that grandchild) and shivers on "shake".
/// </summary>
internal static class SurfaceObjectTemplates
{
    public static void Register(Engine engine)
    {
        engine.Templates.Register(TerrainPiece.IceSpikeTemplate, e => Spike(e, twin: false));
        engine.Templates.Register(TerrainPiece.IceDoubleSpikeTemplate, e => Spike(e, twin: true));
        engine.Templates.Register(TerrainPiece.IceRockTemplate, IceRock);
        engine.Templates.Register(TerrainPiece.BrokenIcicleTemplate, BrokenIcicle);
    }

    /// <summary>
    /// Root (its forward turned by the piece along the normal of the walk's direction, which points
    /// into the slope) → Pivot → Spin (turned by the piece: about x for a spike, about z for a twin) →
    /// Shake (the animated part) → the cones. A spike points along Spin's x, which Pivot lays on the
    /// root's backward axis, out of the slope; a twin points along Spin's −z, out of the slope too.
    /// </summary>
    private static GameObject Spike(Engine engine, bool twin)
    {
        ModelKit kit = ModelKit.Of(engine);
        var root = new GameObject(engine, twin ? TerrainPiece.IceDoubleSpikeTemplate : TerrainPiece.IceSpikeTemplate);
        GameObject pivot = ModelParts.Empty(root, "Pivot", Vector3.Zero, Vector3.Zero);
        if (!twin)
        {
            pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        }

        GameObject spin = ModelParts.Empty(pivot, "Spin", Vector3.Zero, Vector3.Zero);
        GameObject shake = ModelParts.Empty(spin, "Shake", Vector3.Zero, Vector3.Zero);

        // cones are built along y: lay them on the axis the spike points along
        Quaternion along = twin
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        Mesh cone = kit.Mesh("spike", () => PrimitiveMeshes.Cone(0.075f, 0.46f, 5));
        Material steel = kit.Lit(Palette.Steel, gloss: 0.55f);
        GameObject main = ModelParts.Part(shake, "Spike", cone, steel, Vector3.Zero, Vector3.Zero);
        main.Transform.LocalRotation = along;
        if (twin)
        {
            Material crystal = kit.Lit(Palette.SteelLight, gloss: 0.7f);
            GameObject second = ModelParts.Part(shake, "Twin", cone, crystal, new Vector3(0.07f, 0f, 0f), Vector3.Zero, new Vector3(0.7f));
            second.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.45f) * along;
        }

        AddShake(root, "Pivot/Spin/Shake", twin ? Vector3.UnitX : Vector3.UnitZ);
        return root;
    }

    private static GameObject IceRock(Engine engine)
    {
        ModelKit kit = ModelKit.Of(engine);
        var root = new GameObject(engine, TerrainPiece.IceRockTemplate);
        GameObject shake = ModelParts.Empty(root, "Shake", Vector3.Zero, Vector3.Zero);
        Mesh lump = kit.Mesh("ice rock", () => FacetedMesh.Lump(41, 0.1f, 0.28f, new Vector3(1.2f, 0.8f, 1f)));
        ModelParts.Part(shake, "Rock", lump, kit.Lit(Palette.Frost, gloss: 0.75f), Vector3.Zero, Vector3.Zero);
        AddShake(root, "Shake", Vector3.UnitY);
        return root;
    }

    private static GameObject BrokenIcicle(Engine engine)
    {
        ModelKit kit = ModelKit.Of(engine);
        var root = new GameObject(engine, TerrainPiece.BrokenIcicleTemplate);
        GameObject shake = ModelParts.Empty(root, "Shake", Vector3.Zero, Vector3.Zero);
        Mesh shard = kit.Mesh("icicle shard", () => PrimitiveMeshes.Cone(0.045f, 0.24f, 5));
        Material ice = kit.Lit(Palette.IceSide, gloss: 0.8f);
        ModelParts.Part(shake, "Shard", shard, ice, Vector3.Zero, new Vector3(0f, 0f, 75f));
        ModelParts.Part(shake, "Chip", shard, kit.Lit(Palette.IceTop, gloss: 0.8f), new Vector3(0.06f, 0.02f, 0.03f), new Vector3(20f, 0f, -110f), new Vector3(0.6f));
        AddShake(root, "Shake", Vector3.UnitY);
        return root;
    }

    /// <summary>A still idle state and a short, dying shiver of the given part on "shake".</summary>
    private static void AddShake(GameObject root, string path, Vector3 axis)
    {
        const float Length = 0.45f;
        var shake = new AnimationClip("shake", Length)
            .LocalPosition(path, t => axis * (0.035f * MathF.Sin(t * 70f) * (1f - t / Length)));
        var idle = new AnimationClip("idle", 1f, loop: true);
        root.AddComponent(new Animator
        {
            Controller = new AnimatorController()
                .State("idle", idle)
                .State("shake", shake, next: "idle")
                .Trigger(TerrainPiece.ShakeTrigger, "shake")
                .Default("idle"),
        });
    }
}
