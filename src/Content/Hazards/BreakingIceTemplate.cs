/*
 * Registers a builder for the ledge under the name BreakingIce holds, so each build yields a root
 * with the blocks as direct children. One loop makes each block and also writes its tracks into
 * the shared "break" clip, which finds the blocks by the names "block0" to "block3". Renaming or
 * reparenting a block therefore means changing its tracks too.
 */
using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Hazards;

/// <summary>
/// "BreakingIce": a ledge of four translucent ice blocks lying on the slope, on the "Terrain" layer.
/// Each block is a kinematic body with its own box, so when the ledge gives way they fall apart.
/// "break" makes the blocks shiver as cracks run through them.
/// </summary>
public static class BreakingIceTemplate
{
    public const int Blocks = 4;
    public static readonly Vector2 BlockSize = new(0.6f, 0.32f);

    public static void Register(Engine engine) => engine.Templates.Register(BreakingIce.TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        int layer = engine.Layers.Define("Terrain");
        // One generator with a fixed seed feeds all the slabs in turn, so an extra draw or a
        // changed order reshapes the later blocks.
        var shapes = new SeededRandom(4471);
        var root = new GameObject(engine, BreakingIce.TemplateName) { Layer = layer };
        root.AddComponent<BreakingIce>();
        Material ice = new(Palette.IceSide.WithAlpha(0.82f), ShaderKind.Transparent, "Breaking ice");
        Material top = Material.Lit(Palette.IceTop, gloss: 0.7f);
        var shiver = new AnimationClip("break", 0.8f);
        for (int i = 0; i < Blocks; i++)
        {
            // Centres the row on the root: with four blocks 0.6 wide, x runs -0.9, -0.3, 0.3, 0.9.
            float x = (i - (Blocks - 1) / 2f) * BlockSize.X;
            var block = new GameObject(engine, "block" + i, root.Transform) { Layer = layer };
            block.Transform.LocalPosition = new Vector3(x, BlockSize.Y / 2f, 0f);
            block.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, Mass = 2f });
            // The box is 0.58 wide on a 0.6 spacing, leaving a 0.02 gap so that neighbours do not
            // touch at rest.
            block.AddComponent(new BoxCollider { Size = BlockSize - new Vector2(0.02f, 0f), Friction = 0.05f });
            Mesh slab = FacetedMesh.Jitter(PrimitiveMeshes.Box(new Vector3(BlockSize.X - 0.03f, BlockSize.Y, 1.1f)), shapes, 0.025f);
            ModelParts.Part(block, "ice", slab, ice, Vector3.Zero);
            ModelParts.Part(block, "rim", PrimitiveMeshes.Box(new Vector3(BlockSize.X - 0.05f, 0.05f, 1.05f)), top, new Vector3(0f, BlockSize.Y / 2f, 0f), shadows: false);
            float phase = i * 1.7f;
            float home = x;
            // The track sets the whole local position, so it must repeat the block's resting
            // place. The shake fades by 1 - t / 0.8, reaching zero as the clip ends; keep that 0.8
            // equal to the clip length, or the blocks stop off their places.
            shiver.LocalPosition("block" + i, t => new Vector3(home + 0.025f * MathF.Sin(t * 70f + phase) * (1f - t / 0.8f), BlockSize.Y / 2f, 0f));
            shiver.LocalRotation("block" + i, t => new Vector3(0f, 0f, 3f * MathF.Sin(t * 55f + phase) * (1f - t / 0.8f)));
        }

        root.AddComponent(new Animator { Controller = new AnimatorController().State("break", shiver) });
        return root;
    }
}
