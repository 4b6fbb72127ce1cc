/*
 * Forwards the menu's requests to one LevelManager and keeps no copy of its state, so each read
 * shows the run as it is now.
 */
using Frostpeak.Game.Run;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Menus;

/// <summary>The gameplay scene's run controller seen through the menu's view of a run.</summary>
public sealed class LevelManagerRunControl : IRunControl
{
    private readonly LevelManager _run;

    public LevelManagerRunControl(LevelManager run)
    {
        _run = run;
    }

    /// <summary>
    /// A controller that no longer exists counts as no run, whatever its flag last said.
    /// </summary>
    public bool GameStarted => _run.Exists && _run.gameStarted;

    public bool InputEnabled
    {
        get => _run.Enabled;
        set
        {
            // Once the controller is gone, the switch is silently ignored.
            if (_run.Exists)
            {
                _run.Enabled = value;
            }
        }
    }

    public Texture2D? ScreenShot => _run.Exists ? _run.screenShotTex : null;

    public void StartGame() => _run.OnStartGame();

    public void RefreshGems() => _run.RefreshGems();
}
