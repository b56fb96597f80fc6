using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Physics;

/// <summary>Where a ray or a swept sphere met a collider.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public SceneObject SceneObject;
    /// <summary>The rigid body the collider belongs to; null for a static collider.</summary>
    public RigidBody? RigidBody;
    public Vector3 Point;
    /// <summary>Surface normal at <see cref="Point"/>, unit length; zero when the ray starts inside the collider.</summary>
    public Vector3 Normal;
    /// <summary>Distance from the origin along the (normalised) direction.</summary>
    public float Distance;
    public bool IsTrigger;

    public readonly Transform Transform => SceneObject.Transform;
}

/// <summary>A ray cast kept for the debug drawer (see <see cref="PhysicsWorld.RecordRays"/>).</summary>
public readonly record struct DebugRay(Vector3 Origin, Vector3 Direction, float Length, bool Hit, Vector3 Point);
