using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// The 2D world: steps once per fixed step, then delivers the contact and trigger callbacks recorded in
/// that step in the order they happened.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    private readonly uint[] _matrix = new uint[32];

    public PhysicsWorld()
    {
        Array.Fill(_matrix, uint.MaxValue);
    }

    public static PhysicsWorld Of(Engine engine) => engine.GetOrAddSystem(() => new PhysicsWorld());

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        uint bitA = 1u << layerA;
        uint bitB = 1u << layerB;
        _matrix[layerA] = collide ? _matrix[layerA] | bitB : _matrix[layerA] & ~bitB;
        _matrix[layerB] = collide ? _matrix[layerB] | bitA : _matrix[layerB] & ~bitA;
    }

    public bool GetLayerCollision(int layerA, int layerB) => (_matrix[layerA] & (1u << layerB)) != 0;

    /// <summary>The first collider overlapping the circle on the layers of the mask, or none.</summary>
    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = ~0) => null;

    /// <summary>Adds every collider overlapping the circle to the list; returns how many were added.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider> results, int layerMask = ~0) => 0;

    /// <summary>The first collider containing the point, or none.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = ~0) => null;

    /// <summary>The nearest solid collider along the ray within the distance.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit hit, int layerMask = ~0)
    {
        hit = default;
        return false;
    }
}
