using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Climber;

/// <summary>
/// "Does this circle touch anything but the climber itself?" Static outlines are hollow edge loops in
/// the physics world, so a circle wholly inside the slope touches no edge; the probe also counts a
/// centre inside a closed outline as touching, which is what a filled slope would report.
/// </summary>
internal sealed class ClimberProbe
{
    // Outlines are found by their edges within this reach of the centre; a terrain piece is smaller.
    private const float OutlineReach = 6f;

    private readonly Engine _engine;
    private readonly Transform _ownRoot;
    private readonly List<Collider> _hits = new();
    private readonly List<Collider> _near = new();

    public ClimberProbe(Engine engine, Transform ownRoot)
    {
        _engine = engine;
        _ownRoot = ownRoot;
    }

    public bool Touches(Vector2 center, float radius) => FirstTouch(center, radius) != null;

    /// <summary>A collider (not the climber's own) that the circle overlaps or whose outline holds its centre, or none.</summary>
    public Collider? FirstTouch(Vector2 center, float radius)
    {
        PhysicsWorld world = PhysicsWorld.Of(_engine);
        _hits.Clear();
        world.OverlapCircleAll(center, radius, _hits);
        foreach (Collider c in _hits)
        {
            if (!IsOwn(c))
            {
                return c;
            }
        }

        _near.Clear();
        world.OverlapCircleAll(center, OutlineReach, _near);
        foreach (Collider c in _near)
        {
            if (c is PolygonCollider polygon && !IsOwn(c) && Contains(polygon, center))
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

    /// <summary>Even-odd test of a world point against a polygon's outline in world space.</summary>
    public static bool Contains(PolygonCollider polygon, Vector2 point)
    {
        Vector2[] local = polygon.Points;
        int n = local.Length;
        if (n < 3)
        {
            return false;
        }

        Matrix4x4 toWorld = polygon.Transform.LocalToWorld;
        bool inside = false;
        Vector2 previous = ToWorld(local[n - 1] + polygon.Offset, toWorld);
        for (int i = 0; i < n; i++)
        {
            Vector2 current = ToWorld(local[i] + polygon.Offset, toWorld);
            if ((current.Y > point.Y) != (previous.Y > point.Y))
            {
                float x = previous.X + (point.Y - previous.Y) / (current.Y - previous.Y) * (current.X - previous.X);
                if (point.X < x)
                {
                    inside = !inside;
                }
            }

            previous = current;
        }

        return inside;
    }

    private bool IsOwn(Collider c) => c.Transform.IsChildOf(_ownRoot);

    private static Vector2 ToWorld(Vector2 p, Matrix4x4 m)
    {
        Vector3 w = Vector3.Transform(new Vector3(p, 0f), m);
        return new Vector2(w.X, w.Y);
    }
}
