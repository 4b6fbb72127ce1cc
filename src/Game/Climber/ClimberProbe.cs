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

    public bool Touches(Vector2 center, float radius) => FirstTouch(center, radius) != null;

    /// <summary>A collider (not the climber's own) that the circle overlaps or lies inside, or none.</summary>
    public Collider? FirstTouch(Vector2 center, float radius)
    {
        _hits.Clear();
        PhysicsWorld.Of(_engine).OverlapCircleAll(center, radius, _hits);
        foreach (Collider c in _hits)
        {
            if (!c.Transform.IsChildOf(_ownRoot))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The world radius of a circle collider (its radius times the larger of its x/y scales).</summary>
    public static float WorldRadius(CircleCollider circle)
    {
        Vector3 scale = circle.Transform.LossyScale;
        return circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }
}
