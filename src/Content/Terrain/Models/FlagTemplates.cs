/*
 * Builds the start flag, the finish flag and the score mark, each as a root whose origin is the
 * foot of its pole. Both flags come from one method, where a bool picks the cloth and the
 * behaviour component, while the score mark has a builder of its own. Shapes and most materials
 * are shared through the engine's ModelKit; the pennant's material is the exception, since it is
 * tinted separately for each mark.
 */
using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Terrain.Models;

/// <summary>
/// The level's flags and the score mark, upright: an orange start flag and a chequered finish flag on
/// poles, each with its number as a 3D text label on the cloth; the score mark is a pennant on a short
/// pole over a line at its exact height, with its text beside it. The mark's pennant is its first mesh,
/// so the stream's tint colours it.
/// </summary>
internal static class FlagTemplates
{
    public const string ScoreMarkTemplate = "ScoreMark";

    public static void Register(Engine engine)
    {
        engine.Templates.Register(TerrainManager.StartFlagTemplate, e => Flag(e, finish: false));
        engine.Templates.Register(TerrainManager.FinishFlagTemplate, e => Flag(e, finish: true));
        engine.Templates.Register(ScoreMarkTemplate, ScoreMark);
    }

    /// <summary>
    /// The bool chooses the root's name, the cloth and the component, and these must agree with the
    /// name the builder is registered under.
    /// </summary>
    private static GameObject Flag(Engine engine, bool finish)
    {
        ModelKit kit = ModelKit.Of(engine);
        var root = new GameObject(engine, finish ? TerrainManager.FinishFlagTemplate : TerrainManager.StartFlagTemplate);
        Material pole = kit.Lit(Color.FromHex("#D9DEE3"), 0.6f);
        // The pole is centred at half its 2.2 length, which puts its foot at the root's origin;
        // the knob at 2.23 overlaps the top end.
        ModelParts.Part(root, "Pole", kit.Mesh("flag pole", () => PrimitiveMeshes.Cylinder(0.04f, 2.2f, 6)), pole, new Vector3(0f, 1.1f, 0f), Vector3.Zero);
        ModelParts.Part(root, "Knob", kit.Mesh("flag knob", () => PrimitiveMeshes.Sphere(0.07f, 1)), kit.Lit(Palette.Warning, 0.6f), new Vector3(0f, 2.23f, 0f), Vector3.Zero);
        // Cloth parts are placed around this centre. At 0.8 by 0.6 the cloth spans x 0.1 to 0.9
        // and y 1.52 to 2.12, just clear of the pole.
        GameObject cloth = ModelParts.Empty(root, "Cloth", new Vector3(0.5f, 1.82f, 0f), Vector3.Zero);
        if (finish)
        {
            Mesh cell = kit.Mesh("flag cell", () => PrimitiveMeshes.Box(new Vector3(0.2f, 0.2f, 0.03f)));
            Material white = kit.Lit(Color.White, 0.2f);
            Material black = kit.Lit(Color.FromHex("#22262B"), 0.2f);
            for (int row = 0; row < 3; row++)
            {
                for (int col = 0; col < 4; col++)
                {
                    // Twelve cells of 0.2 fill the same 0.8 by 0.6 as the start banner, with row 0
                    // at the top. Even columns sit at z -0.01 and odd ones at 0.01, a slight
                    // ripple; cells are 0.03 thick, so neighbours still overlap in depth.
                    ModelParts.Part(cloth, "Cell", cell, (row + col) % 2 == 0 ? white : black, new Vector3(-0.3f + 0.2f * col, 0.2f - 0.2f * row, 0.02f * ((col % 2) - 0.5f)), Vector3.Zero);
                }
            }

            root.AddComponent<FinishFlag>();
        }
        else
        {
            Mesh banner = kit.Mesh("flag banner", () => PrimitiveMeshes.Box(new Vector3(0.8f, 0.6f, 0.03f)));
            ModelParts.Part(cloth, "Banner", banner, kit.Lit(Palette.Orange, 0.25f, Palette.Orange * 0.15f), Vector3.Zero, new Vector3(0f, 8f, 0f));
            root.AddComponent<StartFlag>();
        }

        var label = new GameObject(engine, "Label", cloth.Transform);
        // The offset must clear the cloth: the banner's 8 degree turn moves its side edges about
        // 0.06 in z, and half its thickness adds 0.015.
        label.Transform.LocalPosition = new Vector3(0f, 0f, -0.12f);
        label.AddComponent(new TextLabel { Text = string.Empty, Size = 0.42f, Color = Color.White, OutlineColor = Palette.Navy, OutlineWidth = 0.09f });
        return root;
    }

    private static GameObject ScoreMark(Engine engine)
    {
        ModelKit kit = ModelKit.Of(engine);
        var root = new GameObject(engine, ScoreMarkTemplate);

        // its own material copy per mark: the tint must not reach the other marks
        var pennantMaterial = Material.Lit(Color.FromHex("#FFE9C7"), 0.3f);
        pennantMaterial.EmissionColor = new Color(0.15f, 0.15f, 0.15f);
        // Keep this part ahead of the pole and the line, whose materials are shared through the
        // kit: if one of them were the first mesh, the tint would land on it instead. The
        // pennant's mesh can be shared, as only its material is changed.
        GameObject pennant = ModelParts.Part(root, "Pennant", kit.Mesh("mark pennant", () => PrimitiveMeshes.Cylinder(0.22f, 0.03f, 3)), pennantMaterial, new Vector3(0.22f, 0.55f, -0.02f), new Vector3(90f, 0f, -90f), new Vector3(1f, 1f, 0.7f));
        pennant.GetComponent<MeshRenderer>()!.CastShadows = false;
        ModelParts.Part(root, "Pole", kit.Mesh("mark pole", () => PrimitiveMeshes.Cylinder(0.025f, 0.75f, 5)), kit.Lit(Color.FromHex("#D9DEE3"), 0.5f), new Vector3(0f, 0.375f, 0f), Vector3.Zero);
        // Centred on y 0, so the root's own height is the height being marked. It runs from x -1.3
        // to 0.3, mostly to the side away from the text.
        ModelParts.Part(root, "Line", kit.Mesh("mark line", () => PrimitiveMeshes.Box(new Vector3(1.6f, 0.035f, 0.035f))), kit.Lit(Color.White, 0.2f, new Color(0.3f, 0.3f, 0.3f)), new Vector3(-0.5f, 0f, 0f), Vector3.Zero, shadows: false);

        var label = new GameObject(engine, "Label", root.Transform);
        label.Transform.LocalPosition = new Vector3(0.5f, 0.9f, -0.05f);
        label.AddComponent(new TextLabel { Text = string.Empty, Size = 0.34f, Color = Color.White, OutlineColor = Palette.Navy, OutlineWidth = 0.09f, Alignment = TextAlignment.Left });
        return root;
    }
}
