using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>
/// The full-screen cave transition. Its "toCave" and "fromCave" animations call these switches at the
/// moment the screen is covered, and the run controller swaps the world behind it.
/// </summary>
public sealed class CaveEffect : Component
{
    /// <summary>Who swaps the world: the run controller's cave switch (set by the scene).</summary>
    public Action<bool>? switchEnvironment;

    public void SwitchToCaveEnvironment() => Switch(true);

    public void SwitchFromCaveEnvironment() => Switch(false);

    private void Switch(bool cave)
    {
        if (switchEnvironment == null)
        {
            Engine.Log.Warning($"{this}: no one to switch the cave environment ({(cave ? "in" : "out")})");
            return;
        }

        switchEnvironment(cave);
    }
}
