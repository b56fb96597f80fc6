using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using HillRoute.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HillRoute.Platform.Physics;

/// <summary>
/// A simulated body. The colliders on its object and on children without a rigid body of their own
/// make its compound shape; triggers and mesh colliders add no mass. When code moves its transform the
/// body is teleported there before the next step; after each step the simulated pose is written back.
/// A kinematic body moves only by its transform (or <see cref="MovePosition"/>/<see cref="MoveRotation"/>):
/// it sweeps to the new pose during the step and pushes dynamic bodies out of its way (a jump of more
/// than <see cref="PhysicsWorld.KinematicTeleportDistance"/> in one step is a teleport). Forces, impulses
/// and velocities set on a kinematic body are ignored.
/// Gravity acts on a body from its second step after it enters the simulation or turns from kinematic
/// to dynamic (the library applies it one step late); velocities, forces and impulses act at once.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _useGravity = true;
    private Vector3 _velocity, _angularVelocity;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.5f;
    private float _restitution;
    private RigidBodyConstraints _constraints;
    private bool _canSleep = true;
    private bool _continuous = true;

    /// <summary>Kilograms; values that are not positive and finite are ignored.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f || value == _mass) return;
            _mass = value;
            MarkMassDirty();
        }
    }

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            World?.ApplyProperties(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            World?.ApplyProperties(this);
        }
    }

    /// <summary>World-space velocity of the centre of mass, metres per second.</summary>
    public Vector3 Velocity
    {
        get => JBody is { } b ? b.Velocity : _velocity;
        set
        {
            if (!IsFinite(value)) return;
            _velocity = value;
            if (JBody is { } b && !_kinematic) b.Velocity = value;
        }
    }

    /// <summary>World-space angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => JBody is { } b ? b.AngularVelocity : _angularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            _angularVelocity = value;
            if (JBody is { } b && !_kinematic) b.AngularVelocity = value;
        }
    }

    /// <summary>Centre of mass in metres along the object's axes (scale ignored); computed from the solid
    /// colliders until set (see <see cref="ResetCenterOfMass"/>).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : AppliedCenterOfMass;
        set
        {
            if (!IsFinite(value)) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            MarkMassDirty();
        }
    }

    public Vector3 WorldCenterOfMass =>
        JBody is { } b ? b.Position : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Linear drag per second: each substep scales the velocity by 1 / (1 + Drag·dt).</summary>
    public float Drag { get => _drag; set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }

    /// <summary>Contact friction coefficient; a touching pair uses the larger of its two values.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? MathF.Max(0f, value) : 0.5f;
            World?.ApplyProperties(this);
        }
    }

    /// <summary>Bounciness, 0 to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            World?.ApplyProperties(this);
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation;
        set => Constraints = value
            ? _constraints | RigidBodyConstraints.FreezeRotation
            : _constraints & ~RigidBodyConstraints.FreezeRotation;
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            World?.ApplyProperties(this);
        }
    }

    /// <summary>False keeps the body awake (the player's vehicle).</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            if (_canSleep == value) return;
            _canSleep = value;
            World?.ApplyProperties(this);
        }
    }

    /// <summary>Continuous collision detection: keeps fast bodies from passing through thin shapes or sinking
    /// into the ground when they land. On by default; it costs little for slow bodies.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            if (_continuous == value) return;
            _continuous = value;
            World?.ApplyProperties(this);
        }
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool Sleeping => JBody is { } b && !b.IsActive;

    /// <summary>The colliders that make this body's shape.</summary>
    public IReadOnlyList<Collider> Colliders => Attached;

    public void ResetCenterOfMass()
    {
        if (!_centerOfMassSet) return;
        _centerOfMassSet = false;
        MarkMassDirty();
    }

    public void WakeUp() => JBody?.SetActivationState(true);

    public void Sleep() => JBody?.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (LiveBody() is not { } b || _kinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: World!.AccumulateForce(this, force, Vector3.Zero); break;
            case ForceMode.Acceleration: World!.AccumulateForce(this, force * b.Mass, Vector3.Zero); break;
            case ForceMode.Impulse: b.ApplyImpulse(force); break;
            case ForceMode.VelocityChange: b.ApplyImpulse(force * b.Mass); break;
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Transform.Rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (LiveBody() is not { } b || _kinematic || !IsFinite(force) || !IsFinite(worldPoint)) return;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                var f = mode == ForceMode.Force ? force : force * b.Mass;
                World!.AccumulateForce(this, f, Vector3.Cross(worldPoint - (Vector3)b.Position, f));
                break;
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                JVector impulse = mode == ForceMode.Impulse ? force : force * b.Mass;
                JVector at = worldPoint;
                b.ApplyImpulse(impulse, at);
                break;
        }
    }

    /// <summary>World-space torque; Acceleration and VelocityChange ignore the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (LiveBody() is not { } b || _kinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: World!.AccumulateForce(this, Vector3.Zero, torque); break;
            case ForceMode.Acceleration: World!.AccumulateAngularAcceleration(this, torque); break;
            case ForceMode.Impulse: ApplyAngularImpulse(torque); break;
            case ForceMode.VelocityChange:
                b.AngularVelocity = (Vector3)b.AngularVelocity + torque;
                break;
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (JBody is not { } b) return _velocity;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - (Vector3)b.Position);
    }

    /// <summary>Kinematic: sweeps to this position during the next step. Dynamic: teleports there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (_kinematic && JBody != null)
        {
            HasMovePosition = true;
            MoveTargetPosition = position;
        }
        else Transform.Position = position;
    }

    /// <summary>Kinematic: turns to this rotation during the next step. Dynamic: turns there at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.Normalize(rotation);
        if (_kinematic && JBody != null)
        {
            HasMoveRotation = true;
            MoveTargetRotation = rotation;
        }
        else Transform.Rotation = rotation;
    }

    /// <summary>The library body while the rigid body is in the simulation (vehicle code applies impulses to it).</summary>
    internal JBody? Body => LiveBody();

    /// <summary>The library body, created now if the body was enabled since the last step.</summary>
    private JBody? LiveBody() => JBody ?? World?.EnsureBody(this);

    // --- simulation state, owned by PhysicsWorld ---

    internal PhysicsWorld? World;
    internal JBody? JBody;
    internal List<Collider> Attached = new();
    internal int ListIndex = -1;
    internal int Depth;
    internal int SyncedVersion = -1;
    internal bool MassDirty;
    internal bool PropertiesDirty;
    /// <summary>The centre of mass the library body is built around (object frame).</summary>
    internal Vector3 AppliedCenterOfMass;
    internal bool CenterOfMassIsSet => _centerOfMassSet;
    internal Vector3 RequestedCenterOfMass => _centerOfMass;
    internal Vector3 PendingForce, PendingTorque, PendingAngularAcceleration;
    internal bool InForceList;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal Vector3 StepStartVelocity, StepStartAngularVelocity, StepStartCenter;
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Keeps the velocities of a body leaving the simulation for when it comes back.</summary>
    internal void StoreVelocities(JBody b)
    {
        _velocity = b.Velocity;
        _angularVelocity = b.AngularVelocity;
    }

    internal void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        if (JBody is not { } b) return;
        ref readonly var inv = ref b.Data.InverseInertiaWorld;
        var t = angularImpulse;
        var dw = new Vector3(
            inv.M11 * t.X + inv.M12 * t.Y + inv.M13 * t.Z,
            inv.M12 * t.X + inv.M22 * t.Y + inv.M23 * t.Z,
            inv.M13 * t.X + inv.M23 * t.Y + inv.M33 * t.Z);
        b.AngularVelocity = (Vector3)b.AngularVelocity + dw;
    }

    internal void ApplyLibraryProperties(JBody b)
    {
        var motion = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != motion) b.MotionType = motion;
        b.AffectedByGravity = _useGravity;
        b.Friction = _friction;
        b.Restitution = _restitution;
        b.Damping = (0f, 0f);
        b.EnableCcd = _continuous;
        b.DeactivationTime = _canSleep ? TimeSpan.FromSeconds(1) : TimeSpan.FromDays(3650);
        var axes = ToMotionAxes(_constraints);
        if (b.AllowedMotion != axes) b.AllowedMotion = axes;
        if (_kinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
    }

    private static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private void MarkMassDirty()
    {
        MassDirty = true;
        World?.MarkStructureDirty();
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnabled() => Scene.Physics.Register(this);
    protected internal override void OnDisabled() => World?.Unregister(this);
    protected internal override void OnDestroyed() => World?.Unregister(this);

    protected internal override void OnCloned()
    {
        World = null;
        JBody = null;
        Attached = new List<Collider>();
        ListIndex = -1;
        SyncedVersion = -1;
        MassDirty = false;
        AppliedCenterOfMass = Vector3.Zero;
        PendingForce = PendingTorque = PendingAngularAcceleration = Vector3.Zero;
        InForceList = false;
        HasMovePosition = HasMoveRotation = false;
    }
}
