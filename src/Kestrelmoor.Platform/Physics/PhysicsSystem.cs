/*
 * Keeps scene transforms and simulated bodies in agreement around each fixed step, and turns world
 * events into receiver calls. Transform versions decide what is copied: a body or static collider
 * is pushed into the world only when its transform's version differs from the one last synced, and
 * the write-back stores the new version so that it is not taken for a game change. Events arrive
 * through the listener interface once Initialize has registered this object, and each goes out
 * twice, once from each collider's point of view.
 */
using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// The engine's physics: one <see cref="PhysicsWorld"/> per engine, stepped in the fixed step. Before a step, moved
/// transforms of kinematic bodies and static colliders are passed to the world; after it, dynamic bodies move their
/// transforms and trigger and contact events reach the receivers on both objects.
/// </summary>
public sealed class PhysicsSystem : EngineSystem, IPhysicsEventListener
{
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _statics = new();
    /// <summary>
    /// Working copy that SendTrigger refills for each call; the lasting receiver cache lives on the
    /// collider.
    /// </summary>
    private readonly List<ITriggerReceiver> _triggerReceivers = new();
    private readonly List<IContactReceiver> _contactReceivers = new();
    internal readonly PhysicsHit[] HitScratch = new PhysicsHit[256];
    internal readonly PhysicsCollider[] ColliderScratch = new PhysicsCollider[256];

    public PhysicsWorld World { get; } = new();

    public override int Order => -100;

    /// <summary>
    /// Trigger, contact and broken-joint events reach this class only through this registration.
    /// </summary>
    public override void Initialize() => World.Listener = this;

    public override void FixedStep(float dt)
    {
        var profile = Engine.Profile;
        World.Profile = profile;
        if (profile == null)
        {
            SyncToWorld();
            World.Step(dt);
            SyncFromWorld();
            return;
        }
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncToWorld();
        profile.AddSince("physics.sync to world", t);
        World.Step(dt);
        // Restart the clock here, or the time of the step itself would be counted as sync time.
        t = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncFromWorld();
        profile.AddSince("physics.sync from world", t);
    }

    public override void Shutdown() => World.Dispose();

    // Each list entry knows its place: removing any number of bodies or colliders in a frame costs time
    // linear in their number.
    internal void AddRigidbody(Rigidbody rb) => SwapList.Add(_rigidbodies, rb, ref rb.SystemSlot);

    /// <summary>
    /// The callback writes the new index into an entry that the removal moves, so that entry can
    /// still be found by its slot later.
    /// </summary>
    internal void RemoveRigidbody(Rigidbody rb) => SwapList.Remove(_rigidbodies, rb, ref rb.SystemSlot, static (x, i) => x.SystemSlot = i);

    internal void AddStaticCollider(Collider c) => SwapList.Add(_statics, c, ref c.StaticSlot);

    internal void RemoveStaticCollider(Collider c) => SwapList.Remove(_statics, c, ref c.StaticSlot, static (x, i) => x.StaticSlot = i);

    /// <summary>
    /// Looks on the collider's object first, then on the body's object when that is a different
    /// one, the same two places SendContact collects from. Disabled receivers count too, since only
    /// the type is tested.
    /// </summary>
    internal static bool HasContactReceivers(SceneObject o, Rigidbody? rb)
    {
        foreach (var c in o.Components)
        {
            if (c is IContactReceiver)
                return true;
        }
        if (rb != null && rb.SceneObject != o)
        {
            foreach (var c in rb.SceneObject.Components)
            {
                if (c is IContactReceiver)
                    return true;
            }
        }
        return false;
    }

    private void SyncToWorld()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body;
            var t = rb.Transform;
            if (body == null || t.Version == rb.SyncedVersion)
                continue;
            // The game moved the transform: kinematic bodies travel there, dynamic ones are placed there.
            if (body.Kind == BodyKind.Kinematic)
            {
                body.MovePosition(t.Position);
                body.MoveRotation(t.Rotation);
            }
            else
            {
                body.SetPose(t.Position, t.Rotation);
                // A body placed elsewhere while asleep has to wake to respond to its new
                // surroundings; SyncFromWorld also skips sleeping bodies.
                body.WakeUp();
            }
            rb.SyncedVersion = t.Version;
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            if (c.OwnBody == null || t.Version == c.SyncedVersion)
                continue;
            c.OwnBody.SetPose(t.Position, t.Rotation);
            c.SyncedVersion = t.Version;
        }
    }

    private void SyncFromWorld()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body;
            // Kinematic bodies follow their transform, not the reverse, and a sleeping body has no
            // new pose to copy.
            if (body == null || body.Kind != BodyKind.Dynamic || body.IsSleeping)
                continue;
            rb.Transform.SetPositionAndRotation(body.Position, body.Rotation);
            // Record the version after the write. If writing the pose takes it from 7 to 8,
            // storing 8 makes the next SyncToWorld skip this body; with 7 left in place it would
            // be re-placed and woken on every step.
            rb.SyncedVersion = rb.Transform.Version;
        }
    }

    void IPhysicsEventListener.OnTrigger(ContactPhase phase, PhysicsCollider trigger, PhysicsCollider other)
    {
        // Both owners must be scene colliders; otherwise neither side hears of the event.
        if (trigger.Owner is not Collider a || other.Owner is not Collider b)
            return;
        SendTrigger(a, b, phase);
        SendTrigger(b, a, phase);
    }

    void IPhysicsEventListener.OnContact(ContactPhase phase, in ContactReport r)
    {
        if (r.ColliderA.Owner is not Collider a || r.ColliderB.Owner is not Collider b)
            return;
        SendContact(new Contact(a, b, r.Point, r.Normal, r.RelativeVelocity, r.Impulse), phase);
        // B sees the same point with the directions reversed: a normal of (0, 1, 0) for A becomes
        // (0, -1, 0) for B.
        SendContact(new Contact(b, a, r.Point, -r.Normal, -r.RelativeVelocity, -r.Impulse), phase);
    }

    void IPhysicsEventListener.OnJointBroken(PhysicsJoint joint)
    {
        if (joint.Owner is Joint j)
            j.OnBroken();
    }

    private void SendTrigger(Collider self, Collider other, ContactPhase phase)
    {
        // A receiver called for the first side may have destroyed this collider before the second
        // side's turn.
        if (self.IsDestroyed)
            return;
        var obj = self.SceneObject;
        var rbObj = self.AttachedRigidbody?.SceneObject;
        // When the body sits on the collider's own object, dropping it here keeps its receivers
        // from being collected, and called, twice.
        if (rbObj == obj) rbObj = null;
        var receivers = self.TriggerReceivers;
        // The cached list holds only while the object's components, the body's object and that
        // object's components are all unchanged. The body's version is compared only when there is
        // a separate body object.
        if (self.ReceiversVersion != obj.ComponentsVersion || self.ReceiversBodyObject != rbObj
            || (rbObj != null && self.ReceiversBodyVersion != rbObj.ComponentsVersion))
        {
            receivers.Clear();
            obj.GetComponents(receivers);
            rbObj?.GetComponents(receivers);
            self.ReceiversVersion = obj.ComponentsVersion;
            self.ReceiversBodyObject = rbObj;
            self.ReceiversBodyVersion = rbObj?.ComponentsVersion ?? -1;
        }
        if (receivers.Count == 0)
            return;
        // A receiver may add or destroy components while it runs: walk a copy so the cache can be rebuilt.
        _triggerReceivers.Clear();
        _triggerReceivers.AddRange(receivers);
        for (int i = 0; i < _triggerReceivers.Count; i++)
        {
            var r = _triggerReceivers[i];
            // Tested just before each call, so a receiver disabled by an earlier one in this loop
            // is skipped. Receivers that are not components always pass.
            if (r is Component { IsActiveAndEnabled: false })
                continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: r.OnTriggerEnter(other); break;
                    case ContactPhase.Stay: r.OnTriggerStay(other); break;
                    default: r.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                // Logging here lets the remaining receivers still get the event after one throws.
                Log.Exception(ex, $"Trigger {phase} on {obj.Name}");
            }
        }
        _triggerReceivers.Clear();
    }

    private void SendContact(in Contact contact, ContactPhase phase)
    {
        var self = contact.ThisCollider;
        if (self.IsDestroyed)
            return;
        var obj = self.SceneObject;
        // Contact receivers are gathered afresh for each event, with no cache on the collider as
        // triggers have.
        _contactReceivers.Clear();
        obj.GetComponents(_contactReceivers);
        var rbObj = self.AttachedRigidbody?.SceneObject;
        if (rbObj != null && rbObj != obj)
            rbObj.GetComponents(_contactReceivers);
        for (int i = 0; i < _contactReceivers.Count; i++)
        {
            var r = _contactReceivers[i];
            if (r is Component { IsActiveAndEnabled: false })
                continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: r.OnContactEnter(in contact); break;
                    case ContactPhase.Stay: r.OnContactStay(in contact); break;
                    default: r.OnContactExit(in contact); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Contact {phase} on {obj.Name}");
            }
        }
    }
}
