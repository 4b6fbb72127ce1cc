namespace Frostpeak.Game.Shell;

/// <summary>
/// The ad wrapper as the global manager holds it: the component on the object named "Ads" that
/// implements this. The manager only keeps the reference; the ad code is what calls the wrapper.
/// </summary>
public interface IAdsManager
{
}
