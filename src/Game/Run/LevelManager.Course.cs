using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Run;

// The run's course, assembled once before anything else touches the terrain.
public sealed partial class LevelManager
{
    private void AssembleCourse()
    {
        if (terrainContainer == null)
        {
            Engine.Log.Info("run: no terrain container; the course is whatever the scene holds");
            return;
        }

        foreach (GameObject cave in cavePackets)
        {
            cave.SetActive(false);
        }
    }
}
