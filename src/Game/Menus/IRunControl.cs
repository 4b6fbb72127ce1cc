using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Menus;

/// <summary>
/// The run controller as the menu sees it: whether a run is in progress, its start, the gem counter's
/// refresh, its input switch (off while an overlay is open) and the picture it took at the last death.
/// </summary>
public interface IRunControl
{
    /// <summary>The start button has been pressed and the level is not finished.</summary>
    bool GameStarted { get; }

    /// <summary>The controller's per-frame input; the menu turns it off while an overlay is open.</summary>
    bool InputEnabled { get; set; }

    /// <summary>The screen captured at the last death, or none before any death.</summary>
    Texture2D? ScreenShot { get; }

    /// <summary>Begins the run (the start button).</summary>
    void StartGame();

    /// <summary>Rewrites the gem counter from the stored balance.</summary>
    void RefreshGems();
}
