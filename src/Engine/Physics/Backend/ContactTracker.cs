/*
 * Each physics step makes two calls here: Update finds which collider pairs touch and queues
 * events, then Dispatch sends those events to components and recycles the records. Update reads
 * the solver's contact list first and then runs its own overlap queries for sensors. Both routes
 * end in Touch, which keeps one record per pair and marks it with the current step's stamp; a pair
 * left with an older stamp is retired as an exit. The state is static, and Clear empties it on a
 * world reset.
 */
using System.Numerics;
using Engine.Core;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Transform = nkast.Aether.Physics2D.Common.Transform;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using CB = Engine.Core.Component.ContactCallback;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Compares the pairs of colliders touching after a step with those of the step before and turns the difference
/// into enter, stay and exit callbacks. Pair records and their collision records are pooled, so a steady scene
/// allocates nothing.
/// </summary>
internal static class ContactTracker
{
    enum Phase : byte { Enter, Stay, Exit }

    /// <summary>
    /// One touching pair, in use from its enter until the Dispatch that delivers its exit. The
    /// collision records inside are refilled on later steps and reused by later pairs, so a
    /// callback that needs their contents afterwards has to copy them.
    /// </summary>
    sealed class Pair
    {
        /// <summary>
        /// Touch orders the two so that a has the smaller id; the key in the dictionary relies on
        /// that order.
        /// </summary>
        public Collider2D a = null!, b = null!;
        /// <summary>
        /// Objects of the bodies the colliders were attached to at enter. Stay and exit use the
        /// same ones, so an exit still reaches the body's object after a rebuild has cleared the
        /// collider's attached field.
        /// </summary>
        public GameObject? ownerA, ownerB;
        public bool trigger;
        public int stamp;
        public readonly Collision2D forA = new(), forB = new();
    }

    readonly struct Event(Pair pair, Phase phase)
    {
        public readonly Pair Pair = pair;
        public readonly Phase Phase = phase;
    }

    static readonly Dictionary<long, Pair> pairs = new(256);
    static readonly List<Pair> live = new(256);
    static readonly Stack<Pair> pool = new(64);
    /// <summary>
    /// Records with a queued exit wait here because that event still reads them; they reach the
    /// pool only after delivery.
    /// </summary>
    static readonly List<Pair> retired = new(32);
    static readonly List<Event> events = new(128);
    static int stamp;

    // Kinematic bodies meet static and kinematic triggers only through our own overlap test: the solver pairs
    // nothing without a dynamic body.
    static readonly QueryReportFixtureDelegate kinematicCallback = KinematicOverlap;
    /// <summary>
    /// Inputs for KinematicOverlap, set before each query because the callback is given only the
    /// other fixture.
    /// </summary>
    static Fixture probe = null!;
    static int probeChild;
    static Transform probeXf;

    public static void Update(AWorld world, List<Rigidbody2D> bodies)
    {
        stamp++;
        var head = world.ContactList;
        // The contact list is a ring closed by its head, which is no contact itself, so the walk
        // starts after the head and ends on coming back to it.
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            // The solver makes a contact once bounding boxes overlap, before the shapes need to
            // meet.
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb) continue;
            Touch(ca, cb, c.FixtureA.IsSensor || c.FixtureB.IsSensor, c);
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            // Dynamic bodies pass this test too, so a sensor pair already reported by the solver
            // can turn up again; the stamp check in Touch drops the repeat.
            if (b == null || !b.Enabled || b.BodyType == BodyType.Static) continue;
            b.GetTransform(out probeXf);
            for (int f = 0; f < b.FixtureList.Count; f++)
            {
                probe = b.FixtureList[f];
                for (probeChild = 0; probeChild < probe.Shape.ChildCount; probeChild++)
                {
                    probe.Shape.ComputeAABB(out AABB box, ref probeXf, probeChild);
                    world.QueryAABB(kinematicCallback, ref box);
                }
            }
        }
        probe = null!;

        // Runs backwards because Retire fills the gap with the last entry. With five entries,
        // retiring index 2 moves entry 4 there, and entry 4 has already been checked.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            if (p.stamp == stamp) continue;
            Retire(p, i);
        }
    }

    /// <summary>
    /// Returns true on every path so that the query goes on to the remaining fixtures. Pairs
    /// without a sensor are left to the solver's contact list.
    /// </summary>
    static bool KinematicOverlap(Fixture other)
    {
        var mine = probe;
        var ob = other.Body;
        if (ob == mine.Body || !ob.Enabled || !(mine.IsSensor || other.IsSensor)) return true;
        if (mine.Tag is not Collider2D ca || other.Tag is not Collider2D cb) return true;
        ob.GetTransform(out Transform otherXf);
        for (int child = 0; child < other.Shape.ChildCount; child++)
        {
            if (Overlaps(mine.Shape, probeChild, other.Shape, child, ref probeXf, ref otherXf))
            {
                Touch(ca, cb, true, null);
                break;
            }
        }
        return true;
    }

    // Shape proxies for the overlap test, kept with their shape: a shape never changes after it is made, and the
    // solver's own test builds them anew (allocating) on every call.
    static readonly ConditionalWeakTable<Shape, DistanceProxy[]> proxies = new();

    /// <summary>
    /// Builds the proxies for all children on the first request for a shape. The table holds its
    /// keys weakly, so caching a shape does not by itself keep it alive.
    /// </summary>
    static DistanceProxy ProxyOf(Shape shape, int child)
    {
        if (!proxies.TryGetValue(shape, out var list))
        {
            list = new DistanceProxy[shape.ChildCount];
            for (int i = 0; i < list.Length; i++) list[i] = new DistanceProxy(shape, i);
            proxies.Add(shape, list);
        }
        return list[child];
    }

    /// <summary>
    /// With UseRadii the distance runs between the rounded surfaces and is 0 once they meet:
    /// circles of radius 0.5 with centres 0.8 apart give 0 and overlap, while 1.2 apart gives about
    /// 0.2 and does not.
    /// </summary>
    static bool Overlaps(Shape a, int childA, Shape b, int childB, ref Transform xfA, ref Transform xfB)
    {
        var input = new DistanceInput { ProxyA = ProxyOf(a, childA), ProxyB = ProxyOf(b, childB), TransformA = xfA, TransformB = xfB, UseRadii = true };
        Distance.ComputeDistance(out DistanceOutput output, out SimplexCache _, input);
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }

    static void Touch(Collider2D ca, Collider2D cb, bool trigger, Contact? contact)
    {
        if (ca == cb) return;
        if (ca.id > cb.id) { (ca, cb) = (cb, ca); }
        // Ordered ids make one key for both directions: 7 and 3 become 3 and 7, giving 3 * 2^32 +
        // 7. The uint cast keeps a negative low id from spreading its sign over the high half.
        long key = ((long)ca.id << 32) | (uint)cb.id;
        if (pairs.TryGetValue(key, out var p))
        {
            if (p.trigger == trigger)
            {
                if (p.stamp == stamp) return; // a second fixture of the same colliders
                p.stamp = stamp;
                if (!trigger) Fill(p, contact);
                events.Add(new Event(p, Phase.Stay));
                return;
            }
            // A collider became or stopped being a trigger while touching: leave as one kind, enter as the other.
            Retire(p, live.IndexOf(p));
        }
        // A record retired in this step is not in the pool yet, so after a change of kind the exit
        // and the enter hold different records.
        p = pool.Count > 0 ? pool.Pop() : new Pair();
        p.a = ca; p.b = cb; p.trigger = trigger; p.stamp = stamp;
        p.ownerA = ca.attached?.GameObject; p.ownerB = cb.attached?.GameObject;
        pairs.Add(key, p);
        live.Add(p);
        Fill(p, contact);
        events.Add(new Event(p, Phase.Enter));
    }

    /// <summary>
    /// The index must be the pair's place in the live list. Both ids are still needed here to
    /// rebuild the key, so the colliders are cleared only in Dispatch.
    /// </summary>
    static void Retire(Pair p, int index)
    {
        pairs.Remove(((long)p.a.id << 32) | (uint)p.b.id);
        int last = live.Count - 1;
        live[index] = live[last];
        live.RemoveAt(last);
        // An exit carries no contact points. The zero also serves a trigger pair that later takes
        // this record, since Fill leaves the counts alone for triggers.
        if (!p.trigger)
        {
            p.forA.ContactCount = 0;
            p.forB.ContactCount = 0;
        }
        events.Add(new Event(p, Phase.Exit));
        retired.Add(p);
    }

    static void Fill(Pair p, Contact? contact)
    {
        p.forA.Collider = p.b; p.forA.OtherCollider = p.a;
        p.forB.Collider = p.a; p.forB.OtherCollider = p.b;
        if (p.trigger || contact == null) return;
        contact.GetWorldManifold(out var n, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
        int count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        // The solver's normal points from fixture A to fixture B; each side is told the normal pointing at itself.
        var normal = new Vector2(n.X, n.Y);
        // If the pair's a owns fixture A and the normal is (0, 1), a is told (0, -1) and b is told
        // (0, 1); if b owns fixture A, the signs swap.
        bool aFirst = contact.FixtureA.Tag == p.a;
        var towardsA = aFirst ? -normal : normal;
        p.forA.ContactCount = p.forB.ContactCount = count;
        if (count > 0)
        {
            var q = new Vector2(points[0].X, points[0].Y);
            p.forA.contact0 = new ContactPoint2D(q, towardsA);
            p.forB.contact0 = new ContactPoint2D(q, -towardsA);
        }
        if (count > 1)
        {
            var q = new Vector2(points[1].X, points[1].Y);
            p.forA.contact1 = new ContactPoint2D(q, towardsA);
            p.forB.contact1 = new ContactPoint2D(q, -towardsA);
        }
    }

    /// <summary>Delivers the callbacks gathered by the last update, exits first, then returns spent records to the pool.</summary>
    public static void Dispatch()
    {
        // Exits go first so that leaving one area and entering the next in the same step ends inside the next.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if ((e.Phase == Phase.Exit) != (pass == 0)) continue;
                var p = e.Pair;
                CB kind = p.trigger
                    ? e.Phase switch { Phase.Enter => CB.TriggerEnter, Phase.Stay => CB.TriggerStay, _ => CB.TriggerExit }
                    : e.Phase switch { Phase.Enter => CB.CollisionEnter, Phase.Stay => CB.CollisionStay, _ => CB.CollisionExit };
                Deliver(p.a, p.ownerA, p.b, p.forA, kind);
                Deliver(p.b, p.ownerB, p.a, p.forB, kind);
            }
        }
        events.Clear();
        for (int i = 0; i < retired.Count; i++)
        {
            var p = retired[i];
            // Pooled records drop their references so that they do not keep removed colliders and
            // objects in memory.
            p.a = p.b = null!; p.ownerA = p.ownerB = null;
            p.forA.Collider = p.forA.OtherCollider = p.forB.Collider = p.forB.OtherCollider = null!;
            pool.Push(p);
        }
        retired.Clear();
    }

    /// <summary>
    /// A collider on a child object reports to its own object and to the body's object; when both
    /// are the same object it is told once.
    /// </summary>
    static void Deliver(Collider2D self, GameObject? owner, Collider2D other, Collision2D record, CB kind)
    {
        var obj = self.GameObject;
        DeliverTo(obj, other, record, kind);
        if (owner != null && owner != obj) DeliverTo(owner, other, record, kind);
    }

    static void DeliverTo(GameObject obj, Collider2D other, Collision2D record, CB kind)
    {
        if (obj.IsDestroyed) return;
        var list = obj.components;
        // The count is read again on each turn because a callback may change this object's
        // component list.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled && !c.IsDestroyedOrPending) c.SendContact(kind, other, record);
        }
    }

    public static void Clear()
    {
        pairs.Clear(); live.Clear(); pool.Clear(); retired.Clear(); events.Clear();
        stamp = 0;
        probe = null!;
        probeChild = 0;
        probeXf = default;
    }
}
