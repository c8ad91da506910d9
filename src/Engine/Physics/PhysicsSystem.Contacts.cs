using System.Runtime.InteropServices;
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Clingshot.Engine.Physics;

/// <summary>
/// Contacts: which pairs may touch (ignored pairs and layers), the pairs that touch after each step, and the enter,
/// stay and exit reports made from them and sent once the step is over.
/// </summary>
public sealed partial class PhysicsSystem
{
    private readonly HashSet<(long, long)> _ignored = new();
    private readonly Dictionary<(long, long), Pair> _pairs = new();
    private readonly Dictionary<(long, long), Vector2> _beginVelocity = new();
    private readonly List<(long, long)> _ended = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<PendingEvent> _dispatching = new();
    private readonly List<Component> _receivers = new(32);
    private int _stamp;

    // Reused from step to step, so steady contact makes no garbage: pairs that ended, the step's reports and the
    // points of the one being filled.
    private readonly Stack<Pair> _freePairs = new();
    private readonly List<Collision2D> _collisions = new();
    private int _collisionsUsed;
    private readonly List<ContactPoint2D> _points = new(4);

    private sealed class Pair
    {
        public Collider2D A = null!;   // lower instance id
        public Collider2D B = null!;
        public int Began;
        public int Seen;
        // Room for the pieces of a shape made of several (a polygon, a chain): pooled pairs are filled by any of them.
        public readonly List<Contact> Contacts = new(4);
    }

    // Pair objects made so far (touching or free), and the colliders the bookkeeping has room for.
    private int _pairObjects;
    private int _reservedFor;

    /// <summary>
    /// Makes room in the contact bookkeeping for a world of <paramref name="colliders"/> colliders: as many touching
    /// pairs as colliders, and both sides' reports of each. Called as colliders are added, so the room is made while a
    /// level is built, not in the step where its props first touch; it grows by doubling.
    /// </summary>
    private void ReserveContacts(int colliders)
    {
        if (colliders <= _reservedFor) return;
        int pairs = Math.Max(colliders, Math.Max(16, _reservedFor * 2));
        _reservedFor = pairs;
        _pairs.EnsureCapacity(pairs);
        _touchedInSubStep.EnsureCapacity(pairs);
        _beginVelocity.EnsureCapacity(pairs);
        _ended.EnsureCapacity(pairs);
        _events.EnsureCapacity(2 * pairs);
        _dispatching.EnsureCapacity(2 * pairs);
        for (; _pairObjects < pairs; _pairObjects++) _freePairs.Push(new Pair());
        while (_collisions.Count < 2 * pairs) _collisions.Add(Collision2D.Reserved());
    }

    private Pair NewPair(Collider2D a, Collider2D b, int began)
    {
        Pair pair;
        if (_freePairs.Count > 0) pair = _freePairs.Pop();
        else { pair = new Pair(); _pairObjects++; }
        pair.A = a;
        pair.B = b;
        pair.Began = began;
        pair.Seen = 0;
        pair.Contacts.Clear();
        return pair;
    }

    private enum EventKind { Enter, Stay, Exit }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider2D Self, Other;
        public long Lo, Hi;
        public bool SelfIsLo;
        public bool Trigger;
        public Collision2D? Collision;
    }

    private static (long, long) Key(Collider2D a, Collider2D b) =>
        a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);

    private bool ShouldCollide(Fixture a, Fixture b)
    {
        if (_ignored.Count == 0 && !_anyLayerIgnored) return true;
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        if (_anyLayerIgnored && GetIgnoreLayers(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
        return !_ignored.Contains(Key(ca, cb));
    }

    // Bit b of row a set: layers a and b do not collide. Layers outside 0..31 always collide.
    private readonly uint[] _layerIgnore = new uint[32];
    private bool _anyLayerIgnored;

    internal void SetIgnoreLayers(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31");
        if (ignore) { _layerIgnore[a] |= 1u << b; _layerIgnore[b] |= 1u << a; }
        else { _layerIgnore[a] &= ~(1u << b); _layerIgnore[b] &= ~(1u << a); }
        _anyLayerIgnored = Array.Exists(_layerIgnore, row => row != 0);
        // Pairs that touch now are looked at again, as for single pairs.
        Flush();
        foreach (var c in _colliders)
            if (c.GameObject.Layer == a || c.GameObject.Layer == b) Refilter(c);
    }

    internal bool GetIgnoreLayers(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_layerIgnore[a] & (1u << b)) != 0;

    private static void Refilter(Collider2D c)
    {
        // Setting a filter property makes the engine look at the collider's pairs again, also those touching now.
        foreach (var f in c.Fixtures)
        {
            var cat = f.CollidesWith;
            f.CollidesWith = cat == Category.None ? Category.All : Category.None;
            f.CollidesWith = cat;
        }
    }

    internal void SetIgnore(Collider2D a, Collider2D b, bool ignore)
    {
        var key = Key(a, b);
        bool changed = ignore ? _ignored.Add(key) : _ignored.Remove(key);
        if (!changed) return;
        Flush();
        Refilter(a);
    }

    internal bool GetIgnore(Collider2D a, Collider2D b) => _ignored.Contains(Key(a, b));

    private bool OnBeginContact(Contact contact)
    {
        // Velocities here are still those before the impact: what a hit sound or a hurt check needs.
        if (contact.FixtureA.Tag is Collider2D ca && contact.FixtureB.Tag is Collider2D cb)
        {
            var key = Key(ca, cb);
            if (!_beginVelocity.ContainsKey(key))
            {
                var va = contact.FixtureA.Body.LinearVelocity;
                var vb = contact.FixtureB.Body.LinearVelocity;
                _beginVelocity[key] = ca.InstanceId < cb.InstanceId ? vb - va : va - vb;
            }
        }
        return true;
    }

    // Pairs that touched after an earlier sub-step of this fixed step: a fast bounce may be over before the last one.
    private readonly Dictionary<(long, long), (Collider2D A, Collider2D B)> _touchedInSubStep = new();

    private void NoteSubStepContacts()
    {
        var head = _world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb) continue;
            _touchedInSubStep.TryAdd(Key(ca, cb), ca.InstanceId < cb.InstanceId ? (ca, cb) : (cb, ca));
        }
    }

    private void CollectContacts()
    {
        int stamp = ++_stamp;
        // The last step's reports have all been sent: their objects are free again.
        _collisionsUsed = 0;
        var head = _world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb) continue;
            var key = Key(ca, cb);
            if (!_pairs.TryGetValue(key, out var pair))
            {
                bool aLow = ca.InstanceId < cb.InstanceId;
                pair = NewPair(aLow ? ca : cb, aLow ? cb : ca, stamp);
                _pairs.Add(key, pair);
            }
            if (pair.Seen != stamp) { pair.Seen = stamp; pair.Contacts.Clear(); }
            pair.Contacts.Add(c);
        }
        // Touched in a sub-step but apart by the end: it counts as touching in this step (with no contact points),
        // so its enter is reported and its exit comes with the next step, as a touch of one whole step would.
        if (_touchedInSubStep.Count > 0)
        {
            foreach (var (key, (a, b)) in _touchedInSubStep)
            {
                if (!_pairs.TryGetValue(key, out var pair))
                {
                    pair = NewPair(a, b, stamp);
                    _pairs.Add(key, pair);
                }
                if (pair.Seen != stamp) { pair.Seen = stamp; pair.Contacts.Clear(); }
            }
            _touchedInSubStep.Clear();
        }

        foreach (var (key, pair) in _pairs)
        {
            var kind = pair.Seen != stamp ? EventKind.Exit : pair.Began == stamp ? EventKind.Enter : EventKind.Stay;
            if (kind == EventKind.Exit) _ended.Add(key);
            bool trigger = pair.A.IsTrigger || pair.B.IsTrigger;
            var hook = HookFor(kind, trigger);
            Queue(pair, kind, trigger, hook, key, selfIsLo: true);
            Queue(pair, kind, trigger, hook, key, selfIsLo: false);
        }
        foreach (var key in _ended)
        {
            if (_pairs.Remove(key, out var gone))
            {
                gone.A = gone.B = null!;
                gone.Contacts.Clear();
                _freePairs.Push(gone);
            }
        }
        _ended.Clear();
        _beginVelocity.Clear();
    }

    private static PhysicsHook HookFor(EventKind kind, bool trigger) => (kind, trigger) switch
    {
        (EventKind.Enter, true) => PhysicsHook.OnTriggerEnter2D,
        (EventKind.Stay, true) => PhysicsHook.OnTriggerStay2D,
        (EventKind.Exit, true) => PhysicsHook.OnTriggerExit2D,
        (EventKind.Enter, false) => PhysicsHook.OnCollisionEnter2D,
        (EventKind.Stay, false) => PhysicsHook.OnCollisionStay2D,
        _ => PhysicsHook.OnCollisionExit2D,
    };

    private void Queue(Pair pair, EventKind kind, bool trigger, PhysicsHook hook, (long, long) key, bool selfIsLo)
    {
        var self = selfIsLo ? pair.A : pair.B;
        var other = selfIsLo ? pair.B : pair.A;
        if (self.Destroyed || !HasReceivers(self, hook)) return;
        Collision2D? collision = null;
        if (!trigger) collision = MakeCollision(pair, kind, key, self, other, selfIsLo);
        _events.Add(new PendingEvent
        {
            Kind = kind, Self = self, Other = other, Lo = key.Item1, Hi = key.Item2,
            SelfIsLo = selfIsLo, Trigger = trigger, Collision = collision,
        });
    }

    private Collision2D MakeCollision(Pair pair, EventKind kind, (long, long) key, Collider2D self, Collider2D other, bool selfIsLo)
    {
        Vector2 rel;
        if (kind == EventKind.Enter && _beginVelocity.TryGetValue(key, out var loToHi)) rel = selfIsLo ? loToHi : -loToHi;
        else rel = BodyVelocity(other) - BodyVelocity(self);

        var list = _points;
        list.Clear();
        if (kind != EventKind.Exit)
        {
            foreach (var c in pair.Contacts)
            {
                int n = c.Manifold.PointCount;
                if (n == 0) continue;
                c.GetWorldManifold(out var normal, out var wp);
                // The engine's normal runs from fixture A to B; ours points toward the receiver.
                if (ReferenceEquals(c.FixtureA.Tag, self)) normal = -normal;
                for (int i = 0; i < n; i++)
                    list.Add(new ContactPoint2D { Point = wp[i], Normal = normal, Collider = other, OtherCollider = self });
            }
        }
        if (_collisionsUsed == _collisions.Count) _collisions.Add(new Collision2D());
        var collision = _collisions[_collisionsUsed++];
        collision.Set(other, self, rel, CollectionsMarshal.AsSpan(list));
        return collision;
    }

    private static Vector2 BodyVelocity(Collider2D c) => c.Attached?.Body?.LinearVelocity ?? Vector2.Zero;

    private static bool HasReceivers(Collider2D c, PhysicsHook hook)
    {
        foreach (var comp in c.GameObject.ComponentList)
            if (PhysicsHookTable.Receives(comp, hook)) return true;
        if (c.Attached is { } rb && rb.GameObject != c.GameObject)
            foreach (var comp in rb.GameObject.ComponentList)
                if (PhysicsHookTable.Receives(comp, hook)) return true;
        return false;
    }

    // Enters, then stays, then exits; within each by the pair's colliders, the older first. Made with the type, not
    // at the first report.
    private static readonly Comparison<PendingEvent> ReportOrder = (x, y) =>
    {
        // As numbers: an enum's own CompareTo takes an object and boxes on every comparison.
        int c = ((int)x.Kind).CompareTo((int)y.Kind);
        if (c != 0) return c;
        c = x.Lo.CompareTo(y.Lo);
        if (c != 0) return c;
        c = x.Hi.CompareTo(y.Hi);
        return c != 0 ? c : y.SelfIsLo.CompareTo(x.SelfIsLo);
    };

    private void DispatchContacts()
    {
        if (_events.Count == 0) return;
        // Sent from a second list, so the queue is free for the next step whatever the hooks do.
        var events = _dispatching;
        events.Clear();
        events.AddRange(_events);
        _events.Clear();
        events.Sort(ReportOrder);
        for (int k = 0; k < events.Count; k++)
        {
            var e = events[k];
            if (e.Self.Destroyed) continue;
            var hook = HookFor(e.Kind, e.Trigger);
            // A snapshot: hooks may add or remove components of these objects.
            _receivers.Clear();
            _receivers.AddRange(e.Self.GameObject.ComponentList);
            if (e.Self.Attached is { } rb && !rb.Destroyed && rb.GameObject != e.Self.GameObject)
                _receivers.AddRange(rb.GameObject.ComponentList);
            for (int r = 0; r < _receivers.Count; r++)
            {
                var comp = _receivers[r];
                if (!PhysicsHookTable.Receives(comp, hook)) continue;
                try
                {
                    switch (hook)
                    {
                        case PhysicsHook.OnTriggerEnter2D: ((ITriggerEnter2D)comp).OnTriggerEnter2D(e.Other); break;
                        case PhysicsHook.OnTriggerStay2D: ((ITriggerStay2D)comp).OnTriggerStay2D(e.Other); break;
                        case PhysicsHook.OnTriggerExit2D: ((ITriggerExit2D)comp).OnTriggerExit2D(e.Other); break;
                        case PhysicsHook.OnCollisionEnter2D: ((ICollisionEnter2D)comp).OnCollisionEnter2D(e.Collision!); break;
                        case PhysicsHook.OnCollisionStay2D: ((ICollisionStay2D)comp).OnCollisionStay2D(e.Collision!); break;
                        case PhysicsHook.OnCollisionExit2D: ((ICollisionExit2D)comp).OnCollisionExit2D(e.Collision!); break;
                    }
                }
                catch (Exception ex) { Runtime.ReportHookException(ex, comp, hook.ToString()); }
            }
        }
        events.Clear();
        _receivers.Clear();
    }

    internal bool AreTouching(Collider2D a, Collider2D b) =>
        _pairs.TryGetValue(Key(a, b), out var p) && p.Seen == _stamp;
}
