namespace Frostpeak.Content.Interface;

/// <summary>The menu's own icons, drawn by <see cref="MenuIcons"/> beside the shared button icons.</summary>
public enum MenuIcon
{
    Pause,
    Close,
    Check,
    Share,
    Heart,
    Camera,
    Person,
    Infinity,
    Flag,
    Trophy,
    Leaderboard,
    Shield,
    Trash,
    Film,
    Hand,
    Thumb,
    VibrationOff,
}
