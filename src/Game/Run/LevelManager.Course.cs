using System.Numerics;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Run;

// The run's course, assembled once before anything else touches the terrain.
public sealed partial class LevelManager
{
    /// <summary>Where an avalanche waits, from the upper end of its piece's surface.</summary>
    public static readonly Vector2 AvalancheHold = new(2.2f, 3.2f);

    private void AssembleCourse()
    {
        TerrainManager? manager = terrainContainer?.GetComponent<TerrainManager>();
        if (manager == null)
        {
            Engine.Log.Info("run: no terrain manager; the course is whatever the scene holds");
            return;
        }

        // a lab that laid out its own course hands it over as it stands
        if (manager.IsMainStream)
        {
            return;
        }

        manager.AssembleCourse(cavePackets);
        ArmAvalanches(manager);
    }

    /// <summary>
    /// Every avalanche piece of the stream gets its snow mass, held up the slope beyond the piece's
    /// upper end, released when the climber lands on the piece.
    /// </summary>
    private void ArmAvalanches(TerrainManager manager)
    {
        if (!Engine.Templates.Contains(Avalanche.TemplateName))
        {
            return;
        }

        foreach (TerrainPiece piece in manager.terrainSegments)
        {
            if (piece.type != TerrainType.Avalanche || piece.GetComponent<AvalancheTerrain>() != null || piece.Outline.Length < 2)
            {
                continue;
            }

            GameObject? snow = Engine.Templates.Instantiate(Avalanche.TemplateName, piece.Transform);
            if (snow == null)
            {
                continue;
            }

            Vector3 top = piece.Transform.TransformPoint(new Vector3(piece.Outline[0], 0f));
            snow.Transform.Position = new Vector3(top.X + AvalancheHold.X, top.Y + AvalancheHold.Y, 0f);
            snow.SetActive(false);
            piece.GameObject.AddComponent(new AvalancheTerrain { avalanche = snow });
        }
    }
}
