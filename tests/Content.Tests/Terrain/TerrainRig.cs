/*
 * Supplies terrain tests with an engine, piece data and a stream manager without loading any game
 * assets. Create comes first: it starts the host on a memory store, registers the templates and
 * makes Body, which Container later hands to the manager. Piece turns a list of steps into an
 * outline, and that data goes either to Container as starting area or to RegisterPacket as a named
 * template. Disposing the rig disposes the host and with it the engine that all of these share.
 */
using System.Numerics;
using Frostpeak.Content.Terrain;
using Frostpeak.Content.Templates;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;

namespace Frostpeak.Content.Tests.Terrain;

/// <summary>
/// A headless engine with small packets made in code, stand-in templates (each a named object, the
/// flags and marks with a text label, the decorations with a first child) and a stream manager on a
/// container, with a body object to measure the stream against.
/// </summary>
internal sealed class TerrainRig : IDisposable
{
    /// <summary>
    /// These must cover the names set in Container as well as those that terrain pieces ask for
    /// themselves, such as the spikes, the rocks and the marker tables.
    /// </summary>
    public static readonly string[] StandInTemplates =
    {
        "Gem", "Cave", "Tree", "Rock", "Bones", "CaveProp", "Letter", "ScoreMark", "StartFlag", "FinishFlag",
        "DangerTable", "AvalancheTable", "IceSpike", "IceDoubleSpike", "IceRock", "BrokenIcicle",
    };

    private TerrainRig(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>
    /// The cast holds because the constructor is private and Create hands the host a MemoryStore.
    /// </summary>
    public MemoryStore Store => (MemoryStore)Engine.Store;

    /// <summary>
    /// Null only inside Create, which sets it before the rig is returned.
    /// </summary>
    public GameObject Body { get; private set; } = null!;

    public static TerrainRig Create(int seed = 1, Action<MemoryStore>? store = null, bool standIns = true)
    {
        var memory = new MemoryStore();
        // Runs before the host starts, so values a test saves here are already in the store when
        // the engine comes up.
        store?.Invoke(memory);
        var rig = new TerrainRig(HeadlessHost.Start(seed, memory));
        GlobalManagerTemplate.Register(rig.Engine);
        if (standIns)
        {
            foreach (string name in StandInTemplates)
            {
                // Each pass of the loop has its own name variable, so every factory keeps the name
                // it was registered with.
                rig.Engine.Templates.Register(name, e => StandIn(e, name));
            }
        }

        rig.Body = new GameObject(rig.Engine, "Body");
        return rig;
    }

    public static GameObject StandIn(Engine engine, string name)
    {
        var root = new GameObject(engine, name);
        // Made before the label so that it is child 0 of the root, the first child that
        // decorations need.
        var first = new GameObject(engine, name + " model", root.Transform);
        new GameObject(engine, name + " mesh", first.Transform).AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Cube(0.2f) });
        // The only child of the model is the mesh object made one line up, so filter and renderer
        // end up on the same object.
        first.Transform.GetChild(0)!.GameObject.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(Color.White) });
        var label = new GameObject(engine, name + " label", root.Transform);
        label.AddComponent(new TextLabel { Text = "?" });
        return root;
    }

    /// <summary>A piece rising from (0, 0) by the given steps (dx, dy), underside 5 below each top point.</summary>
    public static PieceData Piece(TerrainType type, params (float Dx, float Dy)[] steps) => Piece(type, Array.Empty<PlaceholderData>(), steps);

    /// <summary>
    /// Steps add up from (0, 0): (2, 1) and (1, 1.5) give the top (0, 0), (2, 1), (3, 2.5). The
    /// outline is then (3, 2.5), (2, 1), (0, 0), (0, -5), (2, -4), (3, -2.5). The count is always
    /// even, and one step already gives the four points a mesh needs.
    /// </summary>
    public static PieceData Piece(TerrainType type, PlaceholderData[] placeholders, params (float Dx, float Dy)[] steps)
    {
        var top = new List<Vector2> { Vector2.Zero };
        foreach ((float dx, float dy) in steps)
        {
            top.Add(top[^1] + new Vector2(dx, dy));
        }

        var outline = new List<Vector2>();
        // Enumerable.Reverse yields a reversed sequence and leaves the list as it is; the next
        // line still needs it from left to right.
        outline.AddRange(Enumerable.Reverse(top));
        outline.AddRange(top.Select(p => p - new Vector2(0f, 5f)));
        return new PieceData(type, false, Vector2.Zero, outline, placeholders, Array.Empty<ObjectData>());
    }

    public void RegisterPacket(string name, params PieceData[] pieces)
    {
        var packet = new PacketData(name, pieces);
        // The data is made once and shared, while each instantiation builds new objects from it.
        Engine.Templates.Register(name, e => PacketBuilder.Build(e, packet));
    }

    /// <summary>A container holding the given pieces as its starting area, with a manager using the stand-ins.</summary>
    public TerrainManager Container(float treeChance = 0f, params PieceData[] start)
    {
        TerrainManager manager;
        // Manager, fields and starting pieces are put together inside one construction scope,
        // which closes before the manager is returned.
        using (Engine.BeginConstruction())
        {
            var container = new GameObject(Engine, "Terrain");
            manager = container.AddComponent(new TerrainManager
            {
                gemTemplate = "Gem",
                treeTemplate = "Tree",
                rockTemplate = "Rock",
                bonesTemplate = "Bones",
                caveTemplate = "Cave",
                letterTemplate = "Letter",
                scoreMarkTemplate = "ScoreMark",
                treeChance = treeChance,
                body = Body.Transform,
            });
            int layer = Engine.Layers.Define(PacketBuilder.TerrainLayer);
            for (int i = 0; i < start.Length; i++)
            {
                PacketBuilder.BuildPiece(Engine, container.Transform, "Start", i, start[i], layer);
            }
        }

        return manager;
    }

    public IEnumerable<string> LogLines => Host.LogSink.Lines;

    public void Dispose() => Host.Dispose();
}
