namespace Frostpeak.Content.Sprites;

/// <summary>The vector icons of the game's buttons.</summary>
public enum Icon
{
    Gear,
    Speaker,
    SpeakerOff,
    Vibration,
    Gift,
    Play,
    ArrowLeft,
    ArrowRight,
    Gem,
    Restart,
    Home,
    Star,
}
