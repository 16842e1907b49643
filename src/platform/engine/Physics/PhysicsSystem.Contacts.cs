/*
 * Turns the touching state of colliders into Enter, Stay and Exit callbacks. GatherSolverContacts
 * and the three gatherers called by GatherAndDispatch report through Touch, which keeps one
 * ContactPair per two colliders and marks it with the current _stamp. GatherAndDispatch then
 * compares stamps: a pair marked this step becomes an Enter or Stay, one left behind becomes an
 * Exit, and only after that sorting does Dispatch call the components. GatherSolverContacts has to
 * run under the same _stamp before GatherAndDispatch, or solver pairs look ended. Pairs are
 * pooled, and the generation number stored in each queued event tells a live pair from a reused
 * one.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zolta.Engine;

// Contacts and trigger overlaps: gathered after the world step into pairs, then reported.
// Nothing is called back while Jitter iterates; callbacks may add, move, disable or destroy freely.
public sealed partial class PhysicsSystem
{
    enum ContactEvent : byte { Enter, Stay, Exit }

    /// <summary>
    /// The generation is copied when the event is queued. If the pair goes back to the pool before
    /// its turn, ReleasePair has raised its number, and Dispatch drops the event instead of
    /// reporting two unrelated colliders.
    /// </summary>
    readonly struct PendingEvent
    {
        public readonly ContactPair Pair;
        public readonly int Generation;
        public readonly ContactEvent Kind;
        public PendingEvent(ContactPair pair, ContactEvent kind) { Pair = pair; Generation = pair.Generation; Kind = kind; }
    }

    /// <summary>
    /// Keyed by PairKey, so two colliders made of several shapes still share a single pair and a
    /// single set of callbacks.
    /// </summary>
    readonly Dictionary<long, ContactPair> _pairs = new();
    readonly Stack<ContactPair> _pairPool = new();
    readonly List<PendingEvent> _events = new();
    /// <summary>
    /// Exits owed by pairs that EndPair closed outside the sorting in GatherAndDispatch, for
    /// instance when a collider leaves or a contact becomes ignored. They wait here because EndPair
    /// must not call back into components itself.
    /// </summary>
    readonly List<PendingEvent> _queuedExits = new();
    readonly List<long> _endedKeys = new();
    /// <summary>
    /// Scratch list shared by several methods. Each clears it before filling, so it must not be in
    /// use when another of them is called.
    /// </summary>
    readonly List<long> _releaseKeys = new();
    /// <summary>
    /// The colliders are stored beside the key because ids alone could not tell
    /// ForgetIgnoredPairsOfDestroyed which entries belong to destroyed ones.
    /// </summary>
    readonly Dictionary<long, (Collider A, Collider B)> _ignoredPairs = new();
    /// <summary>
    /// One row per layer, with bit n set while that layer collides with layer n. The table is kept
    /// symmetric, which lets Ignores read just one of the two rows.
    /// </summary>
    readonly uint[] _layerCollides = CreateLayerTable();
    int _stamp;
    bool _dispatching;

    static uint[] CreateLayerTable()
    {
        var t = new uint[32];
        Array.Fill(t, uint.MaxValue);
        return t;
    }

    /// <summary>
    /// The smaller id goes into the upper half, so argument order does not matter: (7, 3) and (3,
    /// 7) both give 3 * 2^32 + 7 = 12884901895. The uint cast keeps a negative low id from
    /// spreading its sign bits over the upper half.
    /// </summary>
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static long PairKey(Collider a, Collider b)
    {
        // Id 0 means none has been given yet. Ids are handed out here so that a collider can be
        // put on the ignore list before it has one; otherwise two such colliders would share keys
        // with others.
        if (a._id == 0) a._id = Collider.NextId();
        if (b._id == 0) b._id = Collider.NextId();
        return PairKey(a._id, b._id);
    }

    // ---- ignoring ----

    internal bool Ignores(Collider a, Collider b)
    {
        // The layer test comes first as the cheaper one, and the Count check spares the hash
        // lookup when nothing is ignored by pair. The key is built from the raw ids, so unlike the
        // Collider overload of PairKey this assigns none.
        if ((_layerCollides[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) == 0) return true;
        return _ignoredPairs.Count > 0 && _ignoredPairs.ContainsKey(PairKey(a._id, b._id));
    }

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == null || b == null || a == b) return;
        long key = PairKey(a, b);
        // Lifting the ignore only removes the entry. A contact comes back when a later gathering
        // finds the two touching, as a new pair with its own Enter.
        if (!ignore) { _ignoredPairs.Remove(key); return; }
        // A pair already on the list had its contact dropped when it was added, so a repeated call
        // changes nothing.
        if (!_ignoredPairs.TryAdd(key, (a, b))) return;
        DropContact(a, b);
    }

    /// <summary>A scene load destroyed most colliders; their ignore entries go with them.</summary>
    void ForgetIgnoredPairsOfDestroyed()
    {
        if (_ignoredPairs.Count == 0) return;
        _releaseKeys.Clear();
        foreach (var kv in _ignoredPairs)
            if (!kv.Value.A.IsAlive() || !kv.Value.B.IsAlive()) _releaseKeys.Add(kv.Key);
        for (int i = 0; i < _releaseKeys.Count; i++) _ignoredPairs.Remove(_releaseKeys[i]);
        _releaseKeys.Clear();
    }

    internal bool GetIgnoreCollision(Collider a, Collider b) =>
        a != null && b != null && _ignoredPairs.ContainsKey(PairKey(a, b));

    internal void IgnoreLayerCollision(int layerA, int layerB, bool ignore)
    {
        // The cast makes a negative layer huge (-1 becomes 4294967295), so one comparison rejects
        // both ends of the range. Such calls are ignored without an error.
        if ((uint)layerA > 31 || (uint)layerB > 31) return;
        if (ignore)
        {
            // Both rows must change together, since Ignores looks only at the row of its first
            // collider.
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
            // Solver contacts already made between those layers must go now, not when they drift apart.
            _releaseKeys.Clear();
            foreach (var kv in _pairs)
            {
                // Keys are only collected here, because DropContact removes entries from _pairs
                // and that has to wait until the enumeration is over.
                var p = kv.Value;
                int la = p.A.SceneObject.Layer, lb = p.B.SceneObject.Layer;
                if ((la == layerA && lb == layerB) || (la == layerB && lb == layerA)) _releaseKeys.Add(kv.Key);
            }
            for (int i = 0; i < _releaseKeys.Count; i++)
                if (_pairs.TryGetValue(_releaseKeys[i], out var p)) DropContact(p.A, p.B);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
    }

    internal bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (_layerCollides[layerA] & (1u << layerB)) == 0;

    /// <summary>Ends a contact now: the solver forgets it and the pair owes its Exit.</summary>
    void DropContact(Collider a, Collider b)
    {
        // The solver part applies only while both colliders have shapes in this system. Arbiters
        // belong to shapes, not colliders, so each combination is looked up: 2 shapes against 3
        // means 6 lookups, each with the smaller shape id first.
        if (a._shapes != null && b._shapes != null && a._system == this && b._system == this)
            for (int i = 0; i < a._shapes.Length; i++)
                for (int k = 0; k < b._shapes.Length; k++)
                {
                    ulong ia = a._shapes[i].ShapeId, ib = b._shapes[k].ShapeId;
                    if (_world.GetArbiter(Math.Min(ia, ib), Math.Max(ia, ib), out var arbiter)) _world.Remove(arbiter);
                }
        if (_pairs.TryGetValue(PairKey(a._id, b._id), out var pair)) EndPair(PairKey(a._id, b._id), pair);
    }

    // ---- pairs ----

    void Touch(Collider x, Collider y, bool trigger, Vector3 point, Vector3 normalXtoY, bool fromSolver = false)
    {
        if (x == y) return;
        long key = PairKey(x._id, y._id);
        // The first report of a pair in a step wins. Later ones with the same stamp return early,
        // so the point, normal and trigger flag come from whichever gatherer ran first.
        if (!_pairs.TryGetValue(key, out var p))
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            // A is the collider with the smaller id, whichever side reports. The orientation
            // therefore stays the same from step to step even if solver and overlap tests name the
            // two in a different order.
            bool xFirst = x._id < y._id;
            p.A = xFirst ? x : y;
            p.B = xFirst ? y : x;
            p.Announced = false;
            p.Live = true;
            p.Stamp = _stamp - 1;
            _pairs.Add(key, p);
            x._pairCount++;
            y._pairCount++;
        }
        else if (p.Stamp == _stamp) return;
        p.Stamp = _stamp;
        p.Trigger = trigger;
        p.FromSolver = fromSolver;
        // Stored with the pair rather than looked up when sending, so an Exit still reaches the
        // rigid body's object seen at the last touch, even if the collider has lost its body by
        // then.
        p.RigidbodyObjectA = RigidbodyObjectOf(p.A);
        p.RigidbodyObjectB = RigidbodyObjectOf(p.B);
        p.Point = point;
        // Normal is kept from A toward B. If x has id 9 and y has id 4, then A is y, and the given
        // x-to-y normal has to be negated.
        p.Normal = p.A == x ? normalXtoY : -normalXtoY;
    }

    bool TouchedThisStep(Collider x, Collider y) => _pairs.TryGetValue(PairKey(x._id, y._id), out var p) && p.Stamp == _stamp;

    /// <summary>Takes a live pair out of the table; an announced one owes its Exit at the next dispatch.</summary>
    void EndPair(long key, ContactPair p)
    {
        // A and B stay set on an announced pair because its Exit still needs them. With the key
        // gone from the table, the same two colliders can touch again at once and get a fresh
        // pair, whose Enter follows the queued Exit.
        _pairs.Remove(key);
        p.A._pairCount--;
        p.B._pairCount--;
        p.Live = false;
        if (p.Announced) _queuedExits.Add(new PendingEvent(p, ContactEvent.Exit));
        else ReleasePair(p);
    }

    void ReleasePair(ContactPair p)
    {
        // Raising the generation invalidates events still queued for the old use. Clearing the
        // references keeps the pool from holding on to scene objects, and also means a Collision
        // kept by a handler loses its Collider after the Exit.
        p.Generation++;
        p.A = p.B = null;
        p.Live = p.Announced = false;
        p.ForA.Collider = p.ForB.Collider = null;
        p.RigidbodyObjectA = p.RigidbodyObjectB = null;
        _pairPool.Push(p);
    }

    /// <summary>A collider leaving the world ends all its pairs (their Exits follow at the next dispatch).</summary>
    void ReleasePairsOf(Collider c)
    {
        // _pairCount is raised in Touch and lowered wherever a pair leaves the table. It has to
        // stay exact, as it lets colliders without contacts skip the scan of the whole table.
        if (c._pairCount <= 0) return;
        _releaseKeys.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.A == c || kv.Value.B == c) _releaseKeys.Add(kv.Key);
        for (int i = 0; i < _releaseKeys.Count; i++)
            if (_pairs.TryGetValue(_releaseKeys[i], out var p)) EndPair(_releaseKeys[i], p);
        _releaseKeys.Clear();
    }

    /// <summary>Did the collider change place or shape for this step's contacts? Pairs of two unmoved colliders keep their state.</summary>
    bool MovedNow(Collider c)
    {
        // An explicit mark for this step counts first. After that a follower answers through
        // MovedThisStep, a rigid body counts as moved for as long as Jitter has it active, and the
        // private body of a resting collider counts as unmoved.
        if (c._movedStep == _stamp) return true;
        var pb = c._body;
        if (pb == null) return false;
        if (pb.Follows) return pb.MovedThisStep;
        return pb.Rigidbody != null && pb.Jitter.IsActive;
    }

    /// <summary>
    /// Asks whether a collider can move at all, whereas MovedNow asks whether it did in this step.
    /// Members of an on-demand group count as mobile although they have no rigid body.
    /// </summary>
    static bool IsMobile(Collider c) => c._body != null && (c._body.Rigidbody != null || c._body.Follows || c._group != null);

    // ---- gathering ----

    void GatherAndDispatch()
    {
        // The order matters where two gatherers could find the same pair, since Touch keeps the
        // first report of the step.
        GatherKinematicOverlaps();
        GatherMoverHits();
        GatherTriggers();

        _events.Clear();
        _endedKeys.Clear();
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            // Our overlap tests skip pairs in which nothing moved: such a pair is still touching.
            if (p.Stamp != _stamp && !p.FromSolver && !MovedNow(p.A) && !MovedNow(p.B)) p.Stamp = _stamp;
            // Announced is set only when the Enter is dispatched, so a pair whose Enter has not
            // gone out yet is queued as Enter again, not as Stay.
            if (p.Stamp == _stamp) _events.Add(new PendingEvent(p, p.Announced ? ContactEvent.Stay : ContactEvent.Enter));
            else _endedKeys.Add(kv.Key);
        }
        // Removal waits until the loop over _pairs is done. These Exits go into _events rather
        // than through EndPair, so they are sent in this same dispatch, after its Enters and
        // Stays.
        for (int i = 0; i < _endedKeys.Count; i++)
        {
            var p = _pairs[_endedKeys[i]];
            _pairs.Remove(_endedKeys[i]);
            p.A._pairCount--;
            p.B._pairCount--;
            p.Live = false;
            if (p.Announced) _events.Add(new PendingEvent(p, ContactEvent.Exit));
            else ReleasePair(p);
        }

        _dispatching = true;
        try
        {
            // Exits of colliders that left the world since the last step come first.
            for (int i = 0; i < _queuedExits.Count; i++) Dispatch(_queuedExits[i]);
            // The loop above rereads Count, so Exits queued by its own callbacks are still sent by
            // it. Those queued by callbacks of the loop below stay for the next dispatch, which is
            // why the list is cleared here and not at the end.
            _queuedExits.Clear();
            for (int i = 0; i < _events.Count; i++) Dispatch(_events[i]);
            _events.Clear();
        }
        finally { _dispatching = false; }
    }

    void GatherSolverContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // The mask says which of the four contact points are in use. With none in use, the
            // entry exists but the shapes are not reported as touching.
            uint used = cd.UsageMask & ContactData.MaskContactAll;
            if (used == 0) continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            // One point stands for the whole contact: the first one in use. If only points 1 and 3
            // are set, Contact1 is taken.
            ref var contact = ref cd.Contact0;
            if ((used & ContactData.MaskContact0) == 0)
                contact = ref (used & ContactData.MaskContact1) != 0 ? ref cd.Contact1 : ref (used & ContactData.MaskContact2) != 0 ? ref cd.Contact2 : ref cd.Contact3;
            // The contact stores its point as an offset from the first body's position, so that
            // position is added to get world space.
            var point = (Vector3)a._body.Jitter.Position + (Vector3)contact.RelativePosition1;
            Touch(a, b, false, point, contact.Normal, true);
        }
    }

    /// <summary>
    /// Kinematic and moved colliders against static and kinematic ones: the solver makes no contacts there.
    /// Only pairs someone hears are reported, so a moved collider that hears nothing is met from the side of
    /// the few static or kinematic colliders that do, rather than by a search around every moved one.
    /// </summary>
    void GatherKinematicOverlaps()
    {
        // A follower is either the private body of one collider or a rigid body with several, and
        // Owner tells which. Dynamic bodies are not handled here, as their contacts come from
        // GatherSolverContacts.
        for (int f = 0; f < _followers.Count; f++)
        {
            var pb = _followers[f];
            if (pb.Owner != null) CheckKinematicOverlaps(pb.Owner);
            else for (int i = 0; i < pb.Colliders.Count; i++) CheckKinematicOverlaps(pb.Colliders[i]);
        }
        RefreshHearers();
        for (int i = 0; i < _hearers.Count; i++) CheckMovedAround(_hearers[i]);
    }

    readonly List<Collider> _hearers = new();
    int _hearersStamp = -1;
    bool _hearersStale = true;

    /// <summary>Static and kinematic colliders whose collisions reach a listener; rebuilt when components or the world changed.</summary>
    void RefreshHearers()
    {
        int stamp = Runtime?.ComponentStamp ?? 0;
        if (!_hearersStale && stamp == _hearersStamp) return;
        _hearersStale = false;
        _hearersStamp = stamp;
        _hearers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Dynamic bodies are left out because the solver reports their contacts; triggers and
            // character movers have gatherers of their own.
            if (c._builtTrigger || c is CharacterMover || c._shapes == null || c._body == null || c._body.IsDynamic) continue;
            if (Hears(c)) _hearers.Add(c);
        }
    }

    bool Hears(Collider c)
    {
        // The answer is cached on the collider until ComponentStamp changes, so the component list
        // is not walked again for each overlap candidate.
        int stamp = Runtime?.ComponentStamp ?? 0;
        if (c._hearsStamp != stamp)
        {
            c._hears = HearsCollisions(c);
            c._hearsStamp = stamp;
        }
        return c._hears;
    }

    /// <summary>Moved kinematic colliders that hear nothing, overlapping a collider that does.</summary>
    void CheckMovedAround(Collider h)
    {
        if (h._shapes == null || h._system != this) return;
        for (int s = 0; s < h._shapes.Length; s++)
        {
            var hs = h._shapes[s];
            _proxies.Clear();
            var box = hs.WorldBoundingBox;
            _world.DynamicTree.Query(_proxies, box);
            for (int i = 0; i < _proxies.Count; i++)
            {
                if (_proxies[i] is not RigidBodyShape shape) continue;
                var c = ColliderOf(shape);
                // Only followers on another body are wanted here. The cheap rejections come first
                // so that the narrow phase runs on few candidates.
                if (c == null || c == h || c._builtTrigger || c is CharacterMover || c._body == h._body || !c._body.Follows) continue;
                // A collider that hears collisions was already tested from its own side in
                // CheckKinematicOverlaps, so testing it here would repeat the work.
                if (Hears(c) || !MovedNow(c) || TouchedThisStep(c, h) || Ignores(c, h)) continue;
                if (JBoundingBox.Disjoint(shape.WorldBoundingBox, box)) continue;
                var ba = shape.RigidBody; var bb = hs.RigidBody;
                // The shape of c is passed first to match Touch(c, h), which expects the normal
                // from its first collider toward its second. Swapping only one of the two calls
                // would turn the reported normals round. The contact point is the midpoint between
                // the points found on the two shapes.
                if (NarrowPhase.MprEpa(shape, hs, ba.Orientation, bb.Orientation, ba.Position, bb.Position,
                        out JVector pA, out JVector pB, out JVector n, out float _, 0.05f))
                    Touch(c, h, false, ((Vector3)pA + (Vector3)pB) * 0.5f, n);
            }
        }
        _proxies.Clear();
    }

    void CheckKinematicOverlaps(Collider c)
    {
        if (c._builtTrigger || c is CharacterMover || c._shapes == null || !MovedNow(c)) return;
        // What hears nothing is met from the side of those that hear (CheckMovedAround).
        if (!Hears(c)) return;
        for (int s = 0; s < c._shapes.Length; s++)
        {
            var shape = c._shapes[s];
            _proxies.Clear();
            var box = shape.WorldBoundingBox;
            _world.DynamicTree.Query(_proxies, box);
            for (int i = 0; i < _proxies.Count; i++)
            {
                if (_proxies[i] is not RigidBodyShape other) continue;
                var oc = ColliderOf(other);
                // A dynamic collider is skipped because the solver already reports it. When both
                // colliders moved and both hear, each finds the other, and TouchedThisStep stops
                // the second test.
                if (oc == null || oc == c || oc._builtTrigger || oc._body == c._body || oc._body.IsDynamic) continue;
                if (oc._group != null) continue; // posed on demand: no contacts with static or kinematic colliders
                if (oc is CharacterMover || TouchedThisStep(c, oc) || Ignores(c, oc)) continue;
                var otherBox = other.WorldBoundingBox;
                if (JBoundingBox.Disjoint(box, otherBox)) continue;

                var ba = shape.RigidBody; var bb = other.RigidBody;
                if (NarrowPhase.MprEpa(shape, other, ba.Orientation, bb.Orientation, ba.Position, bb.Position,
                        out JVector pA, out JVector pB, out JVector n, out float _, 0.05f))
                    Touch(c, oc, false, ((Vector3)pA + (Vector3)pB) * 0.5f, n);
            }
        }
        _proxies.Clear();
    }

    /// <summary>
    /// Whether a type overrides a callback cannot change while it is loaded, so entries never
    /// expire. The tables are static and shared between physics systems, hence the lock in
    /// ObjectHears.
    /// </summary>
    static readonly Dictionary<Type, bool> CollisionListeners = new();
    static readonly Dictionary<Type, bool> TriggerListeners = new();

    /// <summary>Would a trigger overlap of this collider reach a component that handles triggers?</summary>
    static bool HearsTriggers(Collider c)
    {
        // Checks the same receivers that SendTrigger serves: the collider's object, then the rigid
        // body's object if it is another one. The two must agree, or pairs with a listener would
        // go untested.
        if (ObjectHears(c.SceneObject, TriggerListeners, true)) return true;
        var rb = c._body?.Rigidbody;
        return rb != null && rb.SceneObject != c.SceneObject && ObjectHears(rb.SceneObject, TriggerListeners, true);
    }

    /// <summary>Would a collision of this collider reach a component that handles collisions?</summary>
    static bool HearsCollisions(Collider c)
    {
        if (ObjectHearsCollisions(c.SceneObject)) return true;
        var rb = c._body?.Rigidbody;
        return rb != null && rb.SceneObject != c.SceneObject && ObjectHearsCollisions(rb.SceneObject);
    }

    static bool ObjectHearsCollisions(SceneObject o) => ObjectHears(o, CollisionListeners, false);

    static bool ObjectHears(SceneObject o, Dictionary<Type, bool> cache, bool triggers)
    {
        // Disabled components count as listeners here. SendTo decides at delivery whether a
        // component is enabled, so the pair is already tracked when one is switched on.
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var type = comps[i].GetType();
            bool listens;
            lock (cache)
            {
                if (!cache.TryGetValue(type, out listens))
                {
                    listens = triggers
                        ? Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider)) || Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider)) ||
                          Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider))
                        : Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision)) || Overrides(type, nameof(Component.OnCollisionStay), typeof(Collision)) ||
                          Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision));
                    cache[type] = listens;
                }
            }
            if (listens) return true;
        }
        return false;
    }

    /// <summary>
    /// Reflection returns the most derived version of the method. If Component itself declares it,
    /// nothing below overrides it; an override in an intermediate base class counts for the classes
    /// derived from it too.
    /// </summary>
    static bool Overrides(Type type, string method, Type argument) =>
        type.GetMethod(method, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, new[] { argument })?.DeclaringType != typeof(Component);

    void GatherMoverHits()
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            for (int k = 0; k < m._hitCount; k++)
            {
                ref var h = ref m._hits[k];
                if (h.Collider == null || h.Collider._system != this) continue;
                // Touch wants the normal from the mover toward the collider, the reverse of the
                // one stored in the hit.
                Touch(m, h.Collider, false, h.Point, -h.Normal);
            }
            // Until the mover moves again, what it touched still counts as touching.
            if (m._movedSinceStep) { m._movedSinceStep = false; m._clearHitsOnMove = true; }
        }
    }

    void GatherTriggers()
    {
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            if (trig._shapes == null) continue;
            bool trigMobile = IsMobile(trig);
            bool trigMoved = MovedNow(trig);
            int layers = trig.TriggerLayers;
            // Worked out once per trigger, since it holds for each candidate; the other side is
            // asked only when the trigger itself has no listener.
            bool trigHears = HearsTriggers(trig);
            for (int s = 0; s < trig._shapes.Length; s++)
            {
                var shape = trig._shapes[s];
                _proxies.Clear();
                var box = shape.WorldBoundingBox;
                _world.DynamicTree.Query(_proxies, box);
                for (int i = 0; i < _proxies.Count; i++)
                {
                    if (_proxies[i] is not RigidBodyShape other) continue;
                    var oc = ColliderOf(other);
                    if (oc == null || oc == trig || oc._body == trig._body) continue;
                    if ((layers & (1 << oc.SceneObject.Layer)) == 0 || IsStaleMember(oc)) continue;
                    // Two colliders that never move do not report each other.
                    if (!trigMobile && !IsMobile(oc)) continue;
                    // Skipping here does not end the pair: GatherAndDispatch renews the stamp of a
                    // pair in which neither side moved, so it goes on as Stay.
                    if (!trigMoved && !MovedNow(oc)) continue; // unchanged since the last step

                    if (TouchedThisStep(trig, oc) || Ignores(trig, oc)) continue;
                    var otherBox = other.WorldBoundingBox;
                    if (JBoundingBox.Disjoint(box, otherBox)) continue;
                    // A pair neither side listens to is never reported, so it is never tested either.
                    if (!trigHears && !HearsTriggers(oc)) continue;
                    // Trigger callbacks receive only the other collider, so the body position and
                    // zero normal passed here are never shown to a handler.
                    if (ShapesOverlap(shape, other)) Touch(trig, oc, true, other.RigidBody.Position, Vector3.Zero);
                }
            }
        }
        _proxies.Clear();
    }

    /// <summary>Exact overlap of two shapes; spheres against spheres and plain boxes are done by hand (triggers are mostly those).</summary>
    static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        // Swapping puts a sphere first if there is one, so sphere against box and box against
        // sphere share the same branch. Overlap has no direction, so the result is unaffected.
        if (b is SphereShape && a is not SphereShape) (a, b) = (b, a);
        var ba = a.RigidBody; var bb = b.RigidBody;
        if (a is SphereShape sa)
        {
            Vector3 ca = ba.Position;
            if (b is SphereShape sb)
            {
                // Squared distances avoid a square root, and exact touching counts. Radii 1 and
                // 0.5 overlap up to a distance of 1.5, compared as 2.25. The body position is
                // taken as the sphere's centre.
                float r = sa.Radius + sb.Radius;
                return Vector3.DistanceSquared(ca, bb.Position) <= r * r;
            }
            if (b is BoxShape box)
            {
                // The sphere's centre is moved into the box's frame and clamped to the box. For a
                // 2 × 2 × 2 box and a radius of 0.5, a centre at (1.4, 0, 0) clamps to (1, 0, 0),
                // and 0.16 <= 0.25 means overlap. A centre inside the box clamps to itself, at
                // distance 0.
                var inv = Quaternion.Inverse(bb.Orientation);
                var local = Vector3.Transform(ca - (Vector3)bb.Position, inv);
                var half = (Vector3)box.Size * 0.5f;
                var closest = Vector3.Clamp(local, -half, half);
                return Vector3.DistanceSquared(local, closest) <= sa.Radius * sa.Radius;
            }
        }
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    // ---- dispatching ----

    void Dispatch(in PendingEvent e)
    {
        var p = e.Pair;
        if (p.Generation != e.Generation) return;
        if (e.Kind == ContactEvent.Exit)
        {
            if (p.Announced) Send(p, ContactEvent.Exit);
            // Released only after sending, because handlers still need both colliders during the
            // Exit.
            ReleasePair(p);
            return;
        }
        if (!p.Live) return; // left the world earlier in this dispatch
        // Set before sending. If a handler ends this very pair, EndPair then sees it as announced
        // and queues an Exit; otherwise it would recycle the pair while Send is still using it.
        if (e.Kind == ContactEvent.Enter) p.Announced = true;
        Send(p, e.Kind);
    }

    void Send(ContactPair p, ContactEvent kind)
    {
        var a = p.A;
        var b = p.B;
        if (p.Trigger)
        {
            SendTrigger(a, p.RigidbodyObjectA, b, kind);
            SendTrigger(b, p.RigidbodyObjectB, a, kind);
            return;
        }
        // Only an Enter uses the velocities from before the step; Stay and Exit use the current
        // ones.
        bool before = kind == ContactEvent.Enter;
        var va = VelocityOf(a, before);
        var vb = VelocityOf(b, before);
        var forA = p.ForA;
        forA.Collider = b;
        forA.Point = p.Point;
        // Each side gets the normal pointing toward itself and the other's velocity minus its own.
        // With A at rest and B moving at (-3, 0, 0), A reads (-3, 0, 0) and B reads (3, 0, 0).
        forA.Normal = -p.Normal;
        forA.RelativeVelocity = vb - va;
        var forB = p.ForB;
        forB.Collider = a;
        forB.Point = p.Point;
        forB.Normal = p.Normal;
        forB.RelativeVelocity = va - vb;
        SendCollisionTo(a.SceneObject, forA, kind);
        if (p.RigidbodyObjectA != null) SendCollisionTo(p.RigidbodyObjectA, forA, kind);
        SendCollisionTo(b.SceneObject, forB, kind);
        if (p.RigidbodyObjectB != null) SendCollisionTo(p.RigidbodyObjectB, forB, kind);
    }

    static Vector3 VelocityOf(Collider c, bool beforeStep)
    {
        // A character mover supplies its own velocity, so it is asked before any body. A collider
        // that has lost its body, as can happen before its Exit is sent, counts as standing still.
        if (c is CharacterMover m) return m.Velocity;
        var pb = c._body;
        if (pb == null) return Vector3.Zero;
        if (pb.Follows) return pb.KinematicVelocity;
        if (pb.Rigidbody == null) return Vector3.Zero;
        return beforeStep ? pb.PreStepVelocity : pb.CurrentVelocity;
    }

    /// <summary>The object of the collider's rigid body when that is another object (it hears the callbacks too).</summary>
    static SceneObject RigidbodyObjectOf(Collider c)
    {
        var rb = c._body?.Rigidbody;
        if (rb == null) return null;
        var o = rb.SceneObject;
        // Null when both are the same object, so that its components do not get each callback
        // twice.
        return o == c.SceneObject ? null : o;
    }

    static void SendTrigger(Collider self, SceneObject rigidbodyObject, Collider other, ContactEvent kind)
    {
        SendTriggerTo(self.SceneObject, other, kind);
        if (rigidbodyObject != null) SendTriggerTo(rigidbodyObject, other, kind);
    }

    static void SendTriggerTo(SceneObject o, Collider other, ContactEvent kind) => SendTo(o, other, null, kind);

    static void SendCollisionTo(SceneObject o, Collision collision, ContactEvent kind) => SendTo(o, null, collision, kind);

    /// <summary>One contact callback to every live component of the object: a trigger when there is no collision record.</summary>
    static void SendTo(SceneObject o, Collider other, Collision collision, ContactEvent kind)
    {
        // Checked for each delivery, because an earlier callback may have destroyed or deactivated
        // the object. Such an object gets no Exit either.
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) return;
        var comps = o._components;
        // Count is read again on each pass, so a handler can change the object's component list
        // while it is being walked.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || !c._enabled || !c._awoken) continue;
            try
            {
                if (collision == null)
                {
                    switch (kind)
                    {
                        case ContactEvent.Enter: c.OnTriggerEnter(other); break;
                        case ContactEvent.Stay: c.OnTriggerStay(other); break;
                        default: c.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case ContactEvent.Enter: c.OnCollisionEnter(collision); break;
                        case ContactEvent.Stay: c.OnCollisionStay(collision); break;
                        default: c.OnCollisionExit(collision); break;
                    }
                }
            }
            catch (Exception ex)
            {
                // A handler that throws is reported by component and callback name, and the
                // remaining components and pairs still get their callbacks.
                Runtime.Report(c, CallbackName(collision == null, kind), ex);
            }
        }
    }

    static string CallbackName(bool trigger, ContactEvent kind) => (trigger, kind) switch
    {
        (true, ContactEvent.Enter) => "OnTriggerEnter",
        (true, ContactEvent.Stay) => "OnTriggerStay",
        (true, _) => "OnTriggerExit",
        (false, ContactEvent.Enter) => "OnCollisionEnter",
        (false, ContactEvent.Stay) => "OnCollisionStay",
        _ => "OnCollisionExit",
    };
}
