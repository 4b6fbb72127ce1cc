namespace Frostpeak.Game.Run;

/// <summary>What the run controller asks of the gameplay menu on its object beyond the broadcast messages.</summary>
public interface IRunMenu
{
    /// <summary>A death hides the settings button until the next screen.</summary>
    void HideSettingsButton();

    /// <summary>A paid second chance: the run goes on, and so does its settings (pause) button.</summary>
    void ShowSettingsButton();
}
