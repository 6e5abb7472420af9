/*
 * Turns the outcome of a physics step into trigger, contact and joint-break events and hands them
 * to the listener. UpdateTriggers finds overlaps by tree query and exact shape test, while
 * UpdateContacts reads the solver's contact data. Both stamp a PairState with the current
 * StepCount and end in SweepPairs, which compares stamps to choose enter, stay or exit and queues
 * an event for each pair. CheckJointBreaks gathers broken joints in a list of their own.
 * DeliverEvents must run after these, as it sends what they queued and then empties both lists.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kestrelmoor.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A tracked pair, kept from its enter to its exit. It counts as present only while SeenStep
    /// equals the step being processed.
    /// </summary>
    private sealed class PairState
    {
        public PhysicsCollider A = null!;
        public PhysicsCollider B = null!;
        /// <summary>
        /// -1 means not yet found; ReadArbiter needs it so that a freshly rented pair is not taken
        /// for one already filled in this step.
        /// </summary>
        public long SeenStep = -1;
        /// <summary>
        /// Set when the pair is created and cleared by the next sweep, so a pair enters only once.
        /// </summary>
        public bool IsNew;
        /// <summary>
        /// Filled by ReadArbiter only. Trigger pairs leave these at zero, and a contact exit
        /// reports the values of the last step that saw the pair.
        /// </summary>
        public Vector3 Point, Normal, RelativeVelocity, Impulse;
    }

    private enum EventKind : byte
    {
        Trigger,
        Contact,
    }

    /// <summary>
    /// Holds copies, because a PairState may be cleared and reused before the event is delivered.
    /// </summary>
    private struct PendingEvent
    {
        public EventKind Kind;
        public ContactPhase Phase;
        public PhysicsCollider A, B;
        public ContactReport Report;
    }

    /// <summary>
    /// The dictionary finds a pair by key and the list keeps the order in which pairs began, which
    /// gives the events their stable order. Both must hold the same pairs.
    /// </summary>
    private readonly Dictionary<long, PairState> _triggerPairs = new();
    private readonly List<PairState> _triggerOrder = new();
    private readonly Dictionary<long, PairState> _contactPairs = new();
    private readonly List<PairState> _contactOrder = new();
    private readonly Stack<PairState> _pairPool = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new();
    private readonly List<PhysicsJoint> _brokenJoints = new();

    /// <summary>
    /// Gives the same key whichever way round the colliders come. Ids 7 and 3 give lo 3 and hi 7,
    /// so the key is 3 * 2^32 + 7 = 12884901895.
    /// </summary>
    private static long PairKey(PhysicsCollider a, PhysicsCollider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        // The uint cast stops a negative hi from spreading its sign bits over the upper half.
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Tree queries made for trigger volumes, and the candidates they returned (for benchmarks).</summary>
    public long TriggerQueries { get; private set; }

    /// <inheritdoc cref="TriggerQueries"/>
    public long TriggerCandidates { get; private set; }

    /// <summary>Trigger volumes listed now, and how many of them sit on static bodies.</summary>
    public (int Listed, int OnStatic) TriggerCensus()
    {
        int onStatic = 0;
        foreach (var t in _triggers)
            if (t.Body.Kind == BodyKind.Static) onStatic++;
        return (_triggers.Count, onStatic);
    }

    /// <summary>Finds every trigger volume's partners this step, by exact overlap of their shapes.</summary>
    private void UpdateTriggers()
    {
        long step = StepCount;
        var sink = new ListSink { List = _triggerCandidates };
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            // A trigger on a layer that meets no layer (a query-only hit box) can have no partner: skip its tree queries.
            if (!trig.InWorld || Layers.CollisionMask(trig.Layer) == 0)
                continue;
            var tb = trig.Body;
            foreach (var ts in trig.Shapes)
            {
                // Each shape of the trigger is queried on its own, so the list must hold this
                // shape's candidates only.
                _triggerCandidates.Clear();
                var box = ts.WorldBoundingBox;
                Jitter.DynamicTree.Query(ref sink, in box);
                TriggerQueries++;
                TriggerCandidates += _triggerCandidates.Count;
                for (int i = 0; i < _triggerCandidates.Count; i++)
                {
                    if (_triggerCandidates[i] is not IColliderShape cs)
                        continue;
                    var other = cs.Collider;
                    if (other == trig || !other.InWorld || !PairAllowed(trig, other))
                        continue;
                    // A trigger meets a partner only when one of the two can move.
                    if (tb.Kind == BodyKind.Static && other.Body.Kind == BodyKind.Static)
                        continue;
                    // Two triggers: the one with the lower id reports the pair.
                    if (other.IsTrigger && other.Id < trig.Id)
                        continue;
                    long key = PairKey(trig, other);
                    // Colliders with several shapes can meet more than once in a step; after the
                    // first overlap the exact test is not repeated.
                    if (_triggerPairs.TryGetValue(key, out var existing) && existing.SeenStep == step)
                        continue;
                    var os = (Jitter2.Collision.Shapes.RigidBodyShape)_triggerCandidates[i];
                    var tOri = tb.Rigid.Orientation;
                    var tPos = tb.Rigid.Position;
                    var oOri = other.Body.Rigid.Orientation;
                    var oPos = other.Body.Rigid.Position;
                    // The tree compares boxes only, so this test decides. A tracked pair that
                    // fails it for all its shapes keeps its old stamp and is swept as an exit.
                    if (!NarrowPhase.Overlap(ts, os, in tOri, in oOri, in tPos, in oPos))
                        continue;
                    if (existing == null)
                    {
                        existing = RentPair(trig, other);
                        existing.IsNew = true;
                        _triggerPairs.Add(key, existing);
                        _triggerOrder.Add(existing);
                    }
                    existing.SeenStep = step;
                }
            }
        }
        // The scratch list keeps no shape of this step once the step is done.
        _triggerCandidates.Clear();
        // Runs over all tracked pairs, so one whose trigger was skipped above is not stamped and
        // gets its exit here.
        SweepPairs(_triggerPairs, _triggerOrder, EventKind.Trigger, step);
    }

    /// <summary>Reports touching solid colliders of bodies that asked for contacts.</summary>
    private void UpdateContacts()
    {
        long step = StepCount;
        for (int r = 0; r < _contactReporters.Count; r++)
        {
            var body = _contactReporters[r];
            foreach (var arbiter in body.Rigid.Contacts)
                ReadArbiter(arbiter, step);
        }
        SweepPairs(_contactPairs, _contactOrder, EventKind.Contact, step);
    }

    /// <summary>
    /// Copies one arbiter's contact into the pair of colliders it belongs to, creating the pair on
    /// first touch.
    /// </summary>
    private void ReadArbiter(Arbiter arbiter, long step)
    {
        ref var cd = ref arbiter.Handle.Data;
        // One bit per contact slot: 0b0101 means slots 0 and 2 are in use. With no bit set nothing
        // touches, and the pair is not stamped by this arbiter.
        uint valid = cd.UsageMask & ContactData.MaskContactAll;
        if (valid == 0)
            return;
        if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2)
            return;
        // Both shape ids are tried on each body, so the code need not know which key belongs to
        // which body.
        var ca = FindCollider(b1, cd.Key.Key1, cd.Key.Key2);
        var cb = FindCollider(b2, cd.Key.Key1, cd.Key.Key2);
        if (ca == null || cb == null || !ca.InWorld || !cb.InWorld)
            return;
        long key = PairKey(ca, cb);
        if (!_contactPairs.TryGetValue(key, out var pair))
        {
            pair = RentPair(ca, cb);
            pair.IsNew = true;
            _contactPairs.Add(key, pair);
            _contactOrder.Add(pair);
        }
        // An arbiter is read twice when both of its bodies report contacts; the later read changes
        // nothing.
        if (pair.SeenStep == step)
            return;
        pair.SeenStep = step;

        // Average the valid contact points; sum their normal impulses.
        JVector p1 = JVector.Zero;
        JVector normal = JVector.Zero;
        float impulse = 0f;
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((valid & (1u << i)) == 0)
                continue;
            ref var c = ref ContactAt(ref cd, i);
            p1 += c.RelativePosition1;
            // Not averaged: the normal of the last used slot stands for the whole contact.
            normal = c.Normal;
            impulse += c.Impulse;
            n++;
        }
        // Contact positions are offsets from body 1, so its position is added. At least one slot
        // was used, so n is not zero.
        var point = arbiter.Body1.Position.ToN() + (p1 * (1f / n)).ToN();
        var nrm = normal.ToN();
        // The library's normal pushes body 2 along it; report it pointing from B towards A.
        bool aIsBody1 = ca.Body == b1;
        var normalTowardsA = aIsBody1 ? -nrm : nrm;
        var relVel = ca.Body.GetPointVelocity(point) - cb.Body.GetPointVelocity(point);
        // A known pair may come back with its colliders swapped. A and B are rewritten together
        // with the values that depend on their order, and the key stays the same.
        pair.A = ca;
        pair.B = cb;
        pair.Point = point;
        pair.Normal = normalTowardsA;
        pair.RelativeVelocity = relVel;
        pair.Impulse = normalTowardsA * impulse;
    }

    /// <summary>
    /// The contacts are four separate fields, so an index is mapped to a reference into the live
    /// data; any index above 2 gives the last one.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Linear search for the collider that owns either shape id; null when none of the body's
    /// colliders has it.
    /// </summary>
    private static PhysicsCollider? FindCollider(PhysicsBody body, ulong shapeId1, ulong shapeId2)
    {
        foreach (var c in body.Colliders)
        {
            foreach (var s in c.Shapes)
            {
                if (s.ShapeId == shapeId1 || s.ShapeId == shapeId2)
                    return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Resets all fields, since a pooled record still carries values of its last use. The caller
    /// sets IsNew and adds the pair to the dictionary and the list.
    /// </summary>
    private PairState RentPair(PhysicsCollider a, PhysicsCollider b)
    {
        var p = _pairPool.Count > 0 ? _pairPool.Pop() : new PairState();
        p.A = a;
        p.B = b;
        p.SeenStep = -1;
        p.IsNew = false;
        p.Point = p.Normal = p.RelativeVelocity = p.Impulse = Vector3.Zero;
        return p;
    }

    /// <summary>Turns this step's findings into enter (new), stay (still there) and exit (gone) events, in pair order.</summary>
    private void SweepPairs(Dictionary<long, PairState> pairs, List<PairState> order, EventKind kind, long step)
    {
        // Compacts the list in place: write never passes i, so no unread entry is overwritten. If
        // the second of three pairs is gone, the third moves to index 1 and the last slot is cut
        // off.
        int write = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var p = order[i];
            // A pair stamped in this step still counts as gone when one of its colliders has left
            // the world.
            bool present = p.SeenStep == step && p.A.InWorld && p.B.InWorld;
            ContactPhase phase = !present ? ContactPhase.Exit : p.IsNew ? ContactPhase.Enter : ContactPhase.Stay;
            p.IsNew = false;
            _events.Add(new PendingEvent
            {
                Kind = kind,
                Phase = phase,
                A = p.A,
                B = p.B,
                Report = kind == EventKind.Contact ? new ContactReport(p.A, p.B, p.Point, p.Normal, p.RelativeVelocity, p.Impulse) : default,
            });
            if (present)
            {
                order[write++] = p;
            }
            else
            {
                // The key is built from A and B, so this must come before they are cleared.
                pairs.Remove(PairKey(p.A, p.B));
                // A parked record holds no collider, so a destroyed object is not kept alive by the pool.
                p.A = null!;
                p.B = null!;
                _pairPool.Push(p);
            }
        }
        order.RemoveRange(write, order.Count - write);
    }

    /// <summary>
    /// Collects first and removes afterwards, so that a removal cannot shift _joints under the
    /// index loop.
    /// </summary>
    private void CheckJointBreaks(float dt)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            if (_joints[i].ExceedsBreakLimits(dt))
                _brokenJoints.Add(_joints[i]);
        }
        foreach (var j in _brokenJoints)
        {
            j.Remove();
            j.IsBroken = true;
        }
    }

    /// <summary>
    /// Sends joint breaks first, then trigger and contact events in queued order. Without a
    /// listener the lists are still emptied, so old events do not pile up.
    /// </summary>
    private void DeliverEvents()
    {
        var listener = Listener;
        if (listener != null)
        {
            foreach (var j in _brokenJoints)
                listener.OnJointBroken(j);
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Kind == EventKind.Trigger)
                {
                    // Picks A unless B alone is a trigger. With two triggers A is the one with the
                    // lower id, because UpdateTriggers stores the reporting trigger first.
                    var trigger = e.A.IsTrigger || !e.B.IsTrigger ? e.A : e.B;
                    listener.OnTrigger(e.Phase, trigger, trigger == e.A ? e.B : e.A);
                }
                else
                {
                    listener.OnContact(e.Phase, in e.Report);
                }
            }
        }
        _brokenJoints.Clear();
        _events.Clear();
    }
}
