using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using HillRoute.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HillRoute.Platform.Physics;

// Trigger overlaps and contact starts, found after each step and reported on the main thread.
//
// Trigger rule: a trigger reports every collider it overlaps, including other triggers (both
// triggers then get one enter and one leave each), but never colliders of its own rigid body.
// Two colliders that are both static and did not move are not re-tested: their state carries over.
public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { TriggerEnter, TriggerLeave, Collision }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public SceneObject? OwnerA, OwnerB;
        public RigidBody? BodyA, BodyB;
        public Vector3 Point, Normal, RelativeVelocity; // normal towards A; velocity of B relative to A
    }

    private readonly record struct PairKey(int Lo, int Hi)
    {
        public static PairKey Of(int a, int b) => a < b ? new PairKey(a, b) : new PairKey(b, a);
    }

    private readonly record struct BodyPairKey(ulong Lo, ulong Hi)
    {
        public static BodyPairKey Of(ulong a, ulong b) => a < b ? new BodyPairKey(a, b) : new BodyPairKey(b, a);
    }

    private struct TriggerPair
    {
        public Collider A, B;
        public long Stamp;
    }

    // Sized up front so the first contacts and overlaps of a scene do not allocate mid-step.
    private readonly Dictionary<PairKey, TriggerPair> _triggerPairs = new(64);
    private readonly List<PairKey> _staleTriggers = new(64);
    private struct ContactPair
    {
        public long Stamp;
        public bool Reported;
        public Vector3 Approach;
    }

    private readonly Dictionary<BodyPairKey, ContactPair> _contactPairs = new(64);
    private readonly List<BodyPairKey> _staleContacts = new(64);
    private readonly List<IDynamicTreeProxy> _query = new(256);
    private readonly List<PendingEvent> _events = new(64);
    private readonly List<Component> _receivers = new(16);
    private readonly Collision _collision = new();
    private bool _dispatching;

    private void DetectTriggers()
    {
        long stamp = _stepIndex;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t.IsTrigger || t.Host is null) continue;
            int tLayer = t.SceneObject.Layer;
            foreach (var s in t.Shapes)
            {
                var box = s.WorldBoundingBox;
                _query.Clear();
                World.DynamicTree.Query(_query, in box);
                for (int q = 0; q < _query.Count; q++)
                {
                    if (_query[q] is not IColliderShape cs) continue;
                    var o = cs.Collider;
                    if (o == t || o.Host is null || (o.Owner != null && o.Owner == t.Owner)) continue;
                    if (!LayersCollide(tLayer, o.SceneObject.Layer)) continue;
                    var key = PairKey.Of(t.Id, o.Id);
                    ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
                    bool known = !Unsafe.IsNullRef(ref pair);
                    if (known && pair.Stamp == stamp) continue;
                    if (t.Owner is null && o.Owner is null && t.MovedStep != stamp && o.MovedStep != stamp)
                    {
                        if (known) pair.Stamp = stamp;
                        continue;
                    }
                    if (!Overlaps(s, (RigidBodyShape)_query[q])) continue;
                    if (known) pair.Stamp = stamp;
                    else
                    {
                        _triggerPairs.Add(key, new TriggerPair { A = t, B = o, Stamp = stamp });
                        QueuePair(EventKind.TriggerEnter, t, o);
                    }
                }
            }
        }
        _query.Clear();

        foreach (var kv in _triggerPairs)
            if (kv.Value.Stamp != stamp) _staleTriggers.Add(kv.Key);
        foreach (var key in _staleTriggers)
        {
            var pair = _triggerPairs[key];
            _triggerPairs.Remove(key);
            QueuePair(EventKind.TriggerLeave, pair.A, pair.B);
        }
        _staleTriggers.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba is null || bb is null) return false;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Owes the leave reports of a collider that leaves the simulation.</summary>
    private void EndTriggerPairs(Collider c)
    {
        foreach (var kv in _triggerPairs)
            if (kv.Value.A == c || kv.Value.B == c) _staleTriggers.Add(kv.Key);
        foreach (var key in _staleTriggers)
        {
            var pair = _triggerPairs[key];
            _triggerPairs.Remove(key);
            QueuePair(EventKind.TriggerLeave, pair.A, pair.B);
        }
        _staleTriggers.Clear();
    }

    private void QueuePair(EventKind kind, Collider a, Collider b) =>
        _events.Add(new PendingEvent
        {
            Kind = kind,
            A = a,
            B = b,
            OwnerA = a.Owner?.SceneObject,
            OwnerB = b.Owner?.SceneObject,
        });

    /// <summary>Finds body pairs that started pushing each other since the previous step. A pair is
    /// followed while the library keeps an arbiter for it, so it is reported once per meeting; the
    /// reported speed is the fastest approach seen since the arbiter appeared (continuous detection
    /// may slow a body before the contact takes force).</summary>
    private void PollContacts()
    {
        long stamp = _stepIndex;
        foreach (var rb in _bodies)
        {
            if (rb.JBody is not { } body) continue;
            foreach (var arbiter in body.Contacts)
            {
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactPairs, BodyPairKey.Of(b1.RigidBodyId, b2.RigidBodyId), out bool known);
                // Every arbiter of a pair is looked at (a mesh gives one per triangle) until one counts.
                if (!known) pair = default;
                pair.Stamp = stamp;
                if (pair.Reported) continue;
                ref var cd = ref arbiter.Handle.Data;
                int slot = FirstSlot(ref cd);
                if (slot < 0) continue;
                ref var contact = ref ContactAt(ref cd, slot);
                Vector3 point = (Vector3)b1.Position + (Vector3)contact.RelativePosition1;
                Vector3 normal = contact.Normal; // from the first body towards the second
                var before = VelocityAt(b2, point) - VelocityAt(b1, point);
                if (before.LengthSquared() > pair.Approach.LengthSquared()) pair.Approach = before;
                if (!Touching(b1, b2, ref contact, normal, point, before)) continue;
                var c1 = ColliderOf(b1, cd.Key);
                var c2 = ColliderOf(b2, cd.Key);
                if (c1 is null || c2 is null) continue;
                pair.Reported = true;
                _events.Add(new PendingEvent
                {
                    Kind = EventKind.Collision,
                    A = c1,
                    B = c2,
                    OwnerA = c1.Owner?.SceneObject,
                    OwnerB = c2.Owner?.SceneObject,
                    BodyA = c1.Owner,
                    BodyB = c2.Owner,
                    Point = point,
                    Normal = -normal,
                    RelativeVelocity = pair.Approach,
                });
            }
        }
        foreach (var kv in _contactPairs)
            if (kv.Value.Stamp < stamp - ContactGraceSteps) _staleContacts.Add(kv.Key);
        foreach (var key in _staleContacts) _contactPairs.Remove(key);
        _staleContacts.Clear();
    }

    private const float TouchGap = 0.005f;
    private const float StoppingSpeed = 0.25f;
    /// <summary>Steps a pair stays known after its last arbiter, so a body settling on the ground is not reported again.</summary>
    private const int ContactGraceSteps = 5;

    /// <summary>The first contact slot that is valid or was used in the last solve, or -1.</summary>
    private static int FirstSlot(ref ContactData cd)
    {
        for (int slot = 0; slot < 4; slot++)
        {
            uint bits = (ContactData.MaskContact0 << slot) | (ContactData.MaskContact0 << (slot + 4));
            if ((cd.UsageMask & bits) != 0) return slot;
        }
        return -1;
    }

    /// <summary>Whether a contact counts as a meeting: the surfaces touch, or the contact took away
    /// approach speed (continuous detection stops a fast body just short of the surface). A body that
    /// only passes close by does neither.</summary>
    private static bool Touching(JBody b1, JBody b2, ref ContactData.Contact c, Vector3 normal, Vector3 point, Vector3 before)
    {
        var gap = (Vector3)b2.Position + (Vector3)c.RelativePosition2 - (Vector3)b1.Position - (Vector3)c.RelativePosition1;
        if (Vector3.Dot(gap, normal) <= TouchGap) return true;
        var after = PointVelocity(b2, point) - PointVelocity(b1, point);
        float approachBefore = -Vector3.Dot(before, normal);
        float approachAfter = -Vector3.Dot(after, normal);
        return approachBefore - approachAfter > MathF.Max(StoppingSpeed, 0.1f * MathF.Abs(approachBefore));
    }

    private static Vector3 PointVelocity(JBody b, Vector3 point) =>
        b.MotionType == MotionType.Static ? Vector3.Zero : (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, point - (Vector3)b.Position);

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int slot)
    {
        switch (slot)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private Collider? ColliderOf(JBody body, ArbiterKey key)
    {
        if (body.Tag is Collider own) return own;
        if (_shapeOwners.TryGetValue(key.Key1, out var c) && c.Host == body) return c;
        if (_shapeOwners.TryGetValue(key.Key2, out c) && c.Host == body) return c;
        return body.Tag is RigidBody { Attached.Count: > 0 } rb ? rb.Attached[0] : null;
    }

    /// <summary>Velocity of a point on the body as it was before this step (the approach speed of a new contact).</summary>
    private static Vector3 VelocityAt(JBody body, Vector3 point)
    {
        if (body.Tag is not RigidBody rb) return Vector3.Zero;
        return rb.StepStartVelocity + Vector3.Cross(rb.StepStartAngularVelocity, point - rb.StepStartCenter);
    }

    // --- delivery ---

    private void Dispatch()
    {
        if (_dispatching || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            // Handlers may queue more (a collider disabled in a report owes its leaves): they run in this pass.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerLeave:
                        bool enter = e.Kind == EventKind.TriggerEnter;
                        DeliverTrigger(e.A.SceneObject, e.OwnerA, e.B, enter);
                        DeliverTrigger(e.B.SceneObject, e.OwnerB, e.A, enter);
                        break;
                    case EventKind.Collision:
                        DeliverCollision(e.A, e.OwnerA, e.B, e.BodyB, e.Point, e.Normal, e.RelativeVelocity);
                        DeliverCollision(e.B, e.OwnerB, e.A, e.BodyA, e.Point, -e.Normal, -e.RelativeVelocity);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void DeliverTrigger(SceneObject self, SceneObject? owner, Collider other, bool enter)
    {
        CollectReceivers(self, owner, enter ? EventKind.TriggerEnter : EventKind.TriggerLeave);
        foreach (var c in _receivers)
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) ((ITriggerEnterReceiver)c).OnTriggerEnter(other);
                else ((ITriggerLeaveReceiver)c).OnTriggerLeave(other);
            }
            catch (Exception ex) { Scene.Engine.Log.Exception(ex, enter ? $"trigger-enter call of {c}" : $"trigger-leave call of {c}"); }
        }
        _receivers.Clear();
    }

    private void DeliverCollision(Collider self, SceneObject? owner, Collider other, RigidBody? otherBody,
        Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        CollectReceivers(self.SceneObject, owner, EventKind.Collision);
        if (_receivers.Count == 0) return;
        var col = _collision;
        col.Collider = other;
        col.ThisCollider = self;
        col.RigidBody = otherBody;
        col.Point = point;
        col.Normal = normal;
        col.RelativeVelocity = relativeVelocity;
        foreach (var c in _receivers)
        {
            if (!c.IsActiveAndEnabled) continue;
            try { ((ICollisionReceiver)c).OnCollision(col); }
            catch (Exception ex) { Scene.Engine.Log.Exception(ex, $"collision call of {c}"); }
        }
        _receivers.Clear();
    }

    /// <summary>The live components of the collider's object and of its rigid body's object that receive
    /// <paramref name="kind"/>, copied so handlers may add or remove components.</summary>
    private void CollectReceivers(SceneObject self, SceneObject? owner, EventKind kind)
    {
        _receivers.Clear();
        if (self.ActiveInHierarchy) AddLive(self.Components, kind);
        if (owner != null && owner != self && owner.ActiveInHierarchy) AddLive(owner.Components, kind);
    }

    // By index: a foreach over the interface-typed list would box its enumerator on every report.
    private void AddLive(IReadOnlyList<Component> components, EventKind kind)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            bool receives = kind switch
            {
                EventKind.TriggerEnter => c is ITriggerEnterReceiver,
                EventKind.TriggerLeave => c is ITriggerLeaveReceiver,
                _ => c is ICollisionReceiver,
            };
            if (receives) _receivers.Add(c);
        }
    }
}
