using System.Numerics;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Run;

/// <summary>What a charge of <see cref="ChargeSteps"/> physics steps is expected to do, as the planner foresaw it.</summary>
public sealed record StrikePlan(
    int ChargeSteps,
    float JointLength,
    Vector2 HammerStart,
    Collider? Struck,
    TerrainType? StruckType,
    bool Bites,
    Vector2 HammerPlanted,
    Collider? LandedOn,
    TerrainType? LandedType,
    bool Lands,
    Vector2 BodyLanding)
{
    /// <summary>Height the body gains, in world units (0 when it does not fly).</summary>
    public float Gain { get; init; }

    /// <summary>Bites, lands on something that is not spikes, and climbs.</summary>
    public bool IsGood(float minimumGain) => Bites && Lands && LandedType != TerrainType.Spikes && Gain >= minimumGain;
}
