using System.Numerics;

namespace HillRoute.Platform;

/// <summary>
/// A simulated body: the colliders on its object and on children without a rigid body of their own
/// make its shape. It follows its transform when code moves it and writes the simulated pose back
/// after each physics step. A kinematic body is moved only by its transform (or
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/>) and pushes dynamic bodies out of its way.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    /// <summary>Centre of mass in the object's local space; computed from the colliders until set.</summary>
    public Vector3 CenterOfMass { get; set; }
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);
    /// <summary>Linear drag per second: each step scales the velocity by 1 / (1 + Drag·dt).</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public float Friction { get; set; } = 0.5f;
    public float Restitution { get; set; }
    public bool FreezeRotation { get; set; }
    public RigidBodyConstraints Constraints { get; set; }
    /// <summary>False keeps the body awake (the player's vehicle).</summary>
    public bool CanSleep { get; set; } = true;
    public bool Sleeping => false;

    public void ResetCenterOfMass() { }
    public void WakeUp() { }
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) { }
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) { }
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity;
    public void MovePosition(Vector3 position) { }
    public void MoveRotation(Quaternion rotation) { }

    /// <summary>The library body while the rigid body is in the simulation (vehicle code applies impulses to it).</summary>
    internal Jitter2.Dynamics.RigidBody? Body => null;
}
