using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Physics;

/// <summary>
/// The start of a contact between two bodies, as reported to one side: <see cref="Collider"/> is the
/// other side's collider. The engine reuses the instance: read it during the call, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The receiving side's collider that was touched.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>The other side's rigid body; null when it is static.</summary>
    public RigidBody? RigidBody { get; internal set; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.SceneObject.Transform;
    public string Name => Collider.SceneObject.Name;
    public string Tag => Collider.SceneObject.Tag;
    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Unit contact normal pointing from the other side towards the receiving side.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Velocity of the other side relative to the receiving side at the contact point, just before the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public float RelativeSpeed => RelativeVelocity.Length();
}
