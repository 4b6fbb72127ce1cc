using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Terrain.Models;

/// <summary>
/// The signs on danger and avalanche pieces: a post standing out of the surface along the piece's
/// normal (the root's forward) with a board in the screen plane, readable from either side: a red
/// diamond with an exclamation mark for falling icicles, an amber triangle with a snowball for avalanches.
/// </summary>
internal static class MarkerTemplates
{
    public static void Register(Engine engine)
    {
        engine.Templates.Register(TerrainPiece.DangerTableTemplate, e => Sign(e, TerrainPiece.DangerTableTemplate, avalanche: false));
        engine.Templates.Register(TerrainPiece.AvalancheTableTemplate, e => Sign(e, TerrainPiece.AvalancheTableTemplate, avalanche: true));
    }

    private static GameObject Sign(Engine engine, string name, bool avalanche)
    {
        ModelKit kit = ModelKit.Of(engine);
        var root = new GameObject(engine, name);
        Quaternion yToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

        GameObject post = ModelParts.Part(root, "Post", kit.Mesh("sign post", () => PrimitiveMeshes.Cylinder(0.035f, 1f, 6)), kit.Lit(Palette.Wood, 0.1f), new Vector3(0f, 0f, 0.5f), Vector3.Zero);
        post.Transform.LocalRotation = yToZ;

        // the board lies in the plane of the root's y and z axes: the screen plane
        if (!avalanche)
        {
            Mesh board = kit.Mesh("sign diamond", () => PrimitiveMeshes.Box(new Vector3(0.04f, 0.42f, 0.42f)));
            ModelParts.Part(root, "Board", board, kit.Lit(Palette.Danger, 0.3f, Palette.Danger * 0.25f), new Vector3(0f, 0f, 1.15f), new Vector3(45f, 0f, 0f));
            Mesh inner = kit.Mesh("sign inner", () => PrimitiveMeshes.Box(new Vector3(0.05f, 0.3f, 0.3f)));
            ModelParts.Part(root, "Inner", inner, kit.Lit(Color.White, 0.2f), new Vector3(0f, 0f, 1.15f), new Vector3(45f, 0f, 0f));
            Mesh bar = kit.Mesh("sign bar", () => PrimitiveMeshes.Box(new Vector3(0.07f, 0.05f, 0.17f)));
            Mesh dot = kit.Mesh("sign dot", () => PrimitiveMeshes.Box(new Vector3(0.07f, 0.05f, 0.05f)));
            Material ink = kit.Lit(Palette.VolcanoRock, 0.1f);
            ModelParts.Part(root, "Mark", bar, ink, new Vector3(0f, 0f, 1.19f), Vector3.Zero, shadows: false);
            ModelParts.Part(root, "Dot", dot, ink, new Vector3(0f, 0f, 1.06f), Vector3.Zero, shadows: false);
        }
        else
        {
            // a three-sided prism along x: a triangle in the screen plane
            Mesh board = kit.Mesh("sign triangle", () => PrimitiveMeshes.Cylinder(0.3f, 0.04f, 3));
            ModelParts.Part(root, "Board", board, kit.Lit(Palette.Warning, 0.3f, Palette.Warning * 0.25f), new Vector3(0f, 0f, 1.12f), new Vector3(0f, 0f, 90f));
            Mesh ball = kit.Mesh("sign snowball", () => PrimitiveMeshes.Sphere(0.09f, 1));
            Material snow = kit.Lit(Palette.Snow, 0.2f);
            ModelParts.Part(root, "Snowball", ball, snow, new Vector3(0f, 0f, 1.08f), Vector3.Zero, new Vector3(0.5f, 1f, 1f));
            ModelParts.Part(root, "Crest", ball, snow, new Vector3(0f, 0f, 1.2f), Vector3.Zero, new Vector3(0.5f, 0.8f, 0.6f));
        }

        return root;
    }
}
