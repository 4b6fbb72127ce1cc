using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Climber;

/// <summary>
/// The contact reporter of one end of the climber (the hammer, and the body too). Only the end's own
/// solid circle counts: a box or any other collider on the same body raises nothing.
/// </summary>
public sealed class Hammer : Component
{
    /// <summary>The trigger circle of this end; the climber waits for it to be clear before turning the solid circle on.</summary>
    public CircleCollider trigger = null!;

    /// <summary>Raised when this end's solid circle collider starts touching something.</summary>
    public event Action<Collision>? HitGround;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.OwnCollider is CircleCollider circle && !circle.IsTrigger && circle != trigger)
        {
            HitGround?.Invoke(collision);
        }
    }
}
