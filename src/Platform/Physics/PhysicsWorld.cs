/*
 * Mirrors the scene's colliders and rigid bodies in a library physics world and carries poses both
 * ways. Components register themselves, and dirty flags record changes until PhysicsStep or
 * SyncTransforms runs ApplyStructure, then PushTransforms, which skips anything still lacking a
 * library body. During the library step _inLibraryStep is set: removals are queued and property
 * changes flagged, then picked up afterwards. A library body's position is its centre of mass
 * while a transform holds the object's origin, so pushes and write-backs convert with
 * AppliedCenterOfMass. Transform versions saved after each sync tell moves made by code from moves
 * made by the simulation.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HillRoute.Platform.Physics;

/// <summary>
/// The scene's physics: one library world stepped once per engine physics step, in substeps of at
/// most 1/60 s. Each step: structure changes (colliders and bodies added, removed, resized) are
/// applied, transforms moved by code are pushed in (teleports; kinematic bodies sweep), forces are
/// applied per substep, the simulated poses are written back, and then trigger and collision reports
/// are raised on the main thread. Leave reports owed by colliders that left the simulation between
/// steps are raised after the next step, so nothing is reported while the game is paused.
/// Stepping is single-threaded and deterministic unless <see cref="MultiThreaded"/> is set.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    public FrameStage Stage => FrameStage.Physics;

    public const float MaxSubstepDuration = 1f / 60f;

    /// <summary>
    /// In no lasting order: Unregister fills a gap with the last entry, and ListIndex on the
    /// collider follows its place here.
    /// </summary>
    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// SortBodies orders these by depth in the scene tree, so a parent comes before its children.
    /// </summary>
    private readonly List<RigidBody> _bodies = new();
    /// <summary>
    /// Bodies with force, torque or angular acceleration waiting for the step. InForceList on the
    /// body mirrors membership and keeps a body from being added twice.
    /// </summary>
    private readonly List<RigidBody> _forceBodies = new(32);
    /// <summary>
    /// Colliders that asked to leave during the library step; ProcessDeferred decides about them
    /// once it is over.
    /// </summary>
    private readonly List<Collider> _deferredColliders = new();
    private readonly List<RigidBody> _deferredBodies = new();
    /// <summary>Collider of each shape on a rigid body's compound (static bodies carry their collider as tag).</summary>
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    /// <summary>
    /// Row a has bit b set when layers a and b collide. SetLayersCollide writes both rows, so the
    /// matrix stays symmetric and one lookup is enough.
    /// </summary>
    private readonly int[] _layerMasks = new int[32];
    /// <summary>
    /// ApplyStructure returns at once while this is false, so a change of shape, owner or mass has
    /// to set it to take effect there.
    /// </summary>
    private bool _structureDirty;
    private bool _orderDirty;
    private bool _disposed;
    private int _nextId;
    private long _stepIndex;
    /// <summary>
    /// True from the start of PhysicsStep until just before Dispatch; CurrentMoveStamp depends on
    /// it.
    /// </summary>
    private bool _inPhysicsStep;
    private bool _inLibraryStep;
    /// <summary>
    /// True while PreSubStep handlers run, which makes the accumulate methods act on the body
    /// directly instead of saving the force for the whole step.
    /// </summary>
    private bool _inSubStep;
    private float _substepDuration;
    private int _substepCount = 4;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        World.BroadPhaseFilter = new LayerFilter(this);
        World.PreSubStep += OnLibraryPreSubStep;
        // ~0 sets all 32 bits, so each layer starts out colliding with each other layer and
        // itself.
        Array.Fill(_layerMasks, ~0);
        _rayPre = RayPreFilter;
        _rayPostAll = RayPostCollect;
        _sweepPre = SweepPreFilter;
    }

    public Scene Scene { get; }
    internal World World { get; }

    public Vector3 Gravity
    {
        get => World.Gravity;
        set { if (RigidBody.IsFinite(value)) World.Gravity = value; }
    }

    /// <summary>Substeps per physics step (1 to 64); more are used when a step would exceed
    /// <see cref="MaxSubstepDuration"/> per substep.</summary>
    public int SubstepCount
    {
        get => _substepCount;
        set => _substepCount = Math.Clamp(value, 1, 64);
    }

    /// <summary>Steps on the library's worker threads. Off by default: small scenes step faster on one thread
    /// and results stay repeatable.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>A kinematic body that jumps farther than this (metres) in one step is teleported instead of swept.</summary>
    public float KinematicTeleportDistance { get; set; } = 2f;

    /// <summary>Number of physics steps run so far.</summary>
    public long StepCount => _stepIndex;

    /// <summary>Before the library step, after code-moved transforms were pushed in; argument: step duration.</summary>
    public event Action<float>? BeforeStep;
    /// <summary>Before each substep, on the main thread; argument: substep duration. <see cref="RigidBody.AddForce"/>
    /// with <see cref="ForceMode.Force"/> called here acts over this substep only.</summary>
    public event Action<float>? PreSubStep;
    /// <summary>After the poses were written back, before the notifications; argument: step duration.</summary>
    public event Action<float>? AfterStep;

    /// <summary>Every enabled collider on an active object (for debug drawing).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;
    /// <summary>Every enabled rigid body on an active object.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    // --- layers ---

    /// <summary>Whether colliders on these two layers make contacts and trigger reports (all pairs do by default).</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        // The cast turns a negative layer into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)a >= 32u || (uint)b >= 32u) return;
        if (collide)
        {
            // For layers 3 and 5, row 3 gains bit 5 (value 32) and row 5 gains bit 3 (value 8).
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
        else
        {
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
    }

    public bool LayersCollide(int a, int b)
    {
        // A layer outside 0 to 31 is read as layer 0 here, whereas SetLayersCollide ignores it.
        if ((uint)a >= 32u) a = 0;
        if ((uint)b >= 32u) b = 0;
        return (_layerMasks[a] & (1 << b)) != 0;
    }

    // --- registration (from the components' enable, disable and destroy calls) ---

    internal void Register(Collider c)
    {
        // A collider disabled and enabled again within one library step still has World set, so it
        // returns here; ProcessDeferred then finds it active and keeps it.
        if (_disposed || c.World == this) return;
        _deferredColliders.Remove(c);
        c.World = this;
        c.Id = ++_nextId;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.ShapeDirty = true;
        _structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        // The library world must not lose bodies or shapes in the middle of its step, so the
        // request waits for ProcessDeferred.
        if (_inLibraryStep)
        {
            if (!_deferredColliders.Contains(c)) _deferredColliders.Add(c);
            return;
        }
        if (c.Host != null) DetachShapes(c);
        EndTriggerPairs(c);
        int i = c.ListIndex;
        int last = _colliders.Count - 1;
        // Swap removal, without shifting the list: taking index 1 out of four entries moves the
        // one at 3 to 1 and sets its ListIndex to 1. When the collider is itself last, it is
        // copied onto itself and then removed.
        if (i >= 0 && i <= last && _colliders[i] == c)
        {
            _colliders[i] = _colliders[last];
            _colliders[i].ListIndex = i;
            _colliders.RemoveAt(last);
        }
        c.World = null;
        c.ListIndex = -1;
        c.MovedStep = -1;
    }

    internal void Register(RigidBody rb)
    {
        if (_disposed || rb.World == this) return;
        _deferredBodies.Remove(rb);
        rb.World = this;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        // Colliders need new owners too: those below this object may so far have been static or
        // part of a body higher up.
        _structureDirty = true;
        // The body was appended at the end whatever its depth, and its Depth is known only after
        // CreateLibraryBody.
        _orderDirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.World != this) return;
        if (_inLibraryStep)
        {
            if (!_deferredBodies.Contains(rb)) _deferredBodies.Add(rb);
            return;
        }
        if (rb.JBody is { } b)
        {
            // Removing the library body takes the compound's shapes with it.
            foreach (var c in rb.Attached)
            {
                // The ids are read from the shapes, so this has to come before the list is
                // cleared.
                foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
                c.Shapes.Clear();
                c.Host = null;
                c.Owner = null;
                // The collider itself stays registered. With no host and this flag set, the next
                // ApplyStructure finds out where it belongs now.
                c.ShapeDirty = true;
                EndTriggerPairs(c);
            }
            // Velocities must be read before the library body is removed; CreateLibraryBody gives
            // them back if the component returns.
            rb.StoreVelocities(b);
            World.Remove(b);
        }
        rb.Attached.Clear();
        rb.JBody = null;
        if (rb.InForceList)
        {
            rb.InForceList = false;
            _forceBodies.Remove(rb);
        }
        _bodies.Remove(rb);
        rb.World = null;
        rb.ListIndex = -1;
        _structureDirty = true;
    }

    internal JBody? EnsureBody(RigidBody rb)
    {
        // A body registered since the last step gets its library body here, so forces can be
        // applied to it right away. During the library step nothing may be created and the result
        // can be null.
        if (rb.JBody is null && !_inLibraryStep) ApplyStructure();
        return rb.JBody;
    }

    internal void MarkShapeDirty(Collider c)
    {
        c.ShapeDirty = true;
        _structureDirty = true;
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    internal void ApplyProperties(RigidBody rb)
    {
        // Nothing to do without a library body, because CreateLibraryBody applies the current
        // properties when it makes one.
        if (rb.JBody is not { } b) return;
        // The flag is picked up by the next PushTransforms, or by ApplyStructure if that has work
        // to do first.
        if (_inLibraryStep) rb.PropertiesDirty = true;
        else rb.ApplyLibraryProperties(b);
    }

    // --- forces ---

    internal void AccumulateForce(RigidBody rb, Vector3 force, Vector3 torque)
    {
        // The body must exist already; the Add methods of RigidBody check that with LiveBody
        // before calling.
        var b = rb.JBody!;
        if (_inSubStep)
        {
            // Force times time gives the impulse for this substep alone: 600 N over 1/240 s is 2.5
            // N·s.
            if (force != Vector3.Zero) b.ApplyImpulse(force * _substepDuration);
            if (torque != Vector3.Zero) rb.ApplyAngularImpulse(torque * _substepDuration);
            return;
        }
        // Outside a substep handler, calls add up, and the sum acts in each substep of the coming
        // step.
        rb.PendingForce += force;
        rb.PendingTorque += torque;
        TrackForces(rb, b);
    }

    internal void AccumulateAngularAcceleration(RigidBody rb, Vector3 acceleration)
    {
        var b = rb.JBody!;
        if (_inSubStep)
        {
            b.AngularVelocity = (Vector3)b.AngularVelocity + acceleration * _substepDuration;
            return;
        }
        rb.PendingAngularAcceleration += acceleration;
        TrackForces(rb, b);
    }

    private void TrackForces(RigidBody rb, JBody b)
    {
        // A sleeping body is woken, since the simulation would otherwise leave it at rest despite
        // the force.
        if (!b.IsActive) b.SetActivationState(true);
        if (rb.InForceList) return;
        rb.InForceList = true;
        _forceBodies.Add(rb);
    }

    /// <summary>
    /// Called by the library at the start of each substep, while _inLibraryStep is set. Saved
    /// forces go first, then drag, so drag also slows the speed just gained; user handlers run last
    /// and see the result.
    /// </summary>
    private void OnLibraryPreSubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        _substepDuration = h;
        foreach (var rb in _forceBodies)
        {
            if (rb.JBody is not { } b || rb.IsKinematic) continue;
            if (rb.PendingForce != Vector3.Zero) b.ApplyImpulse(rb.PendingForce * h);
            if (rb.PendingTorque != Vector3.Zero) rb.ApplyAngularImpulse(rb.PendingTorque * h);
            if (rb.PendingAngularAcceleration != Vector3.Zero)
                b.AngularVelocity = (Vector3)b.AngularVelocity + rb.PendingAngularAcceleration * h;
        }
        foreach (var rb in _bodies)
        {
            if (rb.JBody is not { } b || rb.IsKinematic || !b.IsActive) continue;
            // The factor stays between 0 and 1 for any drag, so drag cannot reverse the motion.
            // With Drag 2 and a substep of 1/60 s it is 1 / 1.0333, about 0.968.
            if (rb.Drag > 0f) b.Velocity = (Vector3)b.Velocity * (1f / (1f + rb.Drag * h));
            if (rb.AngularDrag > 0f) b.AngularVelocity = (Vector3)b.AngularVelocity * (1f / (1f + rb.AngularDrag * h));
        }
        if (PreSubStep is null) return;
        _inSubStep = true;
        // Handler exceptions are logged here so they do not unwind through the library's step, and
        // the flag is reset either way.
        try { PreSubStep(h); }
        catch (Exception e) { Scene.Engine.Log.Exception(e, "physics substep handler"); }
        finally { _inSubStep = false; }
    }

    // --- the step ---

    /// <summary>Pushes structure changes and transforms moved by code into the simulation now, for queries
    /// between steps (steps do it themselves). Kinematic bodies moved this way jump rather than sweep.</summary>
    public void SyncTransforms()
    {
        if (_disposed || _inLibraryStep) return;
        ApplyStructure();
        // A duration of 0 sends DriveKinematic down its teleport branch; a pending MovePosition or
        // MoveRotation target is used up as well.
        PushTransforms(0f);
        ApplyStructure();
    }

    public void PhysicsStep(float dt)
    {
        // Written as !(dt > 0f) so that NaN is refused along with zero and negative durations.
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        _stepIndex++;
        _inPhysicsStep = true;
        try
        {
            ProcessDeferred();
            ApplyStructure();
            PushTransforms(dt);
            // PushTransforms may have detached or rebuilt shapes, which sets the dirty flag again.
            ApplyStructure();
            Raise(BeforeStep, dt, "before-step handler");
            // Handlers of BeforeStep may have added, removed or resized things, which must be in
            // place before the library steps.
            ApplyStructure();

            // The larger of the requested count and the count the duration needs. With 4
            // requested, a step of 0.1 s needs 6 and gets 6, while 0.02 s needs 2 and gets 4.
            // Subtracting 1e-3 stops rounding error from adding a substep. The cap of 64 wins over
            // the duration limit for steps longer than about 1.07 s.
            World.SubstepCount = Math.Clamp(Math.Max(_substepCount, (int)MathF.Ceiling(dt / MaxSubstepDuration - 1e-3f)), 1, 64);
            _inLibraryStep = true;
            try { World.Step(dt, MultiThreaded); }
            catch (Exception e) { Scene.Engine.Log.Exception(e, "physics step"); }
            finally { _inLibraryStep = false; }

            // Must follow the reset of _inLibraryStep, or Unregister would only queue again, and
            // precede WriteBack, so bodies that left get no pose written.
            ProcessDeferred();
            WriteBack();
            ClearForces();
            DetectTriggers();
            PollContacts();
            Raise(AfterStep, dt, "after-step handler");
        }
        finally { _inPhysicsStep = false; }
        // Runs with _inPhysicsStep already false, so a collider that a report handler moves is
        // stamped for the next step.
        Dispatch();
    }

    public void Unload()
    {
        if (_disposed) return;
        // Set first, so that Register refuses newcomers from here on. The components are cut loose
        // directly instead of through Unregister, because the whole library world is disposed
        // below.
        _disposed = true;
        foreach (var c in _colliders) ForgetCollider(c);
        foreach (var rb in _bodies)
        {
            rb.JBody = null;
            rb.Attached.Clear();
            rb.World = null;
            rb.InForceList = false;
        }
        _colliders.Clear();
        _bodies.Clear();
        _forceBodies.Clear();
        _shapeOwners.Clear();
        _triggerPairs.Clear();
        _contactPairs.Clear();
        _events.Clear();
        World.Dispose();
    }

    private static void ForgetCollider(Collider c)
    {
        c.Shapes.Clear();
        c.Host = null;
        c.Owner = null;
        c.World = null;
        c.ListIndex = -1;
    }

    private void Raise(Action<float>? handlers, float dt, string what)
    {
        if (handlers is null) return;
        // An exception ends this call, so handlers subscribed after the failing one are skipped
        // this time, but the step goes on.
        try { handlers(dt); }
        catch (Exception e) { Scene.Engine.Log.Exception(e, what); }
    }

    private void ProcessDeferred()
    {
        for (int i = 0; i < _deferredColliders.Count; i++)
        {
            var c = _deferredColliders[i];
            // The state is checked again because the object may have been enabled once more since
            // it was queued.
            if (!c.IsActiveAndEnabled || c.Destroyed) Unregister(c);
        }
        _deferredColliders.Clear();
        for (int i = 0; i < _deferredBodies.Count; i++)
        {
            var rb = _deferredBodies[i];
            if (!rb.IsActiveAndEnabled || rb.Destroyed) Unregister(rb);
        }
        _deferredBodies.Clear();
    }

    /// <summary>
    /// The number of the step a move counts towards. After 10 steps a move made between steps gets
    /// 11, and the next PhysicsStep raises _stepIndex to 11 as well.
    /// </summary>
    private long CurrentMoveStamp => _inPhysicsStep ? _stepIndex : _stepIndex + 1;

    /// <summary>Creates library bodies, finds each collider's owner and (re)builds changed shapes and masses.</summary>
    private void ApplyStructure()
    {
        if (!_structureDirty || _inLibraryStep) return;
        // Bodies come before colliders, since Rebuild adds shapes to the owner's library body.
        foreach (var rb in _bodies)
        {
            if (rb.JBody is null) CreateLibraryBody(rb);
            else if (rb.PropertiesDirty)
            {
                rb.PropertiesDirty = false;
                rb.ApplyLibraryProperties(rb.JBody);
            }
        }
        if (_orderDirty) SortBodies();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!ResolveOwner(c, out var owner))
            {
                if (c.Host != null)
                {
                    DetachShapes(c);
                    EndTriggerPairs(c);
                }
                // Clearing the flag loses nothing: the missing Host is enough to have the collider
                // rebuilt once its body is simulated again.
                c.ShapeDirty = false;
                continue;
            }
            if (c.ShapeDirty || c.Host is null || owner != c.Owner) Rebuild(c, owner);
        }
        // Masses wait until the colliders are attached, so a body with several new colliders is
        // computed once with the full set.
        foreach (var rb in _bodies)
            if (rb.MassDirty) UpdateMass(rb);
        // Cleared last because DetachShapes, reached from the loop above, sets it for changes that
        // have been handled by now.
        _structureDirty = false;
    }

    /// <summary>The nearest rigid body on the collider's object or a parent; false when that body is not simulated.</summary>
    private bool ResolveOwner(Collider c, out RigidBody? owner)
    {
        // The first rigid body found ends the search even when it is disabled. Its colliders then
        // leave the simulation rather than turning static or joining a body further up.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is null) continue;
            owner = rb.World == this ? rb : null;
            return owner != null;
        }
        owner = null;
        return true;
    }

    private void CreateLibraryBody(RigidBody rb)
    {
        var b = World.CreateRigidBody();
        b.Tag = rb;
        rb.JBody = b;
        rb.PropertiesDirty = false;
        // Without a requested centre this starts at the object's origin; UpdateMass moves it once
        // the shapes are known.
        rb.AppliedCenterOfMass = rb.CenterOfMassIsSet ? rb.RequestedCenterOfMass : Vector3.Zero;
        rb.ApplyLibraryProperties(b);
        var t = rb.Transform;
        var rot = t.Rotation;
        b.Orientation = rot;
        b.Position = t.Position + Vector3.Transform(rb.AppliedCenterOfMass, rot);
        if (!rb.IsKinematic)
        {
            b.Velocity = rb.StoredVelocity;
            b.AngularVelocity = rb.StoredAngularVelocity;
        }
        b.SetMassInertia(rb.Mass);
        // Marks the pose as known, so PushTransforms does not take it for a move made by code.
        rb.SyncedVersion = t.Version;
        rb.MassDirty = true;
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        rb.Depth = depth;
        _orderDirty = true;
    }

    private void SortBodies()
    {
        _orderDirty = false;
        // Insertion sort: stable, and the list is nearly sorted. Parents write back before children.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var x = _bodies[i];
            int j = i - 1;
            // Strictly greater keeps bodies of equal depth in their order: depths 0, 2, 1 become
            // 0, 1, 2.
            while (j >= 0 && _bodies[j].Depth > x.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = x;
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].ListIndex = i;
    }

    private void Rebuild(Collider c, RigidBody? owner)
    {
        DetachShapes(c);
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        JBody host;
        Vector3 relPos = Vector3.Zero;
        var relRot = Quaternion.Identity;
        try
        {
            if (owner is null)
            {
                // A static collider has a library body to itself, which carries the pose, so the
                // shapes sit at its origin.
                c.CreateShapes(Vector3.Zero, Quaternion.Identity, scale, c.Shapes);
                host = World.CreateRigidBody();
                host.Tag = c;
                host.MotionType = MotionType.Static;
                host.Orientation = rot;
                host.Position = pos;
            }
            else
            {
                var ot = owner.Transform;
                var inv = Quaternion.Inverse(ot.Rotation);
                relRot = Quaternion.Normalize(inv * rot);
                relPos = Vector3.Transform(pos - ot.Position, inv);
                // Shapes are placed relative to the centre of mass. For an unrotated body at x =
                // 10 with its centre at 0.5, a collider at x = 12 has relPos 2 and its shape is
                // built at 1.5.
                c.CreateShapes(relPos - owner.AppliedCenterOfMass, relRot, scale, c.Shapes);
                host = owner.JBody!;
            }
            // Preserve leaves mass and inertia alone; UpdateMass sets them from the solid
            // colliders.
            if (c.Shapes.Count > 0) host.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        catch (Exception e)
        {
            Scene.Engine.Log.Exception(e, $"building the shape of {c}");
            c.Shapes.Clear();
            // The collider is left without a host, so later ApplyStructure passes that find the
            // structure dirty try it again.
            c.ShapeDirty = false;
            return;
        }
        if (owner != null)
        {
            foreach (var s in c.Shapes) _shapeOwners[s.ShapeId] = c;
            owner.Attached.Add(c);
            owner.MassDirty = true;
        }
        c.Host = host;
        c.Owner = owner;
        c.ShapeDirty = false;
        c.SyncedVersion = t.Version;
        c.SyncedScale = scale;
        // Kept relative to the object's origin, not the centre of mass, so a shifted centre does
        // not look like a moved collider to PushTransforms.
        c.RelPosition = relPos;
        c.RelRotation = relRot;
        c.MovedStep = CurrentMoveStamp;
    }

    private void DetachShapes(Collider c)
    {
        var host = c.Host;
        if (host is null) return;
        // A collider with an owner gives back its shapes and leaves the shared body in place; a
        // static one removes its whole library body.
        if (c.Owner is { } owner)
        {
            if (c.Shapes.Count > 0) host.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
            owner.Attached.Remove(c);
            owner.MassDirty = true;
            _structureDirty = true;
        }
        else World.Remove(host);
        c.Shapes.Clear();
        c.Host = null;
        c.Owner = null;
    }

    /// <summary>Centre of mass and inertia from the solid colliders, scaled to the body's mass.</summary>
    private void UpdateMass(RigidBody rb)
    {
        rb.MassDirty = false;
        if (rb.JBody is not { } b) return;
        float total = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in rb.Attached)
        {
            if (!c.IsSolid) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out _, out var com, out float m);
                total += m;
                // The shape's centre is measured from the current centre of mass; adding that
                // offset returns it to the object's frame before averaging.
                weighted += ((Vector3)com + rb.AppliedCenterOfMass) * m;
            }
        }
        var center = rb.CenterOfMassIsSet ? rb.RequestedCenterOfMass : total > 1e-12f ? weighted / total : Vector3.Zero;
        var delta = center - rb.AppliedCenterOfMass;
        if (delta.LengthSquared() > 1e-14f)
        {
            // Must be updated before the meshes below are rebuilt, because Rebuild subtracts this
            // value.
            rb.AppliedCenterOfMass = center;
            for (int i = 0; i < rb.Attached.Count; i++)
            {
                var c = rb.Attached[i];
                foreach (var s in c.Shapes)
                    if (s is PrimitiveShape p) p.Translation = (Vector3)p.Translation - delta;
            }
            // Mesh shapes are baked in the body frame: rebuild them around the new centre.
            for (int i = rb.Attached.Count - 1; i >= 0; i--)
                if (rb.Attached[i] is MeshCollider mc) Rebuild(mc, rb);
            // The shapes moved by -delta and the body by +delta, turned into world space, so the
            // colliders stay where they were in the world.
            b.Position = (Vector3)b.Position + Vector3.Transform(delta, (Quaternion)b.Orientation);
        }

        // A second pass is needed because inertia has to be taken about the centre just applied.
        var inertia = JSymmetricMatrix.Zero;
        total = 0f;
        foreach (var c in rb.Attached)
        {
            if (!c.IsSolid) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var si, out _, out float m);
                inertia += si;
                total += m;
            }
        }
        float mass = rb.Mass;
        // Only the proportions of the shape masses matter: shapes adding up to 4000 on a body of
        // mass 1000 have their inertia scaled by 0.25. With no solid shape, a plain round inertia
        // of a tenth of the mass stands in.
        inertia = total > 1e-12f ? inertia * (mass / total) : JSymmetricMatrix.Identity * (0.1f * mass);
        try { b.SetMassInertia(inertia, mass); }
        catch (Exception e)
        {
            Scene.Engine.Log.Exception(e, $"mass of {rb}");
            var fallback = JSymmetricMatrix.Identity * (0.1f * mass);
            b.SetMassInertia(fallback, mass);
        }
        // Rebuilding meshes set the flag again, though the mass now includes them.
        rb.MassDirty = false;
    }

    /// <summary>Moves bodies and static colliders whose transforms code changed since the last step.</summary>
    private void PushTransforms(float dt)
    {
        foreach (var rb in _bodies)
        {
            if (rb.JBody is not { } b) continue;
            if (rb.PropertiesDirty)
            {
                rb.PropertiesDirty = false;
                rb.ApplyLibraryProperties(b);
            }
            var t = rb.Transform;
            // WriteBack saves the version after each step, so a difference means something other
            // than the simulation moved the transform.
            bool moved = t.Version != rb.SyncedVersion;
            // Called for unmoved kinematic bodies too, because they have to be stopped after a
            // sweep.
            if (rb.IsKinematic) DriveKinematic(rb, b, t, moved, dt);
            else if (moved)
            {
                var rot = t.Rotation;
                b.Orientation = rot;
                b.Position = t.Position + Vector3.Transform(rb.AppliedCenterOfMass, rot);
            }
            rb.SyncedVersion = t.Version;
            // Read after the push, so teleports and the sweep velocity of kinematic bodies are
            // included.
            rb.StepStartVelocity = b.Velocity;
            rb.StepStartAngularVelocity = b.AngularVelocity;
            rb.StepStartCenter = b.Position;
        }

        long stamp = CurrentMoveStamp;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Host is null) continue;
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            c.SyncedVersion = t.Version;
            if (!ResolveOwner(c, out var owner))
            {
                DetachShapes(c);
                EndTriggerPairs(c);
                continue;
            }
            if (owner != c.Owner)
            {
                Rebuild(c, owner);
                continue;
            }
            var scale = t.LossyScale;
            if (owner is null)
            {
                // Scale is built into the shapes and forces a rebuild, while a new position or
                // rotation just moves the host body.
                if (Vector3.DistanceSquared(scale, c.SyncedScale) > 1e-12f) Rebuild(c, null);
                else
                {
                    c.Host.Orientation = t.Rotation;
                    c.Host.Position = t.Position;
                    c.MovedStep = stamp;
                }
                continue;
            }
            var ot = owner.Transform;
            var inv = Quaternion.Inverse(ot.Rotation);
            var relRot = Quaternion.Normalize(inv * t.Rotation);
            var relPos = Vector3.Transform(t.Position - ot.Position, inv);
            // A child's version also changes when its body moves, so the pose relative to the body
            // decides. The limits are squared lengths: 1e-10 means 0.01 mm. The absolute dot
            // product is used because q and -q are the same rotation.
            if (Vector3.DistanceSquared(relPos, c.RelPosition) > 1e-10f ||
                MathF.Abs(Quaternion.Dot(relRot, c.RelRotation)) < 1f - 1e-7f ||
                Vector3.DistanceSquared(scale, c.SyncedScale) > 1e-12f)
                Rebuild(c, owner);
        }
        foreach (var rb in _bodies)
            if (rb.MassDirty) UpdateMass(rb);
    }

    private void DriveKinematic(RigidBody rb, JBody b, Transform t, bool moved, float dt)
    {
        if (moved || rb.HasMovePosition || rb.HasMoveRotation)
        {
            // Position and rotation targets are independent; whichever was not requested comes
            // from the transform.
            var targetRot = rb.HasMoveRotation ? rb.MoveTargetRotation : t.Rotation;
            var targetPos = rb.HasMovePosition ? rb.MoveTargetPosition : t.Position;
            var targetCenter = targetPos + Vector3.Transform(rb.AppliedCenterOfMass, targetRot);
            var delta = targetCenter - (Vector3)b.Position;
            if (dt <= 0f || delta.Length() > KinematicTeleportDistance)
            {
                b.Orientation = targetRot;
                b.Position = targetCenter;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else
            {
                // This velocity brings the centre to its target in exactly one step: 0.1 m in 0.02
                // s is 5 m/s.
                b.Velocity = delta / dt;
                b.AngularVelocity = AngularVelocityBetween(b.Orientation, targetRot, dt);
            }
        }
        else if (b.Velocity != JVector.Zero || b.AngularVelocity != JVector.Zero)
        {
            // No move was asked for, so the velocity of the last sweep is cleared; otherwise the
            // body would keep drifting.
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        rb.HasMovePosition = rb.HasMoveRotation = false;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // Flipping the sign keeps the rotation but makes W positive, which picks the shorter way
        // round, at most half a turn.
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float sinHalf = axis.Length();
        // With almost no rotation the axis is undefined, and dividing by its length would blow up.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        // The vector part has length sin(angle / 2) and W is cos(angle / 2). A quarter turn gives
        // 0.7071 for both, so the angle is 1.571, and over 0.02 s the speed is 78.5 rad/s.
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return axis / sinHalf * (angle / dt);
    }

    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            // Sleeping bodies are skipped. The list runs parents first, so placing a parent cannot
            // drag along a child that already has its final pose.
            if (rb.JBody is not { } b || !b.IsActive) continue;
            var rot = (Quaternion)b.Orientation;
            rb.Transform.SetPositionAndRotation((Vector3)b.Position - Vector3.Transform(rb.AppliedCenterOfMass, rot), rot);
        }
        // Versions after every body moved: a parent's write-back moves its children's transforms.
        foreach (var rb in _bodies)
        {
            rb.SyncedVersion = rb.Transform.Version;
            foreach (var c in rb.Attached) c.SyncedVersion = c.Transform.Version;
        }
    }

    private void ClearForces()
    {
        foreach (var rb in _forceBodies)
        {
            // Done after the library step, since the same sums were needed in each of its
            // substeps.
            rb.PendingForce = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
            rb.InForceList = false;
        }
        _forceBodies.Clear();
    }

    /// <summary>Keeps colliders and triggers apart in the solver and applies the layer matrix.
    /// Runs on worker threads when stepping multithreaded: it only reads.</summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Proxies that are not collider shapes are let through, as they have no layer to test.
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var x = a.Collider;
            var y = b.Collider;
            // Triggers make no solver contacts; PhysicsStep handles them separately through
            // DetectTriggers.
            if (x.IsTrigger || y.IsTrigger) return false;
            return world.LayersCollide(x.SceneObject.Layer, y.SceneObject.Layer);
        }
    }
}
