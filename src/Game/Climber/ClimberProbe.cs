using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Climber;

/// <summary>
/// "Does this circle touch anything but the climber itself?" The physics queries count a centre
/// inside a closed outline as inside it, so a circle wholly inside the slope touches the slope too.
/// </summary>
internal sealed class ClimberProbe
{
    private readonly Engine _engine;
    private readonly Transform _ownRoot;
    private readonly List<Collider> _hits = new();

    public ClimberProbe(Engine engine, Transform ownRoot)
    {
        _engine = engine;
        _ownRoot = ownRoot;
    }

    public bool Touches(Vector2 center, float radius, int layer = -1) => FirstTouch(center, radius, layer) != null;

    /// <summary>
    /// A collider (not the climber's own) that the circle overlaps or lies inside, or none. With a
    /// layer, only colliders on layers that layer collides with count: a trigger or a piece the end
    /// passes through (a gem, a marker, a cave zone) never holds its solid circle off.
    /// </summary>
    public Collider? FirstTouch(Vector2 center, float radius, int layer = -1)
    {
        _hits.Clear();
        PhysicsWorld.Of(_engine).OverlapCircleAll(center, radius, _hits, layer < 0 ? ~0 : CollisionMask(_engine, layer));
        foreach (Collider c in _hits)
        {
            if (!c.Transform.IsChildOf(_ownRoot))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask, from the physics collision matrix.</summary>
    public static int CollisionMask(Engine engine, int layer)
    {
        PhysicsWorld world = PhysicsWorld.Of(engine);
        int mask = 0;
        for (int other = 0; other < 32; other++)
        {
            if (world.GetLayerCollision(layer, other))
            {
                mask |= 1 << other;
            }
        }

        return mask;
    }

    /// <summary>The world radius of a circle collider (its radius times the larger of its x/y scales).</summary>
    public static float WorldRadius(CircleCollider circle)
    {
        Vector3 scale = circle.Transform.LossyScale;
        return circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }
}
