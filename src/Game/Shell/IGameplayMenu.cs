namespace Frostpeak.Game.Shell;

/// <summary>
/// The gameplay scene's menu controller as the shell sees it. When the remote configuration moves
/// the player to the other mode, the shell sends the menu back to its start screen so it is rebuilt.
/// </summary>
public interface IGameplayMenu
{
    /// <summary>Goes back to the start screen (the restart path).</summary>
    void GoToStart();
}
