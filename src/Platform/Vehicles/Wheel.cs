using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Vehicles;

/// <summary>
/// One raycast-suspension wheel of a <see cref="WheeledVehicle"/>. It sits on a direct child of the vehicle
/// object; that object's position is the mount point: the wheel centre at full compression. The suspension
/// ray runs from there down the vehicle's up axis for <see cref="SuspensionTravel"/> + <see cref="Radius"/>.
/// The vehicle simulates its wheels in its own physics step; this component only holds their tuning and state,
/// and poses the visible wheel.
/// </summary>
public sealed class Wheel : Component
{
    public float Radius = 0.34f;
    /// <summary>How far the wheel centre may drop below the mount point.</summary>
    public float SuspensionTravel = 0.22f;
    /// <summary>Spring rate in newtons per unit of compression; 0 tunes it from the vehicle's mass so the wheel
    /// settles at about half its travel.</summary>
    public float Spring;
    /// <summary>Damper rate in newton-seconds per unit; 0 tunes it from the spring and the mass.</summary>
    public float Damper;
    public bool Steer;
    public bool Drive;
    /// <summary>The hand brake acts on this wheel.</summary>
    public bool HandBrake;
    /// <summary>Friction multiplier of the tyre (1 = a road tyre on asphalt).</summary>
    public float Grip = 1f;
    /// <summary>The visible wheel: turned by the spin and the steering, moved with the suspension. Best a
    /// child of this object; any other object is posed in world space.</summary>
    public Transform? Visual;

    // --- state written by the vehicle every physics step ---

    public bool IsGrounded { get; internal set; }
    /// <summary>0 at full extension to 1 at full compression.</summary>
    public float Compression { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    /// <summary>What the wheel stands on (null when in the air).</summary>
    public Collider? GroundCollider { get; internal set; }
    /// <summary>Spring plus damper force along the suspension, newtons.</summary>
    public float SuspensionForce { get; internal set; }
    /// <summary>Current steering angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }
    /// <summary>Spin rate in radians per second, positive rolling forwards.</summary>
    public float SpinSpeed { get; internal set; }
    /// <summary>Accumulated spin angle in degrees, 0 to 360.</summary>
    public float SpinAngle { get; internal set; }
    /// <summary>Sideways sliding speed at the contact, scene units per second.</summary>
    public float SideSlip { get; internal set; }
    /// <summary>Forward sliding speed (wheelspin or lock-up) at the contact, scene units per second.</summary>
    public float ForwardSlip { get; internal set; }

    // Tuned at the vehicle's initialisation.
    internal float SpringRate, DamperRate;
    internal Vector3 LocalMount;
    internal bool HasPreviousCompression;
    internal int AntiRollPartner = -1;
    /// <summary>Rolling rate the ground imposes (forward contact speed over radius), radians per second.</summary>
    internal float GroundOmega;

    /// <summary>Wheel centre below the mount point for the current compression.</summary>
    public float CentreDrop => SuspensionTravel * (1f - Compression);

    internal void ResetState()
    {
        IsGrounded = false;
        HasPreviousCompression = false;
        SuspensionForce = 0f;
        SideSlip = ForwardSlip = 0f;
        GroundOmega = 0f;
        GroundCollider = null;
    }

    /// <summary>Poses the visible wheel from the current state (called by the vehicle once a frame).</summary>
    internal void UpdateVisual(float dt)
    {
        SpinAngle = MathUtil.Wrap360(SpinAngle + SpinSpeed * dt * MathUtil.Rad2Deg);
        if (Visual is null) return;
        var localRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad) *
                       Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle * MathUtil.Deg2Rad);
        var localPos = new Vector3(0f, -CentreDrop, 0f);
        if (Visual.Parent == Transform)
        {
            Visual.LocalPosition = localPos;
            Visual.LocalRotation = localRot;
        }
        else
        {
            Visual.SetPositionAndRotation(Transform.TransformPoint(localPos), Transform.Rotation * localRot);
        }
    }
}
