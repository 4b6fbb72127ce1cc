namespace Frostpeak.Game.Shell;

/// <summary>A return reminder: shown <paramref name="DelayDays"/> days after the player leaves.</summary>
public sealed record ComeBackNotification(int DelayDays, string Text);
