namespace Frostpeak.Platform.Core;

/// <summary>
/// Where each engine system's hooks run within a phase, lowest first; systems of equal order run in
/// the order they were added. Declared here so the order never depends on which system a frame
/// happened to touch first.
/// </summary>
public static class SystemOrder
{
    public const int Services = 0;
    public const int Screen = 100;
    public const int Interface = 200;
    public const int Physics = 300;
    public const int Tweens = 400;
    public const int Ads = 450;
    public const int Animators = 500;
    public const int Haptics = 550;
    public const int Rendering = 600;
    public const int Debug = 700;
    public const int Audio = 800;

    /// <summary>The default: the game's own systems run after the engine's.</summary>
    public const int Game = 1000;
}
