using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Run;

/// <summary>
/// The social-service component on the main camera's object. It answers the run's and the menu's
/// messages so they are not lost, and does nothing with them: the desktop has no game service.
/// </summary>
public sealed class SocialManager : Component
{
    public void ReportScore(int score)
    {
    }

    public void ReportHits()
    {
    }

    public void ReportEagles()
    {
    }

    public void ReportIcicles()
    {
    }

    public void ReportIciclesAvoided()
    {
    }

    public void ShowLeaderboard()
    {
    }

    public void ShowAchievements()
    {
    }
}
