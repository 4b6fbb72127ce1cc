namespace Frostpeak.Content.Models;

/// <summary>
/// How a one-shot burst of particles carries itself: how long it emits, how far its second colour
/// leans to its end colour, how fast the air stops it, how small it ends, and when it has turned
/// to its end colour.
/// </summary>
internal readonly record struct BurstLook(float Duration, float AlternateMix, float Drag, float EndSize, float EndColorAt)
{
    /// <summary>The run's strikes and landings: quick, dense chips that stop short.</summary>
    public static BurstLook Strike => new(0.25f, 0.5f, 1.1f, 0.4f, 0.6f);

    /// <summary>The hazards' sparkles and glints: a little longer and looser.</summary>
    public static BurstLook Hazard => new(0.3f, 0.4f, 0.8f, 0.35f, 0.65f);
}
