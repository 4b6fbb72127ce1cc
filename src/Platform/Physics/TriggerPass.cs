using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// Trigger overlaps, found by our own pass after each step (the library reports none for
/// triggers on static bodies): every pair of a trigger and what it overlaps, entered once and
/// exited once. A pair of two colliders that have not moved since the last pass is kept as it was.
/// </summary>
internal sealed class TriggerPass
{
    // beyond this many moving shape children a resting trigger walks the tree instead
    private const int DirectTestLimit = 256;

    private readonly PhysicsWorld _owner;
    private readonly DynamicTreeBroadPhase<FixtureProxy> _broadPhase;
    private readonly List<Collider> _colliders;
    private readonly uint[] _matrix;
    private readonly PhysicsEventQueue _events;
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly List<long> _staleKeys = new();
    private readonly BroadPhaseQueryCallback _triggerQuery;
    private MovingChild[] _moving = new MovingChild[64];
    private int _movingCount;

    // the trigger fixture being queried
    private Collider? _queryTrigger;
    private Fixture? _queryFixture;
    private int _queryChild;
    private ATransform _queryTransform;

    public TriggerPass(PhysicsWorld owner, DynamicTreeBroadPhase<FixtureProxy> broadPhase, List<Collider> colliders, uint[] matrix, PhysicsEventQueue events)
    {
        _owner = owner;
        _broadPhase = broadPhase;
        _colliders = colliders;
        _matrix = matrix;
        _events = events;
        _triggerQuery = OnTriggerCandidate;
    }

    /// <summary>Counts the passes; a collider changed since the last one carries a later stamp.</summary>
    public int Stamp { get; private set; }

    /// <summary>Pairs overlapping now.</summary>
    public int Count => _triggerPairs.Count;

    /// <summary>Finds the overlaps of this step: new ones enter, ones no longer seen exit.</summary>
    public void Run()
    {
        Stamp++;
        CollectMoving();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider t = _colliders[i];
            if (!t.IsTrigger || t.Fixtures.Count == 0 || t.FixtureBody == null || !t.FixtureBody.Enabled)
            {
                continue;
            }

            // a trigger at rest can only meet what moves: test those few directly instead of walking the
            // tree past all the terrain it overlaps
            bool direct = IsResting(t) && _movingCount <= DirectTestLimit;
            _queryTrigger = t;
            t.FixtureBody.GetTransform(out _queryTransform);
            foreach (Fixture f in t.Fixtures)
            {
                _queryFixture = f;
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    _queryChild = child;
                    f.Shape.ComputeAABB(out AABB box, ref _queryTransform, child);
                    if (!direct)
                    {
                        _broadPhase.Query(_triggerQuery, ref box);
                        continue;
                    }

                    for (int m = 0; m < _movingCount; m++)
                    {
                        if (AABB.TestOverlap(ref box, ref _moving[m].Box))
                        {
                            ConsiderTriggerPair(_moving[m].Fixture, _moving[m].Child);
                        }
                    }
                }
            }
        }

        _queryTrigger = null;
        _queryFixture = null;
        Array.Clear(_moving, 0, _movingCount);
        _movingCount = 0;

        _staleKeys.Clear();
        foreach (KeyValuePair<long, TriggerPair> entry in _triggerPairs)
        {
            if (entry.Value.Stamp != Stamp && !(IsResting(entry.Value.A) && IsResting(entry.Value.B)))
            {
                _staleKeys.Add(entry.Key);
            }
        }

        foreach (long key in _staleKeys)
        {
            EndTriggerPair(key);
        }
    }

    /// <summary>Every shape child that may have moved since the last pass, with its box now.</summary>
    private void CollectMoving()
    {
        _movingCount = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            Body? body = c.FixtureBody;
            if (c.Fixtures.Count == 0 || body == null || !body.Enabled || IsResting(c))
            {
                continue;
            }

            body.GetTransform(out ATransform xf);
            foreach (Fixture f in c.Fixtures)
            {
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    if (_movingCount == _moving.Length)
                    {
                        Array.Resize(ref _moving, _moving.Length * 2);
                    }

                    ref MovingChild entry = ref _moving[_movingCount++];
                    entry.Fixture = f;
                    entry.Child = child;
                    f.Shape.ComputeAABB(out entry.Box, ref xf, child);
                }
            }
        }
    }

    private bool OnTriggerCandidate(int proxyId)
    {
        FixtureProxy proxy = _broadPhase.GetProxy(proxyId);
        ConsiderTriggerPair(proxy.Fixture, proxy.ChildIndex);
        return true;
    }

    /// <summary>Tests the queried trigger child against one child of another collider and records a new overlap.</summary>
    private void ConsiderTriggerPair(Fixture other, int otherChild)
    {
        Collider t = _queryTrigger!;
        Fixture own = _queryFixture!;
        if (other.Tag is not Collider oc || oc == t || other.Body == own.Body || oc.World != _owner)
        {
            return;
        }

        // two static colliders that did not move since the last pass overlap as they did then (kept by the sweep)
        if (IsResting(t) && IsResting(oc))
        {
            return;
        }

        // a pair of two triggers is tested from the one registered first
        if (oc.IsTrigger && oc.Id < t.Id)
        {
            return;
        }

        if ((_matrix[t.AppliedLayer] & (1u << oc.AppliedLayer)) == 0)
        {
            return;
        }

        long key = PhysicsWorld.PairKey(t, oc);
        ref TriggerPair pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
        bool exists = !Unsafe.IsNullRef(ref pair);
        if (exists && pair.Stamp == Stamp)
        {
            return;
        }

        other.Body.GetTransform(out ATransform otherTransform);
        if (!ShapeOverlap.Test(ShapeOverlap.Child(own, _queryChild), ref _queryTransform, ShapeOverlap.Child(other, otherChild), ref otherTransform))
        {
            return;
        }

        if (exists)
        {
            pair.Stamp = Stamp;
            return;
        }

        _triggerPairs.Add(key, new TriggerPair(t, oc, Stamp));
        t.Touching.Add(oc);
        oc.Touching.Add(t);
        _events.Record(PhysicsEventKind.TriggerEnter, t, oc, null);
        _events.Record(PhysicsEventKind.TriggerEnter, oc, t, null);
    }

    /// <summary>A static collider of its own that was not built, moved or refiltered since the last trigger pass.</summary>
    public bool IsResting(Collider c) => c.OwnBody != null && c.MovedStamp < Stamp;

    /// <summary>Ends every overlap the collider is in (it left the world or was turned off).</summary>
    public void EndPairsOf(Collider c)
    {
        if (_triggerPairs.Count == 0)
        {
            return;
        }

        _staleKeys.Clear();
        foreach (KeyValuePair<long, TriggerPair> entry in _triggerPairs)
        {
            if (entry.Value.A == c || entry.Value.B == c)
            {
                _staleKeys.Add(entry.Key);
            }
        }

        foreach (long key in _staleKeys)
        {
            EndTriggerPair(key);
        }

        _staleKeys.Clear();
    }

    private void EndTriggerPair(long key)
    {
        if (!_triggerPairs.Remove(key, out TriggerPair pair))
        {
            return;
        }

        pair.A.Touching.Remove(pair.B);
        pair.B.Touching.Remove(pair.A);
        _events.Record(PhysicsEventKind.TriggerExit, pair.A, pair.B, null);
        _events.Record(PhysicsEventKind.TriggerExit, pair.B, pair.A, null);
    }

    private struct MovingChild
    {
        public Fixture Fixture;
        public int Child;
        public AABB Box;
    }

    private struct TriggerPair
    {
        public TriggerPair(Collider a, Collider b, int stamp)
        {
            A = a;
            B = b;
            Stamp = stamp;
        }

        public Collider A { get; }

        public Collider B { get; }

        public int Stamp { get; set; }
    }
}
