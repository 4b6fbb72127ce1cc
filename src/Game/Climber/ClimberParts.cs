using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Climber;

/// <summary>
/// The parts of body and hammer the climber drives, found once: each end's rigid body, its
/// <see cref="Hammer"/> component and the solid circle beside that component's trigger.
/// </summary>
internal sealed class ClimberParts
{
    public RigidBody? BodyRb { get; private set; }

    public RigidBody? HammerRb { get; private set; }

    public Hammer? BodyEnd { get; private set; }

    public Hammer? HammerEnd { get; private set; }

    public CircleCollider? BodySolid { get; private set; }

    public CircleCollider? HammerSolid { get; private set; }

    public bool Complete => BodyRb != null && HammerRb != null && BodyEnd != null && HammerEnd != null;

    /// <summary>Looks the parts up on the two ends; false while any rigid body or end is missing.</summary>
    public bool Resolve(GameObject body, GameObject hammer)
    {
        BodyRb = body.GetComponent<RigidBody>();
        HammerRb = hammer.GetComponent<RigidBody>();
        BodyEnd = body.GetComponent<Hammer>();
        HammerEnd = hammer.GetComponent<Hammer>();
        if (BodyRb == null || HammerRb == null || BodyEnd == null || HammerEnd == null)
        {
            BodyRb = null;
            return false;
        }

        BodySolid = SolidCircle(body, BodyEnd.trigger);
        HammerSolid = SolidCircle(hammer, HammerEnd.trigger);
        return true;
    }

    private static CircleCollider? SolidCircle(GameObject end, CircleCollider trigger)
    {
        foreach (CircleCollider c in end.GetComponents<CircleCollider>())
        {
            if (c != trigger && !c.IsTrigger)
            {
                return c;
            }
        }

        return null;
    }
}
