using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Physics;

/// <summary>Base of the 2D colliders: an offset, a trigger flag and the world centre.</summary>
public abstract class Collider : Component
{
    public virtual bool IsTrigger { get; set; }

    public virtual Vector2 Offset { get; set; }

    /// <summary>The collider's centre in world space.</summary>
    public virtual Vector2 WorldCenter
    {
        get
        {
            Vector3 p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }
}
