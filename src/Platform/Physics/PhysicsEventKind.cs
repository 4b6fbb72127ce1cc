/*
 * Selects the component callback a queued event calls; delivery treats unlisted values as
 * TriggerExit.
 */
namespace Frostpeak.Platform.Physics;

internal enum PhysicsEventKind
{
    CollisionEnter,
    CollisionExit,
    TriggerEnter,
    TriggerExit,
}
