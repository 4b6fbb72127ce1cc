using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// The solid contacts, told by the library during its step: each pair of colliders touching now
/// with how many of their fixture contacts touch, so a pair enters on its first contact and exits
/// on its last, each recorded once for both sides.
/// </summary>
internal sealed class ContactLedger
{
    private readonly PhysicsEventQueue _events;
    private readonly Dictionary<long, SolidPair> _solidPairs = new();

    public ContactLedger(PhysicsEventQueue events)
    {
        _events = events;
    }

    /// <summary>Collider pairs in solid contact now.</summary>
    public int Count => _solidPairs.Count;

    public bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return true;
        }

        long key = PhysicsWorld.PairKey(a, b);
        ref SolidPair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_solidPairs, key, out bool exists);
        if (exists)
        {
            pair.Count++;
            return true;
        }

        pair = new SolidPair(a, b, 1);
        a.Touching.Add(b);
        b.Touching.Add(a);

        // the manifold normal points from A to B: B sees it as is, A sees it turned round
        contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> points);
        int count = contact.Manifold.PointCount;
        var seenByA = new ContactPoint[count];
        var seenByB = new ContactPoint[count];
        var n = normal.ToNumerics();
        for (int i = 0; i < count; i++)
        {
            Vector2 p = points[i].ToNumerics();
            seenByA[i] = new ContactPoint(p, -n);
            seenByB[i] = new ContactPoint(p, n);
        }

        Vector2 va = contact.FixtureA.Body.LinearVelocity.ToNumerics();
        Vector2 vb = contact.FixtureB.Body.LinearVelocity.ToNumerics();
        _events.Record(PhysicsEventKind.CollisionEnter, a, b, new Collision(b, a, seenByA, vb - va));
        _events.Record(PhysicsEventKind.CollisionEnter, b, a, new Collision(a, b, seenByB, va - vb));
        return true;
    }

    public void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return;
        }

        long key = PhysicsWorld.PairKey(a, b);
        ref SolidPair pair = ref CollectionsMarshal.GetValueRefOrNullRef(_solidPairs, key);
        if (Unsafe.IsNullRef(ref pair))
        {
            return;
        }

        if (--pair.Count > 0)
        {
            return;
        }

        _solidPairs.Remove(key);
        a.Touching.Remove(b);
        b.Touching.Remove(a);
        _events.Record(PhysicsEventKind.CollisionExit, a, b, new Collision(b, a, Array.Empty<ContactPoint>(), Vector2.Zero));
        _events.Record(PhysicsEventKind.CollisionExit, b, a, new Collision(a, b, Array.Empty<ContactPoint>(), Vector2.Zero));
    }

    private struct SolidPair
    {
        public SolidPair(Collider a, Collider b, int count)
        {
            A = a;
            B = b;
            Count = count;
        }

        public Collider A { get; }

        public Collider B { get; }

        public int Count { get; set; }
    }
}
