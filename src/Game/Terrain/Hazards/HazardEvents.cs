using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>
/// The hazards' class-wide events, one set per engine: every eagle, icicle, avalanche and gem of a
/// game raises through the same list, and two engines in one process never hear each other. The run
/// controller subscribes on its first frame and removes its handlers at destruction. Raising an event
/// that nobody listens to does nothing.
/// </summary>
public sealed class HazardEvents : EngineSystem
{
    /// <summary>An eagle strikes (the eagle's object); the listener decides the damage.</summary>
    public event Action<GameObject>? EagleHit;

    /// <summary>An icicle touched a collider (that collider, the icicle's object); no filtering here.</summary>
    public event Action<Collider, GameObject>? IcicleHit;

    /// <summary>An avalanche touched a collider (that collider, the avalanche's object); no filtering here.</summary>
    public event Action<Collider, GameObject>? AvalancheHit;

    /// <summary>A gem was touched; declared for listeners, no gem raises it (the run reads the piece's gem).</summary>
    public event Action<GameObject>? GemHit;

    /// <summary>A breaking ice gave way; declared for listeners, never raised.</summary>
    public event Action<GameObject>? IceBreak;

    public static HazardEvents Of(Engine engine) => engine.GetOrAddSystem(() => new HazardEvents());

    public void RaiseEagleHit(GameObject eagle) => EagleHit?.Invoke(eagle);

    public void RaiseIcicleHit(Collider collider, GameObject icicle) => IcicleHit?.Invoke(collider, icicle);

    public void RaiseAvalancheHit(Collider collider, GameObject avalanche) => AvalancheHit?.Invoke(collider, avalanche);

    public void RaiseGemHit(GameObject gem) => GemHit?.Invoke(gem);

    public void RaiseIceBreak(GameObject ice) => IceBreak?.Invoke(ice);
}
