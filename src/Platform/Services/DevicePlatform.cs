namespace Frostpeak.Platform.Services;

/// <summary>What the game runs on. The game's phone-only branches test for <see cref="Android"/> and <see cref="IOS"/>.</summary>
public enum DevicePlatform
{
    Desktop,
    Android,
    IOS,
}
