/*
 * Builds the cave entrance around one root that carries the collider, the dark mouth mesh, the
 * Cave component and the animator, with the rocks and the arrow as children. The animator starts
 * in "hidden", which holds the arrow at zero scale, and "arrow" brings it to full size and bobs
 * it. Both clips find the arrow by its child name, so the two must stay in step.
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
/// "Cave": a dark mouth in the slope framed by rocks, on the "caveEntrance" layer. A body flying into
/// its solid lip passes into the cave. "arrow" bobs a bright arrow above it, pointing in.
/// </summary>
public static class CaveTemplate
{
    public const string Layer = "caveEntrance";

    public static void Register(Engine engine) => engine.Templates.Register(Cave.TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        int layer = engine.Layers.Define(Layer);
        var shapes = new SeededRandom(3301);
        var root = new GameObject(engine, Cave.TemplateName) { Layer = layer };
        // The offset is half the height, so the box stands on the root's origin, spanning y from 0
        // to 0.9.
        root.AddComponent(new BoxCollider { Size = new Vector2(0.8f, 0.9f), Offset = new Vector2(0f, 0.45f) });

        // the mouth carries the renderer the entrance is seen by
        root.AddComponent(new MeshFilter { SharedMesh = FacetedMesh.Jitter(PrimitiveMeshes.Sphere(0.55f, 1), shapes, 0.05f) });
        root.AddComponent(new MeshRenderer { SharedMaterial = Material.Unlit(Color.FromHex("#0B0F18")), CastShadows = false });
        root.AddComponent<Cave>();
        root.Transform.LocalScale = Vector3.One;

        Material rock = Material.Lit(Palette.StoneDark, gloss: 0.1f);
        Material snow = Material.Lit(Palette.IceTop, gloss: 0.3f);
        for (int i = 0; i < 6; i++)
        {
            // Spreads six rocks over an arch from 9 to 171 degrees, stopping short of the ground
            // line at both ends. For i = 2 the angle is about 74 degrees, giving a height near
            // 0.77; i = 2 and 3 are the two highest, which is why they get the snow material.
            float a = MathF.PI * (0.05f + 0.9f * i / 5f);
            Vector3 at = new(MathF.Cos(a) * 0.62f, 0.1f + MathF.Sin(a) * 0.7f, -0.15f);
            Mesh stone = FacetedMesh.Jitter(PrimitiveMeshes.Sphere(0.2f + 0.05f * (i % 2), 0), shapes, 0.04f);
            ModelParts.Part(root, "rock" + i, stone, i == 2 || i == 3 ? snow : rock, at, new Vector3(0f, 0f, i * 31f));
        }

        var arrow = new GameObject(engine, "arrow", root.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 1.5f, -0.3f);
        // Zero scale keeps the arrow out of sight while its object stays active, matching the
        // "hidden" clip.
        arrow.Transform.LocalScale = Vector3.Zero;
        Material bright = ModelParts.Glowing(Palette.Warning, 0.8f);
        ModelParts.Part(arrow, "head", PrimitiveMeshes.Cone(0.22f, 0.3f, 4), bright, Vector3.Zero, new Vector3(180f, 0f, 0f), shadows: false);
        ModelParts.Part(arrow, "shaft", PrimitiveMeshes.Box(new Vector3(0.1f, 0.32f, 0.1f)), bright, new Vector3(0f, 0.3f, 0f), shadows: false);

        var hidden = new AnimationClip("hidden", 1f).LocalScale("arrow", _ => Vector3.Zero);
        // The absolute sine lifts the arrow from 1.5 to 1.68 at t = 0.5 and back to 1.5 at t = 1,
        // so the loop joins without a jump.
        var point = new AnimationClip("arrow", 1f, loop: true)
            .LocalScale("arrow", _ => Vector3.One)
            .LocalPosition("arrow", t => new Vector3(0f, 1.5f + 0.18f * MathF.Abs(MathF.Sin(t * MathF.PI)), -0.3f));
        root.AddComponent(new Animator { Controller = new AnimatorController().State("hidden", hidden).State("arrow", point).Default("hidden") });
        return root;
    }
}
