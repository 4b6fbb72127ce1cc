namespace Frostpeak.Game.Menus;

/// <summary>
/// The interstitial decision the menu asks for first thing on its way back to the start screen.
/// Found on the object named "Ads"; without one no interstitial is shown.
/// </summary>
public interface IInterstitialPolicy
{
    /// <summary>Decides whether an interstitial shows now (pacing, rounds, progress) and shows it.</summary>
    void ShowInterstitial(UIManager menu);
}
