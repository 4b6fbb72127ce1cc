using System.Globalization;
using System.Numerics;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Terrain;

/// <summary>
/// The gameplay scene's terrain as authored: the container with its stream manager (templates by
/// name, decoration chances) holding the starting area's pieces, and the cave interiors, each a
/// packet with a manager of its own. Course assembly (<see cref="TerrainManager.AssembleCourse"/>)
/// is the run controller's to call.
/// </summary>
public static class TerrainContainer
{
    public const string ContainerName = "Terrain";
    public const string GemTemplate = "Gem";
    public const string CaveEntranceTemplate = "Cave";
    public const string TreeTemplate = "Tree";
    public const string RockTemplate = "Rock";
    public const string BonesTemplate = "Bones";
    public const string CavePropTemplate = "CaveProp";
    public const string LetterTemplate = "Letter";
    public const string ScoreMarkTemplate = "ScoreMark";
    public const float TreeChance = 0.55f;
    public const float CavePropChance = 0.7f;

    /// <summary>Where the climber's soles stand at the start, in world coordinates.</summary>
    public static Vector2 ClimberStart => TerrainGenerator.ClimberStart;

    /// <summary>The container with its manager and the starting area's pieces (nothing appended yet).</summary>
    public static TerrainManager Build(Engine engine)
    {
        int layer = engine.Layers.Define(PacketBuilder.TerrainLayer);
        TerrainManager manager;
        using (engine.BeginConstruction())
        {
            var container = new GameObject(engine, ContainerName) { Layer = layer };
            manager = container.AddComponent(new TerrainManager
            {
                gemTemplate = GemTemplate,
                treeTemplate = TreeTemplate,
                rockTemplate = RockTemplate,
                bonesTemplate = BonesTemplate,
                caveTemplate = CaveEntranceTemplate,
                letterTemplate = LetterTemplate,
                scoreMarkTemplate = ScoreMarkTemplate,
                treeChance = TreeChance,
            });

            GameObject? start = engine.Templates.Instantiate(TerrainGenerator.StartAreaName);
            if (start == null)
            {
                engine.Log.Warning($"packet {TerrainGenerator.StartAreaName} is missing; the course starts without a starting area");
            }
            else
            {
                foreach (Transform child in start.Transform.Children.ToArray())
                {
                    child.SetParent(container.Transform, keepWorld: true);
                }

                engine.Destroy(start);
            }
        }

        return manager;
    }

    /// <summary>Every cave interior packet ("CaveInterior0", "CaveInterior1", …), each with its own manager.</summary>
    public static List<GameObject> BuildCaveInteriors(Engine engine)
    {
        var caves = new List<GameObject>();
        for (int k = 0; ; k++)
        {
            string name = TerrainGenerator.CavePrefix + k.ToString(CultureInfo.InvariantCulture);
            if (!engine.Templates.Contains(name))
            {
                break;
            }

            using (engine.BeginConstruction())
            {
                GameObject? packet = engine.Templates.Instantiate(name);
                if (packet == null)
                {
                    continue;
                }

                caves.Add(packet);
                packet.AddComponent(new TerrainManager
                {
                    gemTemplate = GemTemplate,
                    treeTemplate = CavePropTemplate,
                    bonesTemplate = BonesTemplate,
                    treeChance = CavePropChance,
                });
            }
        }

        return caves;
    }
}
