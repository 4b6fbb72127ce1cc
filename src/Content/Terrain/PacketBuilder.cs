/*
 * Turns one packet's data into live objects, with no state kept between calls. Build makes the
 * root, then calls BuildPiece for each entry in list order, passing the index that goes into the
 * piece's name. BuildPiece can also be called alone under another parent, and returns the
 * TerrainPiece component, which Build does not use. Positions are local throughout: pieces to the
 * root, markers and props to their piece.
 */
using System.Numerics;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Terrain;

/// <summary>
/// Builds a packet's object tree from its data: the packet object, one child per piece (on the
/// "Terrain" layer: piece, outline collider, mesh holder and renderer), and the placeholders as
/// direct children of their piece, then the authored hazards and props by template name.
/// </summary>
public static class PacketBuilder
{
    public const string TerrainLayer = "Terrain";
    public const float IceFriction = 0.05f;
    public const float RockFriction = 0.6f;

    public static GameObject Build(Engine engine, PacketData packet)
    {
        int layer = engine.Layers.Define(TerrainLayer);
        var root = new GameObject(engine, packet.Name) { Layer = layer };
        for (int i = 0; i < packet.Pieces.Count; i++)
        {
            BuildPiece(engine, root.Transform, packet.Name, i, packet.Pieces[i], layer);
        }

        return root;
    }

    /// <summary>
    /// The layer must be the one defined for the terrain, since it is passed in and not looked up
    /// again here.
    /// </summary>
    public static TerrainPiece BuildPiece(Engine engine, Transform parent, string packet, int index, PieceData data, int layer)
    {
        Material?[] materials = TerrainMaterials.Of(engine).ByType;
        var go = new GameObject(engine, $"{packet} {index} {data.Type}", parent) { Layer = layer };
        go.Transform.LocalPosition = new Vector3(data.Position, 0f);
        // Danger and avalanche pieces share the ice friction of 0.05; the other types get 0.6.
        bool slippery = data.Type is TerrainType.Ice or TerrainType.Danger or TerrainType.Avalanche;
        PolygonCollider collider = go.AddComponent(new PolygonCollider { Points = data.Outline.ToArray(), Friction = slippery ? IceFriction : RockFriction });
        TerrainPiece piece = go.AddComponent(new TerrainPiece
        {
            materials = materials,
            collider = collider,
            type = data.Type,
            cave = data.Cave,
            PacketName = packet,
        });
        // The mesh starts with only a name; no geometry is set here.
        go.AddComponent(new MeshFilter { SharedMesh = new Mesh(go.Name) });
        go.AddComponent(new MeshRenderer { SharedMaterial = materials[(int)data.Type] });
        if (data.Type == TerrainType.Volcano && data.Outline.Count >= 4)
        {
            var cracks = new GameObject(engine, "Cracks", go.Transform) { Layer = layer };
            // The second argument depends only on the index and name length, so it repeats between
            // builds: piece 2 of "Level7" gives 2 * 7919 + 6 = 15844.
            cracks.AddComponent(new MeshFilter { SharedMesh = VolcanoCracks.Build(data.Outline, index * 7919 + packet.Length) });
            cracks.AddComponent(new MeshRenderer { SharedMaterial = TerrainMaterials.Of(engine).Cracks, CastShadows = false });
        }

        foreach (PlaceholderData p in data.Placeholders)
        {
            var marker = new GameObject(engine, p.Kind.ToString(), go.Transform) { Layer = layer };
            marker.Transform.LocalPosition = new Vector3(p.Position, 0f);
            marker.Transform.LocalRotation = MathUtil.Euler(0f, 0f, p.RotationDegrees);
            marker.AddComponent(new TerrainPlaceholder { kind = p.Kind });
        }

        foreach (ObjectData o in data.Objects)
        {
            GameObject? copy = engine.Templates.Instantiate(o.Template);
            if (copy == null)
            {
                engine.Log.Warning($"{go.Name}: template {o.Template} is missing; left out");
                continue;
            }

            copy.Transform.SetParent(go.Transform, keepWorld: false);
            // The template keeps its own depth, and its own rotation is combined with the authored
            // turn instead of being replaced.
            copy.Transform.LocalPosition = new Vector3(o.Position, copy.Transform.LocalPosition.Z);
            copy.Transform.LocalRotation = MathUtil.Euler(0f, 0f, o.RotationDegrees) * copy.Transform.LocalRotation;
        }

        return piece;
    }
}
