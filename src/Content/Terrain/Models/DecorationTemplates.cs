/*
 * Builds the models that dress the slope. Register ties each template name to a builder method,
 * and each builder makes a fresh root, hangs one child under it and puts the parts on that child,
 * so the child can be turned without touching the root. Meshes and materials come from the
 * engine's ModelKit and are shared between copies, so changing one at run time would show on each
 * model that uses it. Cylinders and cones are made along y, and YToZ turns them where a model
 * grows along z.
 */
using System.Numerics;
using Frostpeak.Content.Models;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Terrain.Models;

/// <summary>
/// What dresses the slope: snowy pines and boulders beside it, bones on spike beds and glowing
/// crystals in caves. Trees and crystals grow along their first child's z axis (the stream turns the
/// root's forward roughly upward and spins that child about it); bones lie along their child's x.
/// </summary>
internal static class DecorationTemplates
{
    public static void Register(Engine engine)
    {
        engine.Templates.Register(TerrainContainer.TreeTemplate, Tree);
        engine.Templates.Register(TerrainContainer.RockTemplate, Rock);
        engine.Templates.Register(TerrainContainer.BonesTemplate, Bones);
        engine.Templates.Register(TerrainContainer.CavePropTemplate, CaveProp);
    }

    /// <summary>
    /// A quarter turn about x that takes +y to +z. In a quaternion product the right-hand factor
    /// acts first, so the side on which this stands decides what the other turn does.
    /// </summary>
    private static readonly Quaternion YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private static GameObject Tree(Engine engine)
    {
        ModelKit kit = ModelKit.Of(engine);
        var root = new GameObject(engine, TerrainContainer.TreeTemplate);
        GameObject tree = ModelParts.Empty(root, "Pine", Vector3.Zero, Vector3.Zero);
        // The 0.7 long trunk is centred on z 0.3 and so runs from -0.05 to 0.65: its foot sinks a
        // little below the root and its top ends inside the lowest tier, which is placed at 0.5.
        GameObject trunk = ModelParts.Part(tree, "Trunk", kit.Mesh("pine trunk", () => PrimitiveMeshes.Cylinder(0.09f, 0.7f, 6)), kit.Lit(Palette.Wood, 0.05f), new Vector3(0f, 0f, 0.3f), Vector3.Zero);
        trunk.Transform.LocalRotation = YToZ;
        Mesh tier = kit.Mesh("pine tier", () => PrimitiveMeshes.Cone(0.5f, 0.9f, 7));
        Mesh cap = kit.Mesh("pine cap", () => PrimitiveMeshes.Cone(0.3f, 0.38f, 7));
        Material needles = kit.Lit(Palette.Pine, 0.05f);
        Material needlesLight = kit.Lit(Palette.PineLight, 0.05f);
        Material snow = kit.Lit(Palette.Snow, 0.25f);
        float[] heights = { 0.5f, 0.95f, 1.35f };
        float[] sizes = { 1f, 0.78f, 0.55f };
        // Heights and sizes are read by the same index, so both arrays must keep the same length.
        for (int i = 0; i < heights.Length; i++)
        {
            GameObject t = ModelParts.Part(tree, "Tier" + i, tier, i % 2 == 0 ? needles : needlesLight, new Vector3(0f, 0f, heights[i]), Vector3.Zero, new Vector3(sizes[i]));
            // The turn about y acts first, while y is still the cone's own axis, so it only
            // staggers the seven facets from tier to tier (0, 0.6 and 1.2 radians) and the tier
            // stays upright.
            t.Transform.LocalRotation = YToZ * Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.6f);
            // The cap sits 60% of the way up its tier, whose height is 0.9 times its size: the
            // lowest goes to 0.5 + 0.54 = 1.04, the top one to 1.35 + 0.297 = 1.647. The 0.9
            // repeats the height given to the tier's cone, so change both together.
            GameObject c = ModelParts.Part(tree, "Snow" + i, cap, snow, new Vector3(0f, 0f, heights[i] + 0.9f * sizes[i] * 0.6f), Vector3.Zero, new Vector3(sizes[i]));
            c.Transform.LocalRotation = YToZ * Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.6f + 0.3f);
        }

        return root;
    }

    /// <summary>
    /// Each of the three lumps needs its own mesh key, because the kit returns whatever was first
    /// built under a key and ignores a later build function. The lumps have no long axis to lay
    /// along z, so YToZ is not used.
    /// </summary>
    private static GameObject Rock(Engine engine)
    {
        ModelKit kit = ModelKit.Of(engine);
        var root = new GameObject(engine, TerrainContainer.RockTemplate);
        GameObject body = ModelParts.Empty(root, "Boulder", Vector3.Zero, Vector3.Zero);
        ModelParts.Part(body, "Stone", kit.Mesh("boulder", () => FacetedMesh.Lump(7, 0.55f, 0.22f, new Vector3(1.15f, 0.8f, 1f))), kit.Lit(Palette.RockGrey, 0.06f), Vector3.Zero, Vector3.Zero);
        ModelParts.Part(body, "Chunk", kit.Mesh("boulder chunk", () => FacetedMesh.Lump(19, 0.3f, 0.25f, Vector3.One)), kit.Lit(Palette.Stone, 0.06f), new Vector3(0.45f, -0.12f, 0.2f), Vector3.Zero);
        ModelParts.Part(body, "Frost", kit.Mesh("boulder frost", () => FacetedMesh.Lump(23, 0.36f, 0.15f, new Vector3(1.2f, 0.45f, 1f))), kit.Lit(Palette.Snow, 0.3f), new Vector3(-0.05f, 0.3f, 0f), Vector3.Zero);
        return root;
    }

    private static GameObject Bones(Engine engine)
    {
        ModelKit kit = ModelKit.Of(engine);
        var root = new GameObject(engine, TerrainContainer.BonesTemplate);
        GameObject pile = ModelParts.Empty(root, "Pile", Vector3.Zero, Vector3.Zero);
        Material bone = kit.Lit(Palette.Bone, 0.2f);
        Mesh shaft = kit.Mesh("bone shaft", () => PrimitiveMeshes.Cylinder(0.025f, 0.42f, 5));
        Mesh knob = kit.Mesh("bone knob", () => PrimitiveMeshes.Sphere(0.045f, 0));
        // The two bones share their meshes and differ only in angle and z offset, which keeps them
        // from coinciding.
        foreach ((float angle, float z) in new[] { (25f, 0.05f), (-30f, -0.07f) })
        {
            // The 90 degrees about z lays the shaft, made along y, on its side. Shaft and knobs
            // hang under this object, so they are placed as if the bone still stood upright.
            GameObject b = ModelParts.Empty(pile, "Bone", new Vector3(0f, 0.04f, z), new Vector3(0f, angle, 90f));
            ModelParts.Part(b, "Shaft", shaft, bone, Vector3.Zero, Vector3.Zero);
            // Knobs sit in pairs at y 0.21 and -0.21, half the shaft's length of 0.42, so a longer
            // shaft needs these offsets moved too.
            ModelParts.Part(b, "End", knob, bone, new Vector3(0.02f, 0.21f, 0f), Vector3.Zero);
            ModelParts.Part(b, "End", knob, bone, new Vector3(-0.02f, 0.21f, 0f), Vector3.Zero);
            ModelParts.Part(b, "End", knob, bone, new Vector3(0.02f, -0.21f, 0f), Vector3.Zero);
            ModelParts.Part(b, "End", knob, bone, new Vector3(-0.02f, -0.21f, 0f), Vector3.Zero);
        }

        ModelParts.Part(pile, "Skull", kit.Mesh("skull", () => FacetedMesh.Lump(3, 0.1f, 0.08f, new Vector3(1f, 0.9f, 1.1f))), bone, new Vector3(0.26f, 0.09f, 0f), Vector3.Zero);
        Material dark = kit.Lit(Palette.VolcanoRock, 0.05f);
        Mesh eye = kit.Mesh("skull eye", () => PrimitiveMeshes.Sphere(0.022f, 0));
        ModelParts.Part(pile, "Eye", eye, dark, new Vector3(0.3f, 0.11f, -0.08f), Vector3.Zero, shadows: false);
        ModelParts.Part(pile, "Eye", eye, dark, new Vector3(0.23f, 0.11f, -0.09f), Vector3.Zero, shadows: false);
        return root;
    }

    private static GameObject CaveProp(Engine engine)
    {
        ModelKit kit = ModelKit.Of(engine);
        var root = new GameObject(engine, TerrainContainer.CavePropTemplate);
        GameObject cluster = ModelParts.Empty(root, "Cluster", Vector3.Zero, Vector3.Zero);
        Material glow = kit.Lit(Palette.Crystal, 0.9f, Palette.Crystal * 0.55f);
        // Emission is part of the kit's material key, so this glow stays apart from an unlit
        // material of the same colour and gloss.
        Material violet = kit.Lit(Color.FromHex("#B58CFF"), 0.9f, Color.FromHex("#B58CFF") * 0.45f);
        Mesh prism = kit.Mesh("crystal", () => PrimitiveMeshes.Cone(0.12f, 0.9f, 6));
        (Vector3 At, float Tilt, float Size, bool Violet)[] crystals =
        {
            (Vector3.Zero, 0f, 1f, false),
            (new Vector3(0.14f, 0.05f, 0f), 0.45f, 0.7f, true),
            (new Vector3(-0.12f, -0.04f, 0.02f), -0.5f, 0.6f, false),
            (new Vector3(0.02f, -0.15f, 0f), 0.3f, 0.45f, true),
        };
        foreach ((Vector3 at, float tilt, float size, bool v) in crystals)
        {
            GameObject c = ModelParts.Part(cluster, "Crystal", prism, v ? violet : glow, at, Vector3.Zero, new Vector3(size));
            // Here the cone is laid along z first and then leaned about y, the reverse of the
            // pine's order; swapped, the tilt would merely spin the crystal about its own axis. A
            // positive tilt leans the tip towards +x: 0.45 radians is about 26 degrees, and -0.5
            // leans about 29 degrees the other way.
            c.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, tilt) * YToZ;
        }

        return root;
    }
}
