using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Ads;

/// <summary>
/// The interstitial pacing that outlives every scene: <see cref="timeAdShown"/>, the game time of the
/// last interstitial, 0 when the engine starts. One per engine, so scene reloads keep it and two
/// engines never share it.
/// </summary>
public sealed class AdPacing : EngineSystem
{
    /// <summary>Seconds of game time at which the last interstitial was shown.</summary>
    public float timeAdShown;

    public static AdPacing Of(Engine engine) => engine.GetOrAddSystem(() => new AdPacing());
}
