using System.Numerics;
using Jitter2.Dynamics.Constraints;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Vehicles;

/// <summary>
/// A trailer: its own rigid body on free-rolling <see cref="WheeledVehicle.Wheels"/> (wheels whose objects are
/// switched off carry nothing), coupled to the <see cref="Tractor"/> by a ball joint at <see cref="Hitch"/>. It
/// brakes with the tractor and stands on its hand brake when uncoupled. Keep the trailer a top-level object.
/// Switched off and on again, it comes back in the pose it had behind the tractor when first coupled.
/// </summary>
public sealed class TruckTrailer : WheeledVehicle
{
    private Transform? _centerOfMassMarker;
    private BallSocket? _joint;
    private WheeledVehicle? _tractorVehicle;
    private RigidBody? _tractorFor;
    private bool _hasRelativePose, _reportedNoHitch;
    private Vector3 _relativePosition;
    private Quaternion _relativeRotation = Quaternion.Identity;

    /// <summary>The towing vehicle's body.</summary>
    public RigidBody? Tractor;
    /// <summary>The coupling point; its world position when the trailer couples is the joint's anchor.</summary>
    public Transform? Hitch;

    public TruckTrailer()
    {
        EnginePower = 0f;
        BrakePower = 2500f;
        AutoReverseEnabled = false;
    }

    /// <summary>Centre-of-mass marker: setting it moves the body's centre of mass to the marker at once;
    /// null gives the centre of mass back to the colliders.</summary>
    public Transform? CenterOfMassMarker
    {
        get => _centerOfMassMarker;
        set
        {
            _centerOfMassMarker = value;
            ApplyCenterOfMass();
        }
    }

    public bool IsCoupled => _joint is { IsValid: true };

    /// <summary>Moves the body's centre of mass to the marker (again, if the marker was moved).</summary>
    public void ApplyCenterOfMass()
    {
        var body = SceneObject?.GetComponent<RigidBody>();
        if (body is null) return;
        if (_centerOfMassMarker is null) body.ResetCenterOfMass();
        else body.CenterOfMass = Transform.InverseTransformPoint(_centerOfMassMarker.Position);
    }

    protected internal override void OnStart()
    {
        base.OnStart();
        ApplyCenterOfMass();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        // Back behind the tractor where it was coupled, moving with it.
        if (_hasRelativePose && Tractor is { } tractor && tractor.SceneObject.ActiveInHierarchy)
        {
            var t = tractor.Transform;
            Transform.SetPositionAndRotation(t.TransformPoint(_relativePosition), t.Rotation * _relativeRotation);
            if (GetComponent<RigidBody>() is { } body)
            {
                body.Velocity = tractor.Velocity;
                body.AngularVelocity = Vector3.Zero;
            }
            ResetMotionState();
        }
    }

    protected internal override void OnDisabled()
    {
        Uncouple();
        base.OnDisabled();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _joint = null;
        _hasRelativePose = false;
        _tractorFor = null;
        _tractorVehicle = null;
    }

    protected internal override void OnDestroyed()
    {
        Uncouple();
        base.OnDestroyed();
    }

    protected override void ReadInputs(float dt)
    {
        Couple();
        Throttle = 0f;
        Steering = 0f;
        if (!IsCoupled)
        {
            Brake = 0f;
            HandBrakeOn = true;
            return;
        }
        if (_tractorFor != Tractor)
        {
            _tractorFor = Tractor;
            _tractorVehicle = Tractor?.GetComponent<WheeledVehicle>();
        }
        Brake = _tractorVehicle?.CurrentBrake ?? 0f;
        // Held where the tractor's hill hold holds it, so the load does not push a standing tractor downhill.
        HandBrakeOn = _tractorVehicle?.IsHolding ?? false;
    }

    private void Couple()
    {
        if (_joint is { IsValid: true } || Tractor is null || !Tractor.IsActiveAndEnabled) return;
        _joint = null;
        var own = Body;
        var physics = Scene.Physics;
        if (own is null) return;
        if (Hitch is null)
        {
            if (!_reportedNoHitch) Log.Warning($"{this}: no hitch point; the trailer stays uncoupled.");
            _reportedNoHitch = true;
            return;
        }
        var a = own.Body;
        var b = Tractor.Body;
        if (a is null || b is null || a == b) return;
        try
        {
            var joint = physics.World.CreateConstraint<BallSocket>(a, b);
            joint.Initialize(Hitch.Position);
            _joint = joint;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"coupling {this}");
            return;
        }
        if (!_hasRelativePose)
        {
            var t = Tractor.Transform;
            var inv = Quaternion.Inverse(t.Rotation);
            _relativePosition = t.InverseTransformPoint(Transform.Position);
            _relativeRotation = inv * Transform.Rotation;
            _hasRelativePose = true;
        }
    }

    private void Uncouple()
    {
        var joint = _joint;
        _joint = null;
        if (joint is not { IsValid: true }) return;
        try { Scene.Physics.World.Remove(joint); }
        catch (Exception e) { Log.Exception(e, $"uncoupling {this}"); }
    }
}
