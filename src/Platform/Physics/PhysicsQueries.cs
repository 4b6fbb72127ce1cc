/*
 * Answers circle, point and ray queries by handing Aether a box or a segment and filtering what it
 * reports back. Overlap queries pass through StartOverlap: the broad phase calls
 * OnOverlapCandidate for each proxy near the box, then FindLoopsHolding looks for outlines around
 * the centre. Raycast collects its answer through OnRayHit. The callbacks read their input from
 * fields and leave their results there, so an instance can run only one query at a time.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// Overlap and ray queries on a world's colliders. Static outlines are edge loops with no inside
/// of their own, so a query also asks which loops hold its centre.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly DynamicTreeBroadPhase<FixtureProxy> _broadPhase;
    private readonly List<Collider> _colliders;
    private readonly BroadPhaseQueryCallback _overlapQuery;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly CircleShape _queryCircle = new(0.5f, 0f);

    // the query in progress
    private ATransform _circleTransform;
    /// <summary>
    /// One bit per layer: a collider on layer 3 needs the bit of value 8.
    /// </summary>
    private int _queryMask;
    private bool _queryPointOnly;
    private AVector2 _queryPoint;
    private List<Collider>? _queryResults;
    private Collider? _queryFirst;
    /// <summary>
    /// The nearest accepted hit so far, as a share of the ray from 0 to 1; above 1 means no hit
    /// yet.
    /// </summary>
    private float _rayFraction;
    private RaycastHit _rayHit;
    private float _rayLength;

    public PhysicsQueries(PhysicsWorld owner, World world, DynamicTreeBroadPhase<FixtureProxy> broadPhase, List<Collider> colliders)
    {
        _owner = owner;
        _world = world;
        _broadPhase = broadPhase;
        _colliders = colliders;
        // The delegates are made once, so a query does not allocate a new one.
        _overlapQuery = OnOverlapCandidate;
        _rayCallback = OnRayHit;
    }

    /// <summary>The first collider overlapping the circle on the layers of the mask, or none.</summary>
    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = ~0)
    {
        // Without a list the search stops at the first hit in the broad phase's order, which need
        // not be the nearest collider.
        StartOverlap(center, radius, layerMask, null, pointOnly: false);
        return _queryFirst;
    }

    /// <summary>Adds every collider overlapping the circle to the list; returns how many were added.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider> results, int layerMask = ~0)
    {
        // The list may come in with entries; colliders already in it are neither added again nor
        // counted.
        int before = results.Count;
        StartOverlap(center, radius, layerMask, results, pointOnly: false);
        return results.Count - before;
    }

    /// <summary>The first collider containing the point, or none.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        // The small radius only gives the broad phase a box to search; the hit test itself uses
        // the exact point.
        StartOverlap(point, 0.001f, layerMask, null, pointOnly: true);
        return _queryFirst;
    }

    /// <summary>The nearest collider along the ray within the distance (a ray starting inside a shape does not hit it).</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit hit, int layerMask = ~0)
    {
        hit = default;
        float length = direction.Length();
        // The comparisons are negated so that NaN fails them too, and a zero direction is turned
        // away before the division.
        if (!(length > 1e-9f) || !(distance > 0f) || !float.IsFinite(distance) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
        {
            return false;
        }

        // The direction need not be of unit length: (3, 4) with distance 10 ends at (6, 8) from
        // the origin.
        Vector2 end = origin + direction / length * distance;
        _queryMask = layerMask;
        _rayFraction = 2f;
        _rayLength = distance;
        lock (PhysicsWorld.LibraryGate)
        {
            _world.RayCast(_rayCallback, origin.ToAether(), end.ToAether());
        }

        if (_rayFraction > 1f)
        {
            return false;
        }

        hit = _rayHit;
        return true;
    }

    private void StartOverlap(Vector2 center, float radius, int layerMask, List<Collider>? results, bool pointOnly)
    {
        // Cleared before the input check, so bad input gives none and not the answer of the query
        // before.
        _queryFirst = null;
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !(radius > 0f) || !float.IsFinite(radius))
        {
            return;
        }

        _queryMask = layerMask;
        _queryResults = results;
        _queryPointOnly = pointOnly;
        _queryPoint = center.ToAether();
        _queryCircle.Radius = radius;
        _circleTransform = new ATransform(_queryPoint, 0f);
        var box = new AABB(_queryPoint - new AVector2(radius, radius), _queryPoint + new AVector2(radius, radius));
        lock (PhysicsWorld.LibraryGate)
        {
            _broadPhase.Query(_overlapQuery, ref box);
            // A search for one collider is done once a shape is hit; a search for all still needs
            // the loops.
            if (_queryFirst == null || results != null)
            {
                FindLoopsHolding(_queryPoint);
            }
        }

        // Lets go of the caller's list, which belongs to this query only.
        _queryResults = null;
    }

    /// <summary>
    /// Static outlines are edge loops with no inside of their own: queries count a centre within the
    /// loop as inside the outline, as for any other solid shape.
    /// </summary>
    private void FindLoopsHolding(AVector2 point)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.LoopEdges == null || c.FixtureBody == null || !c.FixtureBody.Enabled || ((1 << c.AppliedLayer) & _queryMask) == 0)
            {
                continue;
            }

            // The circle may already have met an edge of this loop in the broad-phase pass.
            if (c == _queryFirst || (_queryResults != null && _queryResults.Contains(c)))
            {
                continue;
            }

            c.FixtureBody.GetTransform(out ATransform xf);
            // The loop's bounds and bands are in the body's space, so the point is brought there
            // by the inverse transform.
            AVector2 local = ATransform.Divide(ref point, ref xf);
            // The cheap box test goes first; a collider without bands counts as not holding the
            // point.
            if (!c.LoopBounds.Contains(ref local) || c.LoopBands?.Inside(local) != true)
            {
                continue;
            }

            _queryFirst ??= c;
            if (_queryResults == null)
            {
                return;
            }

            _queryResults.Add(c);
        }
    }

    /// <summary>
    /// Returning true asks the tree for the next candidate, false ends the search.
    /// </summary>
    private bool OnOverlapCandidate(int proxyId)
    {
        FixtureProxy proxy = _broadPhase.GetProxy(proxyId);
        Fixture f = proxy.Fixture;
        if (f.Tag is not Collider c || !_owner.Answers(c, _queryMask))
        {
            return true;
        }

        // A collider with several fixtures or edges is reported once for each, but must be listed
        // only once.
        if (c == _queryFirst || (_queryResults != null && _queryResults.Contains(c)))
        {
            return true;
        }

        bool hit;
        if (_queryPointOnly)
        {
            // A chain of several edges has no inside to test; FindLoopsHolding answers for
            // outlines.
            hit = f.Shape.ChildCount == 1 && f.TestPoint(ref _queryPoint);
        }
        else
        {
            f.Body.GetTransform(out ATransform xf);
            hit = ShapeOverlap.Test(_queryCircle, ref _circleTransform, ShapeOverlap.Child(f, proxy.ChildIndex), ref xf);
        }

        if (!hit)
        {
            return true;
        }

        _queryFirst ??= c;
        if (_queryResults == null)
        {
            return false;
        }

        _queryResults.Add(c);
        return true;
    }

    /// <summary>
    /// The returned number steers the library's ray: -1 passes over the fixture as if it were not
    /// there, and a fraction cuts the ray off at that hit, so farther fixtures drop out.
    /// </summary>
    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider c || c.World != _owner || (c.IsTrigger && !_owner.QueriesHitTriggers) || ((1 << c.AppliedLayer) & _queryMask) == 0)
        {
            return -1f;
        }

        // Fixtures are not reported in order of distance, so a hit replaces the kept one only when
        // nearer. Its distance is the fraction of the full ray: 0.25 of a ray of 8 gives 2.
        if (fraction < _rayFraction)
        {
            _rayFraction = fraction;
            _rayHit = new RaycastHit(c, point.ToNumerics(), normal.ToNumerics(), fraction * _rayLength);
        }

        return fraction;
    }
}
